using System.Numerics;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Double;
using Xunit;

namespace Pelvane.Tests.Vehicle.Double;

/// <summary>The two players' car choice: where it starts, how it wraps, which key wins, and what the start hands over.</summary>
public class DoubleStartTests
{
    private const int Cars = 6;
    private readonly HeadlessHost _host = new(0.02f);
    private readonly DoubleStart _choice;

    public DoubleStartTests()
    {
        ProgressStore.OpenInMemory();
        Physics.gravity = Vector3.Zero;
        _choice = new GameObject("Double").AddComponent<DoubleStart>();
        _choice.roster1 = Enumerable.Range(0, Cars).Select(i => Car("p1-" + i, second: false)).ToArray();
        _choice.roster2 = Enumerable.Range(0, Cars).Select(i => Car("p2-" + i, second: true)).ToArray();
        _choice.starter = new GameObject("starter");
        _host.Frame();
    }

    /// <summary>A roster car as the scene makes it: its controller off, the first player's with a camera selector, the second's with its own controller.</summary>
    private static Template Car(string name, bool second) => new(name, () =>
    {
        var car = new GameObject(name);
        car.AddComponent<Rigidbody>();
        car.AddComponent<Carmain>().enabled = false;
        if (second) car.AddComponent<Carmain_2p>().enabled = false;
        else car.AddComponent<SmcamSel>().enabled = false;
        return car;
    });

    /// <summary>A quick tap, then a frame for its release (a tap reads as pressed in one frame, released in the next).</summary>
    private void Tap(params KeyCode[] keys)
    {
        _host.Input.Tap(keys);
        _host.Frames(2);
    }

    private static int Shown(GameObject?[] cars) => Array.FindIndex(cars, c => c is not null && c.activeSelf);

    [Fact]
    public void BothStartOnCarThreeAndLeftWrapsFromTheFirstToTheLast()
    {
        Assert.Equal(Cars - 1, _choice.n);
        Assert.Equal((3, 3), (_choice.a, _choice.b));
        Assert.Equal((3, 3), (Shown(_choice.car1), Shown(_choice.car2)));

        for (int i = 0; i < 3; i++) Tap(KeyCode.LeftArrow);
        Assert.Equal(0, _choice.a);
        Tap(KeyCode.LeftArrow);
        Assert.Equal(_choice.n, _choice.a);
        Assert.Equal(_choice.n, Shown(_choice.car1));
        Assert.Single(_choice.car1, c => c is not null && c.activeSelf);
        Tap(KeyCode.RightArrow);
        Assert.Equal(0, _choice.a);
        Assert.Equal(3, _choice.b);
    }

    [Theory]
    [InlineData(new[] { KeyCode.D, KeyCode.A }, 4)]   // both in one frame: forward only
    [InlineData(new[] { KeyCode.A }, 2)]
    [InlineData(new[] { KeyCode.D }, 4)]
    public void TheSecondPlayerStepsWithDAndA(KeyCode[] keys, int expected)
    {
        Tap(keys);
        Assert.Equal(expected, _choice.b);
        Assert.Equal(expected, Shown(_choice.car2));
        Assert.Equal(3, _choice.a);
    }

    [Fact]
    public void EachControllerStepsItsOwnPlayer()
    {
        _host.Input.Pad(0);
        _host.Input.Pad(1).DpadLeft = true;
        _host.Frame();
        _host.Input.Pad(1).DpadLeft = false;
        _host.Input.Pad(0).LeftX = 1f;
        _host.Frame();
        Assert.Equal((4, 2), (_choice.a, _choice.b));
    }

    [Fact]
    public void EnterStartsTheMatchWithBothChosenCars()
    {
        var play = _choice.gameObject.AddComponent<DoublePlay>();
        play.enabled = false;
        _choice.play = play;
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.Return);

        GameObject first = _choice.car1[4]!, second = _choice.car2[3]!;
        Assert.True(first.GetComponent<Carmain>()!.enabled);
        Assert.True(first.GetComponent<SmcamSel>()!.enabled);
        Assert.True(second.GetComponent<Carmain_2p>()!.enabled);
        Assert.False(_choice.starter!.activeSelf);
        Assert.False(_choice.enabled);
        Assert.True(play.enabled);
        Assert.Same(first.transform, play.car0);
        Assert.Same(second.transform, play.car1);
        _host.Frame();
        // The second car's own controller took over from the car's.
        Assert.False(second.GetComponent<Carmain>()!.enabled);
        Tap(KeyCode.LeftArrow);
        Assert.Equal(4, _choice.a);
    }
}
