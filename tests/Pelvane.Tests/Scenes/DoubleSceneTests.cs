/*
 * Plays the two-player scene headless, from the car choice through driving, pausing and the
 * result. The constructor prepares the game, loads the scene and steps three frames, so a test
 * starts with the choice already on screen. From there a test starts the match by the Enter key,
 * the button or a direct call to Decide, steps the host, and compares the first player's Carmain
 * with the second player's Carmain_2p. Held keys and HitChecker.lastCheck are cleared in Dispose
 * because they could otherwise reach the next test.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes.Driving;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Double;
using Xunit;

namespace Pelvane.Tests.Scenes;

/// <summary>
/// "double" as two players meet it: the choice on car 3 for both in their lanes, one listener, two halves of the
/// window; after the start the first car goes by the arrow keys only and the second by W A S D only.
/// </summary>
public class DoubleSceneTests : IDisposable
{
    /// <summary>
    /// One frame is 0.02 s of game time, so Run(1f) covers about 50 frames.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02f);

    public DoubleSceneTests()
    {
        DrivingGame.Prepare("pelvane-double-scene");
        _host.Load(Pelvane.Scenes.SceneNames.Double);
        _host.Frames(3);
    }

    public void Dispose()
    {
        _host.Input.ReleaseAll();
        HitChecker.lastCheck = null;
    }

    /// <summary>
    /// Searches the scene again on each read, so the tests keep the result in a local before they
    /// start the match.
    /// </summary>
    private static DoubleStart Choice => EngineObject.FindObjectOfType<DoubleStart>()!;

    [Fact]
    public void TheChoiceShowsBothPlayersOnCarThreeInTheirHalves()
    {
        DoubleStart choice = Choice;
        Assert.Equal(Pelvane.Vehicle.CarRoster.Cars.Length - 1, choice.n);
        // Both players are compared as one tuple, so a failure shows the two choices together.
        Assert.Equal((3, 3), (choice.a, choice.b));
        Assert.True(choice.starter!.activeSelf);
        Assert.Equal(choice.car1[3]!.transform, choice.follow1!.target);
        Assert.Equal(choice.car2[3]!.transform, choice.follow2!.target);
        Assert.True(Vector3.Distance(choice.car1[3]!.transform.position, choice.car2[3]!.transform.position) > 2.4f, "the two cars stand in lanes of their own");
        // The exhaust glows with the player's car: the first player's, not the second's.
        Assert.True(choice.car1[3]!.GetComponentInChildren<Pelvane.Vehicle.Setup.SpeedGlow>()!.enabled);
        Assert.False(choice.car2[3]!.GetComponentInChildren<Pelvane.Vehicle.Setup.SpeedGlow>(true)!.enabled);
        Assert.Single(EngineObject.FindObjectsOfType<AudioListener>());
        // Keeps only the cameras that draw the players' views: switched on, at depth 0 and on an
        // active object.
        Camera[] views = EngineObject.FindObjectsOfType<Camera>().Where(c => c.enabled && c.depth == 0f && c.gameObject.activeInHierarchy).ToArray();
        // Sorted by x because the order of the search does not matter: one view starts at the left
        // edge and one at the middle, and with a width of 0.5 each they fill the window without
        // overlapping.
        Assert.Equal(new[] { 0f, 0.5f }, views.Select(c => c.rect.x).OrderBy(x => x));
        Assert.All(views, c => Assert.Equal(0.5f, c.rect.width));
        Assert.Null(GameObject.Find("Start")!.GetComponent<StartCtrl>()!.cm);
        // Nothing of one player's full window is left: no mirror, no view key among the second player's keys.
        Assert.All(EngineObject.FindObjectsOfType<Pelvane.Scenes.Parts.KeyShortcut>(), k => Assert.False(k.enabled));
        Assert.Null(GameObject.Find("RearCamera"));
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, true, false)]
    [InlineData(KeyCode.W, false, true)]
    public void EachPlayerDrivesTheirOwnCarOnly(KeyCode throttle, bool firstMoves, bool secondMoves)
    {
        DoubleStart choice = Choice;
        _host.Input.Tap(KeyCode.Return);
        _host.Frames(2);
        Assert.False(choice.starter!.activeSelf);
        GameObject first = choice.car1[choice.a]!, second = choice.car2[choice.b]!;
        // Lets the cars come to rest after the start, so that settling on the road is not measured
        // as driving.
        _host.Run(1.5f);
        // Vector3 is a value type, so these keep the old positions while the cars move on.
        Vector3 from1 = first.transform.position, from2 = second.transform.position;

        _host.Input.Hold(throttle);
        _host.Run(2f);
        _host.Input.Release(throttle);
        // Straight-line distance from the resting place. The driven car must pass 3 m and the
        // other stay under 1 m, so with the up arrow 12 m and 0.2 m pass, while 12 m and 2 m fail
        // on the last assertion.
        float moved1 = Vector3.Distance(first.transform.position, from1), moved2 = Vector3.Distance(second.transform.position, from2);
        Assert.Equal(firstMoves, moved1 > 3f);
        Assert.Equal(secondMoves, moved2 > 3f);
        Assert.True(firstMoves ? moved2 < 1f : moved1 < 1f, $"the other car stayed: {moved1:F1} m and {moved2:F1} m");
    }

    [Fact]
    public void TheResultLeadsToRetryAndTitleAndEscapePauses()
    {
        DoubleStart choice = Choice;
        DoublePlay match = choice.play!;
        _host.Input.Tap(KeyCode.Escape);
        // Frames go on being stepped while the game is paused, which is how the pause, and later
        // its end, takes effect.
        _host.Frames(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(choice.car1[3]!.GetComponent<Carmain>()!.enabled);
        EngineObject.FindObjectOfType<CloseButton>()!.CancelStop();
        _host.Frames(2);
        Assert.Equal(1f, Time.timeScale);

        // Finds the button through its caption and invokes its click handler, which covers the
        // other way to start besides the Enter key.
        EngineObject.FindObjectsOfType<Text>().First(t => t.text == "START (Enter)").GetComponentInParent<Button>()!.onClick.Invoke();
        _host.Frames(2);
        Assert.True(match.enabled);
        _host.Run(4.5f);
        Assert.Equal("179", match.time!.text);
        // Brings the match to its end without playing it out; the second that follows gives the
        // result panel time to appear.
        match.t = 0;
        _host.Run(1f);
        Assert.Equal(-1, match.t);
        RunEnd end = RunEnd.Current!;
        Assert.True(end.over);
        Assert.True(end.panel!.activeSelf);
        // Neither car was driven, so the winner is left open, but one of the two must be named.
        Assert.Contains(end.heading!.text, new[] { "PLAYER 1 WINS!", "PLAYER 2 WINS!" });
        Assert.Contains(end.detail!.text, new[] { DoublePlay.FirstWins, DoublePlay.SecondWins });
        Assert.Equal(Pelvane.Scenes.SceneNames.Double, end.scene);
        Assert.True(choice.car1[choice.a]!.GetComponent<Carmain>()!.b == 0f);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, true, false)]
    [InlineData(KeyCode.D, false, true)]
    [InlineData(KeyCode.A, false, true)]
    public void EachPlayersSteeringTurnsTheirOwnFrontWheelsOnly(KeyCode key, bool firstTurns, bool secondTurns)
    {
        DoubleStart choice = Choice;
        // Starts the match directly, since the key press is covered by another test.
        choice.Decide();
        _host.Frames(2);
        Carmain first = choice.car1[choice.a]!.GetComponent<Carmain>()!;
        Carmain_2p second = choice.car2[choice.b]!.GetComponent<Carmain_2p>()!;
        _host.Input.Hold(key);
        _host.Run(0.6f);
        // Measures the wheel against its own car, so a car that has turned does not count as
        // steering. DeltaAngle takes the short way round: a car at 10 and a wheel at 340 degrees
        // differ by 30, not 330. Abs lets left and right pass the same 20 degree test.
        float Wheel(GameObject? ftl, Transform car) => MathF.Abs(Mathf.DeltaAngle(car.eulerAngles.Y, ftl!.transform.eulerAngles.Y));
        Assert.Equal(firstTurns, Wheel(first.ftl, first.transform) > 20f);
        Assert.Equal(secondTurns, Wheel(second.ftl, second.transform) > 20f);
    }
}
