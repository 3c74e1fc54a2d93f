/*
 * Drives the UI selection with arrow keys and a gamepad, frame by frame, through the simulated
 * input and Host.Frame(). UiSystem holds the selection and the navigation switch statically, so a
 * test turns navigation on before it sends any key. Each press is held for one frame and let go
 * for another, so that the next one counts as new.
 */
using System.Numerics;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class NavigationTests : UiTestBase
{
    private void Tap(params KeyCode[] keys)
    {
        In.Hold(keys);
        Host.Frame();
        In.Release(keys);
        Host.Frame();
    }

    [Fact]
    public void ArrowsMoveBetweenButtonsAndEnterPresses()
    {
        Canvas c = Ui.Canvas();
        int clicked = -1;
        var buttons = new List<Button>();
        // A 2×2 grid.
        for (int i = 0; i < 4; i++)
        {
            // The lambda needs its own copy; capturing i would make every button report 4, the
            // value after the loop.
            int k = i;
            buttons.Add(Ui.Button(c, "B" + i, () => clicked = k).Place(AnchorPreset.TopLeft, 100 + (i % 2) * 300, -100 - (i / 2) * 150, 200, 80));
        }
        UiSystem.navigation = true;
        Host.Frame();
        // Nothing is selected yet, so the first arrow picks the first button instead of moving on
        // from one.
        Tap(KeyCode.DownArrow);
        Assert.Same(buttons[0], UiSystem.selected);
        Assert.True(UiSystem.navigating);
        Tap(KeyCode.RightArrow);
        Assert.Same(buttons[1], UiSystem.selected);
        Tap(KeyCode.DownArrow);
        Assert.Same(buttons[3], UiSystem.selected);
        Tap(KeyCode.LeftArrow);
        Assert.Same(buttons[2], UiSystem.selected);
        Tap(KeyCode.Return);
        Assert.Equal(2, clicked);
        // The frame is drawn while navigating; moving the mouse ends it.
        int frames = 0;
        foreach (ref readonly UiDrawCommand cmd in UiSystem.BuildDrawList(1280, 720).commands)
            if (cmd.texture == UiTextures.RoundedThickOutline) frames++;
        // Despite its name, frames counts draw commands that use the outline texture, not rendered
        // frames.
        Assert.True(frames >= 8);
        Mouse(900, 500, false);
        Mouse(950, 520, false);
        Assert.False(UiSystem.navigating);
    }

    [Fact]
    public void ControllerNavigatesSlidersStepAndModalsKeepTheFocus()
    {
        Canvas c = Ui.Canvas();
        Button a = Ui.Button(c, "A").Place(AnchorPreset.TopLeft, 100, -100, 200, 60);
        Slider s = Ui.Slider(c, 0, 10, 5, null, true).Place(AnchorPreset.TopLeft, 100, -200, 300, 40);
        UiSystem.navigation = true;
        UiSystem.Select(a);
        Host.Frame();
        GamepadState pad = In.Pad();
        pad.DpadDown = true;
        Host.Frame();
        pad.DpadDown = false;
        Host.Frame();
        Assert.Same(s, UiSystem.selected);
        pad.DpadRight = true;
        Host.Frame();
        pad.DpadRight = false;
        Host.Frame();
        // On a slider, right changes the value by one step, 5 to 6, and the selection stays.
        Assert.Equal(6f, s.value);

        // A modal on top: navigation stays in it.
        Canvas modal = Ui.Modal("Dialog");
        Button ok = Ui.Button(modal, "OK").Place(AnchorPreset.Center, 0, 0, 200, 60);
        UiSystem.Select(ok);
        Host.Frame();
        // The button and slider behind the dialog lie higher on the screen, so Up would have a
        // target if the search were not kept to the modal.
        pad.DpadUp = true;
        Host.Frame();
        pad.DpadUp = false;
        Host.Frame();
        Assert.Same(ok, UiSystem.selected);
        int closed = 0;
        UiSystem.PushEscapeHandler(modal, () => closed++);
        pad.FaceRight = true;
        Host.Frame();
        pad.FaceRight = false;
        Host.Frame();
        // The press spans two frames but must run the handler once.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void OffByDefaultSoArrowsStayWithTheCar()
    {
        // Leaves UiSystem.navigation untouched, so this holds only while the switch starts out
        // false.
        Canvas c = Ui.Canvas();
        Ui.Button(c, "A").Place(AnchorPreset.TopLeft, 100, -100, 200, 60);
        Host.Frame();
        Tap(KeyCode.DownArrow);
        Assert.Null(UiSystem.selected);
        Assert.False(UiSystem.navigating);
    }
}
