/*
 * Checks small car components one at a time, on bare objects built in code. Apart from the pure
 * text check, a test builds its component through Make, runs one frame so that it starts, then
 * changes the store, the speed or a flag and reads the objects, texts or material the component
 * controls. The host's frame is 0.01 s here, and the expected wheel turn rests on that. The store
 * is in memory, with car 5 as the chosen one.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;
using Xunit;

namespace Pelvane.Tests.Vehicle.Setup;

/// <summary>The small parts of a car's look: plate, police lamps, wings, wheel spin and the speed glow.</summary>
public class CarLookPartsTests
{
    private readonly HeadlessHost _host = new(0.01f);

    public CarLookPartsTests()
    {
        ProgressStore.OpenInMemory();
        ProgressStore.SetInt(StoreKeys.ChosenCar, 5);
    }

    /// <summary>
    /// The builder's component is kept in the captured variable and returned directly, not looked
    /// up on the instance. This relies on the builder having run by the time Instantiate returns.
    /// </summary>
    private static T Make<T>(Func<GameObject, T> build) where T : Component
    {
        T? made = null;
        new Template("part", () =>
        {
            var holder = new GameObject("holder");
            made = build(holder);
            return holder;
        }).Instantiate();
        return made!;
    }

    /// <summary>
    /// The texts 12-34, あ and 500 are defaults; a test that still finds them knows the stored
    /// record was not used.
    /// </summary>
    private static LicensePlate Plate() => Make(holder =>
    {
        var plateObject = new GameObject("plate", holder.transform);
        var plate = plateObject.AddComponent<LicensePlate>();
        PlateText Text(string name, string built)
        {
            var t = new GameObject(name, plateObject.transform).AddComponent<PlateText>();
            t.text = built;
            return t;
        }
        plate.num = Text("num", "12-34");
        plate.hira = Text("hira", "あ");
        plate.subNum = Text("subNum", "500");
        return plate;
    });

    [Theory]
    [InlineData(0, "77-77,ね,300", false, "12-34", "あ", "500")]   // not licensed: hidden
    [InlineData(1, "77-77,ね,300", true, "77-77", "ね", "300")]
    [InlineData(1, "77-77,ね", true, "12-34", "あ", "500")]        // two fields: the built texts
    [InlineData(1, "88-88,さ,123,extra", true, "88-88", "さ", "123")]
    [InlineData(1, "123456789012,ABCDEFGHIJ,x", true, "12345678", "ABCDEFGH", "x")] // typed texts are capped
    public void ThePlateShowsTheStoredFieldsWhenTheCarCarriesOne(int licensed, string record, bool shown, string num, string hira, string sub)
    {
        // The keys end in 5, the car chosen in the constructor, and are set before the plate's
        // first frame.
        ProgressStore.SetInt("Islicensed5", licensed);
        ProgressStore.SetString("license5", record);
        LicensePlate plate = Plate();
        _host.Frame();
        Assert.Equal(shown, plate.gameObject.activeSelf);
        Assert.Equal((num, hira, sub), (plate.num!.text, plate.hira!.text, plate.subNum!.text));
    }

    [Fact]
    public void TheGarageShowsOrHidesThePlateHolderForTheCarOnTheStand()
    {
        LicensePlate plate = Make(h =>
        {
            // Plate makes a holder of its own, so the plate is moved under this builder's object,
            // which is then the parent the test watches.
            var p = Plate();
            p.transform.SetParent(h.transform, false);
            p.garage = true;
            return p;
        });
        _host.Frame();
        GameObject holder = plate.transform.parent!.gameObject;
        // Car 7 is on the stand while car 5 is the chosen one, so the display has to use the
        // number passed in. With no licence stored for 7, the holder is hidden.
        plate.GarageDisplay(7);
        Assert.False(holder.activeSelf);
        ProgressStore.SetInt("Islicensed7", 1);
        ProgressStore.SetString("license7", "11-22,か,330");
        plate.GarageDisplay(7);
        Assert.True(holder.activeSelf);
        Assert.True(plate.gameObject.activeSelf);
        Assert.Equal("11-22", plate.num!.text);
    }

    [Fact]
    public void PlateTextsKeepWholeCharactersAndNoControls()
    {
        Assert.Equal("ab", PlateText.Bounded("a\nb\u0007"));
        // Each emoji takes two UTF-16 units, so the eight kept are 16 chars: the cap of 8 counts
        // whole characters and splits no surrogate pair.
        Assert.Equal("😀😀😀😀😀😀😀😀", PlateText.Bounded(string.Concat(Enumerable.Repeat("😀", 20))));
        Assert.Equal("", PlateText.Bounded(null));
    }

    [Fact]
    public void PoliceLampsSwapEveryQuarterSecondWhileTheHeadLightsAreOn()
    {
        PoliceLight police = Make(h =>
        {
            var p = h.AddComponent<PoliceLight>();
            p.flight = new GameObject("light1", h.transform);
            p.r = new GameObject("r", h.transform);
            p.l = new GameObject("l", h.transform);
            return p;
        });
        _host.Frame();
        var seen = new List<(bool r, bool l)>();
        for (int step = 0; step < 4; step++)
        {
            // The lamps are sampled before each quarter second runs, at about 0, 0.25, 0.5 and
            // 0.75 s, so each sample must reverse the one before.
            seen.Add((police.r!.activeSelf, police.l!.activeSelf));
            _host.Run(0.25f);
        }
        Assert.Equal(new[] { (true, false), (false, true), (true, false), (false, true) }, seen);

        police.flight!.SetActive(false);
        // Slightly more than one swap interval, so that the next swap has come and found the head
        // lights off.
        _host.Run(0.26f);
        Assert.False(police.r!.activeSelf);
        Assert.False(police.l!.activeSelf);
    }

    [Fact]
    public void WingsOpenOnceAndCloseFromTheirLastOpenPhase()
    {
        // The MainCamera tag lets Camera.main find this camera; its field of view must be back at
        // 60 once the wings have closed.
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().fieldOfView = 60f;
        AngelWing wing = Make(h =>
        {
            var w = h.AddComponent<AngelWing>();
            w.left = new GameObject("left", h.transform);
            w.right = new GameObject("right", h.transform);
            return w;
        });
        _host.Frame();
        Assert.Equal(Vector3.Zero, wing.transform.localScale);
        wing.GetWing(true);
        _host.Run(0.5f);
        Assert.True(wing.IsOpen());
        Assert.Equal(1.4f, wing.transform.localScale.X, 2);
        float phase = wing.s;
        wing.GetWing(true);          // already open: nothing
        _host.Frame();
        Assert.Equal(phase, wing.s);

        wing.CloseWing(true);
        _host.Frame();               // the first closing step runs at once
        Assert.False(wing.IsOpen());
        // One closing step takes the scale from 1.4 to half of it.
        Assert.Equal(0.7f, wing.transform.localScale.X, 2);
        _host.Run(1f);
        Assert.Equal(0f, wing.transform.localScale.X, 3);
        Assert.Equal(60f, Camera.main!.fieldOfView, 3);
    }

    [Fact]
    public void ACarsWingSetOpensWithItsSparkle()
    {
        AngelWing wing = Make(h => WingSet.Build(h.transform, CarRoster.Cars[0].Shape));
        _host.Frame();
        Assert.Equal(Vector3.Zero, wing.transform.localScale);
        wing.GetWing(false);
        _host.Run(0.1f);
        Assert.False(wing.particle!.isPlaying);
        _host.Run(0.5f);
        Assert.True(wing.particle.isPlaying);
        Assert.Equal(1.4f, wing.transform.localScale.X, 2);
        Assert.NotEqual(wing.left!.transform.localEulerAngles.Y, wing.right!.transform.localEulerAngles.Y);
    }

    [Fact]
    public void TheSpeedValueFollowsThePlayersCarFromTheRaceStart()
    {
        Carmain first = Make(h => { var c = h.AddComponent<Carmain>(); c.maxs = 40f; return c; });
        var glowObject = Make(h =>
        {
            h.AddComponent<MeshRenderer>().material = new Material();
            h.AddComponent<Change>();
            h.AddComponent<SpeedGlow>();
            return h.transform;
        });
        _host.Frame();
        Material m = glowObject.GetComponent<MeshRenderer>()!.material;
        Assert.Equal(1.1f, m.GetFloat("_Blend"), 4);
        Assert.Equal(0, m.blendMode);

        Carmain second = Make(h => { var c = h.AddComponent<Carmain>(); c.maxs = 50f; return c; });
        _host.Frame();
        // Only the second car is given a speed, so the value tells which car is followed: 1.1 -
        // 40/50 = 0.3, while the standing first car would leave it at 1.1.
        second.speed = 40f;
        Change.Reset();
        _host.Frame();
        Assert.Equal(0.3f, m.GetFloat("_Blend"), 4);
        Assert.True(glowObject.GetComponent<SpeedGlow>()!.heat > 0.7f);
        Assert.Same(second, Change.cm);
        Assert.NotSame(first, Change.cm);
    }

    [Theory]
    [InlineData(10f, 1, 100f, 1f)]
    [InlineData(10f, -1, 100f, -1f)]
    public void WheelsSpinWithSpeedAndBackwardsUnderTheBrake(float speed, int back, float p, float sign)
    {
        Carmain car = Make(h => h.AddComponent<Carmain>());
        Tirerot rot = Make(h => { var t = h.AddComponent<Tirerot>(); t.cm = car; t.p = p; return t; });
        _host.Frame();
        car.speed = speed;
        car.back = back;
        // The frame before may already have turned the wheel, so it starts again from zero and a
        // single frame's turn is measured.
        rot.transform.localRotation = Quaternion.Identity;
        _host.Frame();
        // The first row gives 0.01 x 100 x 10 = 10 degrees. The second gives -10, which Repeat
        // turns into 350 to match Euler angles read from 0 to 360.
        float expected = sign * 0.01f * p * speed;
        Vector3 e = rot.transform.localEulerAngles;
        Assert.Equal(Mathf.Repeat(expected, 360f), e.Z, 2);
    }
}
