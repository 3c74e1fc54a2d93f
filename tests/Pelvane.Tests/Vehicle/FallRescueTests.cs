using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Vehicle;

/// <summary>
/// The roster's car on plain boxes: down long straight ramps, over the end of a road into nothing or onto a valley
/// floor far below, thrown into the air nose up, stood on its nose, and called back by the player.
/// </summary>
public class FallRescueTests
{
    private readonly HeadlessHost _host;

    public FallRescueTests()
    {
        _host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-rescue"), inMemoryStore: true, logToFile: false);
    }

    private static BoxCollider Slab(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.material = Materials.Tarmac;
        return box;
    }

    private Carmain PlaceCar(Vector3 at, Quaternion facing)
    {
        GameObject body = CarTemplate.For(CarRoster.TestCar).Instantiate(at, facing);
        body.name = "car";
        _host.Frame();
        return body.GetComponent<Carmain>()!;
    }

    private static FallRescue RescueOf(Carmain car) => car.GetComponent<FallRescue>()!;

    /// <summary>A flat road 20 m wide with its top at y 0, from z -250 to z 50, where it ends.</summary>
    private static void RoadEndingAtFifty() => Slab("road", new Vector3(0f, -0.5f, -100f), new Vector3(20f, 1f, 300f));

    [Theory]
    [InlineData(0.13f)]
    [InlineData(0.16f)]
    [InlineData(0.20f)]
    public void FlatOutDownAStraightRampTheCarIsNeverPutBack(float grade)
    {
        Quaternion slope = Quaternion.Euler(MathF.Atan(grade) * Mathf.Rad2Deg, 0f, 0f);
        Slab("ramp", Vector3.Zero, new Vector3(60f, 1f, 5000f), slope);
        Carmain car = PlaceCar(Vector3.Transform(new Vector3(0f, 0.55f, -2400f), slope), slope);
        float top = 0f;
        ScriptedDriver.For(car, c => { c.AndrC(); c.Run(); top = MathF.Max(top, c.speed); });
        Vector3 from = car.transform.position;

        _host.Frames(40 * 50);

        Assert.Equal(0, RescueOf(car).rescues);
        Assert.True(top > 40f, $"top speed {top:F1} m/s");
        Assert.True(from.Y - car.transform.position.Y > 150f, $"came down {from.Y - car.transform.position.Y:F0} m");
    }

    [Theory]
    [InlineData(false)] // over the edge into nothing
    [InlineData(true)]  // onto a valley floor 30 m below
    public void ACarThatGoesOffTheEndOfTheRoadIsPutBackOnIt(bool valleyFloor)
    {
        RoadEndingAtFifty();
        if (valleyFloor) Slab("valley", new Vector3(0f, -30.5f, 600f), new Vector3(400f, 1f, 1200f));
        Carmain car = PlaceCar(new Vector3(0f, 0.05f, -200f), Quaternion.Identity);
        bool over = false;
        ScriptedDriver.For(car, c =>
        {
            over |= c.transform.position.Z > 52f;
            if (over) c.N();
            else c.Run();
            c.AndrC();
        });
        FallRescue rescue = RescueOf(car);
        int steps = 0;
        while (!over && steps++ < 50 * 30) _host.Frame();
        Assert.True(over, "the car never reached the end of the road");

        for (int i = 0; i < 50 * 5 && rescue.rescues == 0; i++) _host.Frame();

        Assert.Equal(1, rescue.rescues);
        Vector3 p = car.transform.position;
        Assert.InRange(p.Z, -250f, 50f);
        Assert.InRange(p.Y, 0f, 1f);
        Assert.True(car.transform.up.Y > 0.99f);
        Assert.True(car.rb!.velocity.Length() < 0.5f);
        // It stays on the road at rest: no second rescue.
        _host.Frames(3 * 50);
        Assert.Equal(1, rescue.rescues);
        Assert.InRange(car.transform.position.Y, -0.1f, 0.6f);
    }

