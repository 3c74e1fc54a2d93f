/*
 * Puts two copies of the same roster car on a flat tarmac slab, 3 m either side of the centre, and
 * checks that a rescue touches one car only. The constructor runs anew for every test case and
 * leaves both cars moving, the first by a script and the second by the held W key. The tests then
 * tap a key and read the two rescue counters, or the second car's fade.
 */
using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Double;
using Xunit;

namespace Pelvane.Tests.Vehicle.Double;

/// <summary>Two players' cars on one road: each player's key calls back their own car only, and the second car's grip and rescue follow its own controller.</summary>
public class TwoPlayerRescueTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly FallRescue _first, _second;
    private readonly Carmain_2p _secondCar;

    public TwoPlayerRescueTests()
    {
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-two-rescue"), inMemoryStore: true, logToFile: false);
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(400f, 1f, 1000f);
        box.material = Materials.Tarmac;

        GameObject one = new Template("one", () => CarTemplate.Shared(CarRoster.TestCar)).Instantiate(new Vector3(-3f, 0.05f, -400f), Quaternion.Identity);
        // The second controller is attached inside the builder, so the rescue and the tyre grip
        // already refer to it when the car is instantiated.
        GameObject two = new Template("two", () =>
        {
            GameObject car = CarTemplate.Shared(CarRoster.TestCar);
            var second = car.AddComponent<Carmain_2p>();
            car.GetComponent<FallRescue>()!.second = second;
            car.GetComponent<FallRescue>()!.keys = DriverKeys.SecondOfTwo;
            car.GetComponent<FallRescue>()!.fadeSpan = new Vector2(0.5f, 1f);
            car.GetComponent<TyreGrip>()!.second = second;
            return car;
        }).Instantiate(new Vector3(3f, 0.05f, -400f), Quaternion.Identity);
        _first = one.GetComponent<FallRescue>()!;
        _first.keys = DriverKeys.FirstOfTwo;
        _second = two.GetComponent<FallRescue>()!;
        _secondCar = two.GetComponent<Carmain_2p>()!;
        _host.Frame();
        ScriptedDriver.For(one.GetComponent<Carmain>()!, c => { c.AndrC(); c.Run(); });
        _host.Input.Hold(KeyCode.W);
        // 200 frames of 0.02 s are 4 s of driving, which gives both cars speed and some road
        // behind them to be put back on.
        _host.Frames(4 * 50);
    }

    public void Dispose() => _host.Input.ReleaseAll();

    [Theory]
    [InlineData(KeyCode.R, 0, 1)]
    [InlineData(KeyCode.Backspace, 1, 0)]
    [InlineData(KeyCode.Return, 0, 0)]
    public void EachPlayersKeyCallsBackTheirOwnCar(KeyCode key, int first, int second)
    {
        Assert.True(_secondCar.speed > 10f, $"the second car drives itself by W: {_secondCar.speed:F1} m/s");
        _host.Input.Tap(key);
        // A car is moved only after the screen has darkened, so the counters are read 1.2 s after
        // the tap. Return belongs to neither player.
        _host.Frames(60);
        Assert.Equal((first, second), (_first.rescues, _second.rescues));
    }

    [Fact]
    public void TheSecondCarsFadeDarkensItsOwnHalf()
    {
        _host.Input.Tap(KeyCode.R);
        _host.Frames(2);
        Engine.UI.RectTransform fade = _second.fadeCanvas!.GetComponentInChildren<Engine.UI.Image>()!.rectTransform;
        // The fade span (0.5, 1) becomes the horizontal anchors, while the height stays full.
        Assert.Equal(new Vector2(0.5f, 0f), fade.anchorMin);
        Assert.Equal(new Vector2(1f, 1f), fade.anchorMax);
    }
}
