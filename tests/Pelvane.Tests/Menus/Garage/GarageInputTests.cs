/*
 * Plays the garage through simulated keys and mouse, with no server set. Enter loads the scene and
 * gives it three frames to set up; the tests then feed input, step frames and read the garage's
 * state. Turning is measured as the difference between two angles, from which the stand's own
 * steady rotation has to be taken into account. The last test checks the drag area by itself,
 * without loading a scene.
 */
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;
using Xunit;
using GarageMenu = Pelvane.Menus.Garage;

namespace Pelvane.Tests.Menus;

/// <summary>The garage by keyboard and mouse alone: the focus, Enter, Escape, the turning keys and the drag.</summary>
[Collection("Garage")]
public class GarageInputTests
{
    private readonly HeadlessHost _host = new(0.02f);

    public GarageInputTests()
    {
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-garage-input"), inMemoryStore: true, logToFile: false, firstScene: SceneNames.Garage);
        ServerConfig.Clear();
        // Static, so a value left by another test would decide whether the options window is open
        // at the start.
        GarageMenu.showOption = false;
    }

    private GarageMenu Enter()
    {
        _host.Load(SceneNames.Garage);
        _host.Frames(3);
        return EngineObject.FindObjectOfType<GarageMenu>()!;
    }

    [Fact]
    public void EnterOnTheFirstFocusChoosesTheCarAndEscapeClosesTheUppermostWindow()
    {
        GarageMenu g = Enter();
        // The choose button has the focus from the start, which is why Enter alone can pick the
        // car at the end of this test.
        Assert.Same(g.buttontex!.GetComponentInParent<Button>(), UiSystem.selected);
        g.GemStore();
        // Opened after the gem store, so it lies on top. One Escape must close this window and
        // leave the store open for the next.
        g.Option();
        _host.Frame();
        _host.Input.Tap(KeyCode.Escape);
        _host.Frames(2);
        Assert.False(g.opt!.activeSelf);
        Assert.True(g.gemstore!.activeSelf);
        _host.Input.Tap(KeyCode.Escape);
        _host.Frames(2);
        Assert.False(g.gemstore.activeSelf);
        _host.Frame();
        _host.Input.Tap(KeyCode.Return);
        _host.Frames(3);
        Assert.NotNull(EngineObject.FindObjectOfType<Title>());
    }

    [Fact]
    public void QAndETurnTheCarAndADragAcrossTheMiddleTurnsItAgainstTheDrag()
    {
        GarageMenu g = Enter();
        float Angle() => g.carobj!.transform.localEulerAngles.Y;
        float before = Angle();
        _host.Frame();
        // DeltaAngle gives the shortest signed difference, so the result holds even if the angle
        // passes 360 between the two readings.
        float idle = Mathf.DeltaAngle(before, Angle());
        Assert.Equal(GarageMenu.StandTurnSpeed * 0.02f, idle, 3);

        before = Angle();
        _host.Input.Hold(KeyCode.Q);
        _host.Frames(10);
        _host.Input.Release(KeyCode.Q);
        Assert.True(Mathf.DeltaAngle(before, Angle()) > 15f);

        // A drag of 40 pixels to the right in the middle of the screen turns the car 40 degrees back (less the stand's own turn).
        before = Angle();
        // The first frame with the button down sets the starting point; the drag is the 40 pixels
        // moved by the second.
        _host.Input.Mouse(new System.Numerics.Vector2(600f, 300f), true);
        _host.Frame();
        _host.Input.Mouse(new System.Numerics.Vector2(640f, 300f), true);
        _host.Frame();
        _host.Input.Mouse(new System.Numerics.Vector2(640f, 300f), false);
        _host.Frame();
        // The car turns one degree a pixel against the drag, while the stand goes on turning
        // through all three frames.
        Assert.Equal(-40f + 3 * GarageMenu.StandTurnSpeed * 0.02f, Mathf.DeltaAngle(before, Angle()), 1);
        // Releasing the button clears the remembered position, so the next drag does not start
        // from this one.
        Assert.Equal(System.Numerics.Vector2.Zero, g.mousepos);
    }

    /// <summary>
    /// On a 1280 by 720 screen the band runs from 160 to 1120 across and 144 to 576 up. The edges
    /// themselves are outside: 160 does not turn the car, 161 does.
    /// </summary>
    [Theory]
    [InlineData(100f, 300f, false)]
    [InlineData(161f, 145f, true)]
    [InlineData(160f, 300f, false)]
    [InlineData(1119f, 575f, true)]
    [InlineData(1120f, 300f, false)]
    [InlineData(600f, 144f, false)]
    [InlineData(600f, 576f, false)]
    public void TheDragBandIsTheMiddleOfTheScreen(float x, float y, bool turns) =>
        Assert.Equal(turns, GarageMenu.DragTurns(new System.Numerics.Vector2(x, y), new System.Numerics.Vector2(500f, 300f), 1280, 720));
}
