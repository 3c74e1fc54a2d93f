using System.Numerics;
using Pelvane.Engine.Tests.UI;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.Input;

/// <summary>Presses and releases that both fall between two frames still count, for keys and mouse buttons alike.</summary>
public class QuickTapTests : UiTestBase
{
    private static readonly Vector2 Far = new(5f, 5f);

    /// <summary>
    /// One letter per frame of what the device did since the last poll: t tapped (down and up again), h held,
    /// r released, b released and pressed again while held, - nothing new. Expected, one letter per frame as
    /// the game sees it: D went down (and is held), H held, U came up, . up.
    /// </summary>
    [Theory]
    [InlineData("t--", "DU.")]           // a tap within one frame: pressed, and held, once; released the next frame
    [InlineData("hhr-", "DHU.")]         // held over frames: as before
    [InlineData("tt---", "DUDU.")]       // a tap in two frames running: two presses
    [InlineData("hbhr-", "DUDU.")]       // released and pressed again between two polls: released, then pressed again
    [InlineData("ht-", "DU.")]           // held, then let go and tapped again within a frame: one release, then the tap
    public void TapsLastAtLeastAFrame(string device, string expected)
    {
        foreach (bool mouse in new[] { false, true })
        {
            var seen = new System.Text.StringBuilder();
            In.ReleaseAll().Mouse(Far, false);
            Host.Frames(2);
            bool held = false;
            foreach (char c in device)
            {
                Do(c, mouse, ref held);
                Host.Frame();
                bool down = mouse ? Engine.Input.GetMouseButtonDown(0) : Engine.Input.GetKeyDown(KeyCode.F12);
                bool up = mouse ? Engine.Input.GetMouseButtonUp(0) : Engine.Input.GetKeyUp(KeyCode.F12);
                bool now = mouse ? Engine.Input.GetMouseButton(0) : Engine.Input.GetKey(KeyCode.F12);
                Assert.False(down && up, $"{(mouse ? "mouse" : "key")}: pressed and released in one frame");
                seen.Append(down ? (now ? 'D' : '?') : up ? (now ? '?' : 'U') : now ? 'H' : '.');
            }
            Assert.True(expected == seen.ToString(), $"{(mouse ? "mouse" : "key")} {device}: expected {expected}, saw {seen}");
        }
    }

    private void Do(char c, bool mouse, ref bool held)
    {
        InputState s = In.State;
        switch (c)
        {
            case 't' when mouse:
                if (held) s.MouseReleased[0] = true;
                In.Click(Far);
                held = false;
                break;
            case 't':
                if (held) s.Released.Add(KeyCode.F12);
                In.Tap(KeyCode.F12);
                held = false;
                break;
            case 'h' when mouse: In.Mouse(Far, true); held = true; break;
            case 'h': In.Hold(KeyCode.F12); held = true; break;
            case 'r' when mouse: In.Mouse(Far, false); held = false; break;
            case 'r': In.Release(KeyCode.F12); held = false; break;
            case 'b' when mouse:
                In.Mouse(Far, true);
                s.MouseReleased[0] = s.MousePressed[0] = true;
                break;
            case 'b':
                In.Hold(KeyCode.F12);
                s.Released.Add(KeyCode.F12);
                s.Pressed.Add(KeyCode.F12);
                break;
        }
    }

    [Fact]
    public void AClickWithinOneFramePressesAButtonAndFocusesATextField()
    {
        Canvas c = Ui.Canvas();
        int clicks = 0;
        Button send = Ui.Button(c, "SEND SCORE", () => clicks++).Place(AnchorPreset.BottomLeft, 100, 100, 300, 80);
        InputField name = Ui.InputField(c, "name").Place(AnchorPreset.BottomLeft, 100, 300, 400, 60);
        Host.Frame();

        In.Click(Center(send));
        Host.Frames(3);
        Assert.Equal(1, clicks);

        In.Click(Center(name));
        Host.Frames(2);
        Assert.True(name.isFocused, "the clicked field has the keyboard");
        In.Type("Rin");
        Host.Frame();
        In.Tap(KeyCode.Backspace);
        Host.Frame();
        In.Type("a");
        Host.Frames(2);
        Assert.Equal("Ria", name.text);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AKeyTapWithinOneFrameIsPressedOnceAndDrivesVirtualButtons()
    {
        int downs = 0, heldFrames = 0, fireDowns = 0, fireHeld = 0, fireUps = 0;
        void Count()
        {
            if (Engine.Input.GetKeyDown(KeyCode.Space)) downs++;
            if (Engine.Input.GetKey(KeyCode.Space)) heldFrames++;
            if (Engine.Input.GetButtonDown("Fire1")) fireDowns++;
            if (Engine.Input.GetButton("Fire1")) fireHeld++;
            if (Engine.Input.GetButtonUp("Fire1")) fireUps++;
        }
        EngineLoop.AfterFrame += Count;
        try
        {
            In.Tap(KeyCode.Space);
            Host.Frames(4);
        }
        finally
        {
            EngineLoop.AfterFrame -= Count;
        }
        Assert.Equal((1, 1), (downs, heldFrames));
        Assert.Contains(KeyCode.Space, InputMap.KeysOf("Fire1"));
        Assert.Equal((1, 1, 1), (fireDowns, fireHeld, fireUps));
    }
}
