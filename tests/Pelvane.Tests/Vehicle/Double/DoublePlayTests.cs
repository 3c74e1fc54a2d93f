/*
 * Runs the two-player match with two cars hanging level and checks its clock, labels, result and
 * effect on the cars. The constructor starts both cars with one frame before it creates the match
 * object, so the clock begins with the cars ready. A callback stores the result in _finished,
 * which the tests compare with the text on the clock label. Most of the timing is simulated at
 * full length, while the height cases jump straight to the last count.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Double;
using Xunit;

namespace Pelvane.Tests.Vehicle.Double;

/// <summary>The match: the clock's timeline, the position labels and the result, and what time-up does to the two cars.</summary>
public class DoublePlayTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly Carmain _first;
    private readonly Carmain_2p _second;
    private readonly DoublePlay _play;
    /// <summary>
    /// Stays null until the match reports a result, so a null here proves that it has not ended
    /// early.
    /// </summary>
    private string? _finished;

    public DoublePlayTests()
    {
        ProgressStore.OpenInMemory();
        Physics.gravity = Vector3.Zero;
        _first = TestCar.Build(new Vector3(0, 10, 0));
        Carmain other = TestCar.Build(new Vector3(5, 10, 0));
        // Added before the first frame, so the second player's controller takes over from the
        // car's own during start-up.
        _second = other.gameObject.AddComponent<Carmain_2p>();
        _host.Frame();
        _play = new GameObject("Double").AddComponent<DoublePlay>();
        _play.car0 = _first.transform;
        _play.car1 = _second.transform;
        _play.cm = _first;
        _play.cm2 = _second;
        _play.p1 = Label("p1");
        _play.p2 = Label("p2");
        _play.time = Label("time");
        _play.finished = r => _finished = r;
    }

    private static Text Label(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Text>();
    }

    [Fact]
    public void TheClockShows179FourSecondsInAndTheResult184SecondsIn()
    {
        // The count starts at 180, and the first tick comes after four seconds. One tick a second
        // then brings 0 at 183 s and -1, with the result, at 184 s. The runs stop 0.1 s before and
        // after these moments to avoid depending on the exact frame.
        Assert.Equal(180, _play.t);
        _host.Run(3.9f);
        Assert.Equal("", _play.time!.text);
        _host.Run(0.2f);
        Assert.Equal("179", _play.time.text);
        _host.Run(183.9f - 4.1f);
        Assert.Equal("0", _play.time.text);
        Assert.Null(_finished);
        _host.Run(0.2f);
        Assert.Equal(-1, _play.t);
        Assert.Equal(DoublePlay.SecondWins, _play.time.text);
        Assert.Equal(DoublePlay.SecondWins, _finished);
        // Both cars lose their thrust; only the first gets the time-up effects.
        Assert.Equal(0f, _first.b);
        Assert.Equal(0f, _second.b);
        Assert.Equal(0.1f, _second.w);
        // Three more seconds must not replace the result with another count.
        _host.Run(3f);
        Assert.Equal(DoublePlay.SecondWins, _play.time.text);
    }

    [Theory]
    [InlineData(0f, "1", "2", "Lose  Win")]     // level: the first player shows as ahead, yet the result is "Lose  Win"
    [InlineData(-3f, "1", "2", "Win  Lose")]    // the first car lower on the mountain
    [InlineData(3f, "2", "1", "Lose  Win")]
    public void LabelsAndResultFollowTheHeights(float firstHigher, string p1, string p2, string result)
    {
        _first.transform.position = new Vector3(0, 10 + firstHigher, 0);
        // Kinematic bodies hold both cars at the heights given, so the labels and the result see
        // the same difference.
        _first.rb!.isKinematic = true;
        _second.rb!.isKinematic = true;
        _host.Frame();
        Assert.Equal(p1, _play.p1!.text);
        Assert.Equal(p2, _play.p2!.text);
        // Setting t to 0 and calling Count once gives the final tick without simulating three
        // minutes.
        _play.t = 0;
        _play.Count();
        Assert.Equal(result, _play.time!.text);
        Assert.Equal(result, _finished);
    }

    [Fact]
    public void TheMatchMakesTheFirstCarThePlayersCar()
    {
        // CARMAIN is static and is pointed at the wrong car on purpose; one frame of the match
        // must set it back to the first player's.
        Carmain.CARMAIN = _second.GetComponent<Carmain>();
        _host.Frame();
        Assert.Same(_first, Carmain.CARMAIN);
    }
}
