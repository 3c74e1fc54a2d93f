/*
 * Runs the test drive once per kind of pedal and compares two moments: the frame where the
 * throttle goes down and the last but one frame. The frame callback only records speed, label and
 * position into captured locals; the assertions read them after the loop has ended.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Store;
using Pelvane.Testing;
using Pelvane.Vehicle;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Xunit;

namespace Pelvane.Tests.Windowed;

public class TestDriveWindowTests
{
    /// <summary>
    /// The test drive with the player at the pedal: nothing pressed, the car stands; the throttle held for two
    /// seconds (a key in keyboard mode, the on-screen GAS button with the mouse in touch mode) drives it off down
    /// the road, and the speed label follows.
    /// </summary>
    [WindowTheory]
    [InlineData("Up")]
    [InlineData("W")]
    [InlineData("GAS button")]
    public void HoldingTheThrottleDrivesTheCarOff(string pedal)
    {
        var shot = new WindowShot("testdrive-" + pedal.Replace(' ', '-'));
        // The throttle is held from frame 30 to the reading at frame 149, which is 119 frames.
        const int press = 30, frames = 150;
        string scene = "";
        float still = -1f, moving = -1f;
        // Null means never read, so a label that was not sampled fails instead of passing as 0.
        int? shownStill = null, shownMoving = null;
        Vector3 from = default, to = default, forward = default;
        GameWindow.Run("testdrive", frames, shot, frame =>
        {
            if (frame == press)
            {
                scene = SceneManager.GetActiveScene().name;
                Carmain car = GameWindow.Car();
                // Everything at rest is read before the pedal goes down in this same frame.
                still = car.speed;
                shownStill = GameWindow.ShownSpeed();
                from = car.transform.position;
                forward = car.transform.forward;
                // The input must suit the controller mode chosen in the set-up: 0 for the
                // on-screen button, 1 for keys.
                if (pedal == "GAS button") Pointer.Hold(GameWindow.Button("GAS"));
                else InjectedDevices.KeyDown(pedal == "W" ? KeyboardKey.W : KeyboardKey.Up);
            }
            if (frame == frames - 1)
            {
                Carmain car = GameWindow.Car();
                moving = car.speed;
                shownMoving = GameWindow.ShownSpeed();
                to = car.transform.position;
            }
        }, setUp: () => ProgressStore.SetInt(StoreKeys.Controller, pedal == "GAS button" ? 0 : 1));

        shot.Verify(() =>
        {
            Assert.Equal("testdrive", scene);
            Assert.True(still < 0.5f, $"the car was already moving at {still:F2} m/s before the throttle");
            Assert.True(moving > 5f, $"after two seconds of throttle the car goes {moving:F2} m/s");
            // Projects the path onto the heading at the press, so sideways drift does not count:
            // moving 3 to the side and 10 ahead gives 10, and rolling backwards gives a negative
            // number.
            float ahead = Vector3.Dot(to - from, forward);
            Assert.True(ahead > 4f, $"the car went {ahead:F1} m forward");
            Assert.Equal(0, shownStill);
            Assert.NotNull(shownMoving);
            // The 5 m/s demanded above is 18 km/h, so 15 leaves the label some room to lag or
            // round.
            Assert.True(shownMoving > 15, $"the speed label reads {shownMoving}km/h at {moving:F1} m/s");
            shot.Picture().ShowsAPicture(400, 20f);
        });
    }
}
