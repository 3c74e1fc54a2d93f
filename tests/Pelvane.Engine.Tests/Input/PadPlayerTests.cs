/*
 * Sets pads and keys through In, runs frames on Host so that Input takes the new state in, and
 * then checks what each player reads. Down, up and step reads hold for the frame of the change
 * only, so the checks depend on how many frames have run.
 */
using Pelvane.Engine.Tests.UI;
using Xunit;

namespace Pelvane.Engine.Tests.Input;

/// <summary>Two game controllers told apart: each player's reads come from their own controller only, in the order of the ports.</summary>
public class PadPlayerTests : UiTestBase
{
    [Fact]
    public void EachPlayerReadsOnlyTheirOwnController()
    {
        // Plugged in second-port first: the order of the ports, not of plugging in, decides who is who.
        In.Pad(3).FaceDown = true;
        In.Pad(1).LeftX = -0.9f;
        Host.Frame();
        Assert.Equal(2, Engine.Input.padCount);
        // Port 1 is player 0 and port 3 is player 1, so the face button must show up for player 1
        // alone.
        Assert.False(Engine.Input.GetPadButton(0, "Fire2"));
        Assert.True(Engine.Input.GetPadButton(1, "Fire2"));
        Assert.True(Engine.Input.GetPadButtonDown(1, "Fire2"));
        Assert.True(Engine.Input.GetPadAxis(0, "Horizontal") < -0.8f);
        Assert.Equal(0f, Engine.Input.GetPadAxis(1, "Horizontal"));
        Assert.Equal(-1, Engine.Input.GetPadAxisStep(0, "Horizontal"));
        // Only players 0 and 1 exist; asking for a third reads as not pressed and does not throw.
        Assert.False(Engine.Input.GetPadButton(2, "Fire2"));

        Host.Frame();
        Assert.True(Engine.Input.GetPadButton(1, "Fire2"));
        Assert.False(Engine.Input.GetPadButtonDown(1, "Fire2"));
        // A step is reported once when the stick goes over, not again while it is held there.
        Assert.Equal(0, Engine.Input.GetPadAxisStep(0, "Horizontal"));

        In.Pad(3).FaceDown = false;
        // So small a push reads as exactly 0, as a stick at rest seldom returns to its true
        // centre.
        In.Pad(1).LeftX = 0.1f;
        Host.Frame();
        Assert.True(Engine.Input.GetPadButtonUp(1, "Fire2"));
        Assert.Equal(0f, Engine.Input.GetPadAxis(0, "Horizontal"));
        In.Pad(1).DpadRight = true;
        Host.Frame();
        Assert.Equal(1, Engine.Input.GetPadAxisStep(0, "Horizontal"));
    }

    [Fact]
    public void TheArrowKeysAloneHaveAnAxisOfTheirOwn()
    {
        In.Hold(KeyCode.D);
        // The axis builds up over several frames, so it gets half a second or so to pass 0.9.
        Host.Frames(30);
        Assert.Equal(0f, Engine.Input.GetAxis("ArrowsHorizontal"));
        Assert.True(Engine.Input.GetAxis("Horizontal") > 0.9f);
        In.Release(KeyCode.D).Hold(KeyCode.LeftArrow);
        Host.Frames(30);
        Assert.True(Engine.Input.GetAxis("ArrowsHorizontal") < -0.9f);
        In.ReleaseAll();
    }
}
