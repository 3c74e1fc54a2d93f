/*
 * Plays a two-player match in the real window and checks that Enter removes the choice screen and
 * that both cars then move. The per-frame callback acts on frames 30, 45 and 199 and leaves what
 * it sees in captured locals. The checks read those locals only after the window run has ended.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Testing;
using Pelvane.Vehicle.Double;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Xunit;

namespace Pelvane.Tests.Windowed;

public class DoubleWindowTests
{
    /// <summary>
    /// Two players in one window: Enter starts the match from the choice, then the up arrow and W held together
    /// drive both cars off down the road, each in its own half of the window.
    /// </summary>
    [WindowFact]
    public void EnterStartsAndBothPlayersDriveOff()
    {
        var shot = new WindowShot("double-match");
        const int start = 30, press = 45, frames = 200;
        DoubleStart? choice = null;
        Vector3 from1 = default, from2 = default, to1 = default, to2 = default;
        bool starterShown = false, starterGone = true;
        GameWindow.Run("double", frames, shot, frame =>
        {
            if (frame == start)
            {
                choice = EngineObject.FindObjectOfType<DoubleStart>();
                starterShown = choice?.starter?.activeSelf == true;
                InjectedDevices.Tap(KeyboardKey.Enter);
            }
            // Fifteen frames, a quarter of a second at 60 frames a second, lie between the Enter
            // tap and this reading.
            if (frame == press && choice is not null)
            {
                // A missing starter gives null, which is not equal to false, so it counts as not
                // gone.
                starterGone = choice.starter?.activeSelf == false;
                from1 = choice.car1[choice.a]!.transform.position;
                from2 = choice.car2[choice.b]!.transform.position;
                // No release is sent here, so both throttles stay held until the end positions are
                // read.
                InjectedDevices.KeyDown(KeyboardKey.Up);
                InjectedDevices.KeyDown(KeyboardKey.W);
            }
            // Frames count from 1, so this is frame 199, 154 frames or about 2.6 s after the keys
            // went down.
            if (frame == frames - 1 && choice is not null)
            {
                to1 = choice.car1[choice.a]!.transform.position;
                to2 = choice.car2[choice.b]!.transform.position;
            }
        });

        shot.Verify(() =>
        {
            Assert.NotNull(choice);
            Assert.True(starterShown, "the choice screen was up");
            Assert.True(starterGone, "Enter took the choice screen away");
            Assert.True(Vector3.Distance(from1, to1) > 4f, $"the first car went {Vector3.Distance(from1, to1):F1} m");
            Assert.True(Vector3.Distance(from2, to2) > 4f, $"the second car went {Vector3.Distance(from2, to2):F1} m");
            shot.Picture().ShowsAPicture(400, 20f);
        });
    }
}