    [Theory]
    [InlineData(75f, 0f, 1.6f, 0f, true)]    // standing on its nose on the road
    [InlineData(-55f, 25f, 2.5f, 0f, false)] // nose up and leaning in the air, as after a tumble over a rail
    [InlineData(-55f, 25f, 2f, 25f, true)]   // thrown up into the sky nose up: off every surface for seconds
    public void ACarOnItsNoseOrInTheAirIsNeverLiftedAndEndsOnItsWheels(float pitch, float roll, float height, float upSpeed, bool putBack)
    {
        Slab("ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        Carmain car = PlaceCar(new Vector3(0f, 0.05f, -60f), Quaternion.Identity);
        ScriptedDriver.For(car, c => { c.AndrC(); c.N(); });
        FallRescue rescue = RescueOf(car);
        _host.Frames(50); // a trail on the road

        // Lifted where it stands (a car moved further counts as placed anew, with no trail).
        var at = new Vector3(0f, height, car.transform.position.Z);
        car.transform.SetPositionAndRotation(at, Quaternion.Euler(pitch, 0f, roll));
        car.rb!.velocity = new Vector3(0f, upSpeed, 0f);
        // No higher than it would fly with gravity alone.
        float ceiling = at.Y + upSpeed * upSpeed / (2f * 9.81f) + 0.1f;
        float highest = at.Y;
        for (int i = 0; i < 50 * 6; i++)
        {
            _host.Frame();
            highest = MathF.Max(highest, car.transform.position.Y);
        }

        Assert.True(highest < ceiling, $"lifted to {highest:F2} m, above {ceiling:F2} m");
        Assert.Equal(putBack ? 1 : 0, rescue.rescues);
        if (putBack) Assert.InRange(car.transform.position.Z, -70f, -50f);
        Assert.True(car.transform.up.Y > 0.95f, $"up {car.transform.up}");
        Assert.InRange(car.rl, 0.01f, 0.7f);
    }

    [Fact]
    public void ACarPlacedFarBelowItsRoadStartsANewTrailAndStaysThere()
    {
        RoadEndingAtFifty();
        Slab("lower road", new Vector3(0f, -40.5f, 300f), new Vector3(20f, 1f, 300f));
        Carmain car = PlaceCar(new Vector3(0f, 0.05f, -200f), Quaternion.Identity);
        ScriptedDriver.For(car, c => { c.AndrC(); c.N(); });
        _host.Frames(50);
        car.transform.SetPositionAndRotation(new Vector3(0f, -39.95f, 300f), Quaternion.Identity);
        _host.Frames(3 * 50);
        Assert.Equal(0, RescueOf(car).rescues);
        Assert.InRange(car.transform.position.Z, 290f, 310f);
    }

    [Fact]
    public void TheRescueKeyPutsTheCarBackWhereItDroveThroughAFade()
    {
        Slab("ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 1000f));
        Carmain car = PlaceCar(new Vector3(0f, 0.05f, -400f), Quaternion.Identity);
        ScriptedDriver.For(car, c => { c.AndrC(); c.Run(); });
        FallRescue rescue = RescueOf(car);
        _host.Frames(4 * 50);
        float was = car.transform.position.Z;
        Assert.Null(rescue.fadeCanvas);

        _host.Input.Hold(KeyCode.R);
        _host.Frame();
        _host.Input.Release(KeyCode.R);
        _host.Frame();
        // Darkening first, on an overlay of its own above the driving screen; the car is not moved yet.
        Assert.NotNull(rescue.fadeCanvas);
        Assert.True(rescue.fadeCanvas!.gameObject.activeSelf);
        Assert.InRange(rescue.fade, 0.05f, 0.95f);
        Assert.Equal(0, rescue.rescues);

        for (int i = 0; i < 50 && rescue.rescues == 0; i++) _host.Frame();
        Assert.Equal(1, rescue.rescues);
        // About a second and a half back along the road, at rest and level.
        float back = was - car.transform.position.Z;
        Assert.InRange(back, 20f, 90f);
        Assert.Equal(0f, car.transform.position.X, 1);
        Assert.True(car.rb!.velocity.Length() < 2f);

        _host.Frames(50);
        Assert.Equal(0f, rescue.fade);
        Assert.False(rescue.fadeCanvas.gameObject.activeSelf);

        // The controller's Back button does the same.
        _host.Frames(3 * 50);
        _host.Input.Pad().Select = true;
        _host.Frame();
        _host.Input.Pad().Select = false;
        _host.Frames(50);
        Assert.Equal(2, rescue.rescues);
    }
}
