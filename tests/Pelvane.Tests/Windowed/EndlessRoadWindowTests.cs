using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Opponents;
using Pelvane.Store;
using Pelvane.Testing;
using Pelvane.Vehicle;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Xunit;

namespace Pelvane.Tests.Windowed;

public class EndlessRoadWindowTests
{
    /// <summary>
    /// Each endless-road scene with the player holding the throttle from the first moment: "Start" counts 3, 2, 1,
    /// GO on its label while the car is held on the grid, and after GO the held key drives it off. In the VS
    /// scenes the opponent, chasing "MovingTarget", is released at GO too.
    /// </summary>
    [WindowTheory]
    [InlineData("main", 0, false)]
    [InlineData("free", 2, false)]
    [InlineData("hillclimb", 1, false)]
    [InlineData("vs", 1, true)]
    [InlineData("vsclimb", 3, true)]
    public void TheCountdownHoldsTheCarUntilGo(string scene, int timeOfDay, bool vs)
    {
        var shot = new WindowShot(scene);
        const int frames = 300;
        var shown = new List<string>();
        float speedAfterGo = 0f, crept = 0f;
        Vector3? settled = null;
        int goFrame = -1;
        bool rivalHeld = true, rivalReleased = false, marker = false;
        string loaded = "";
        GameWindow.Run(scene, frames, shot, frame =>
        {
            if (frame == 1)
            {
                loaded = SceneManager.GetActiveScene().name;
                InjectedDevices.KeyDown(KeyboardKey.Up);
            }
            StartCtrl start = GameObject.Find("Start")?.GetComponent<StartCtrl>() ?? throw new InvalidOperationException("no \"Start\" with a StartCtrl");
            string label = start.count?.text ?? "";
            if (label.Length > 0 && (shown.Count == 0 || shown[^1] != label)) shown.Add(label);
            if (label == "GO" && goFrame < 0) goFrame = frame;
            Carmain car = GameWindow.Car();
            if (goFrame < 0)
            {
                // Once it has dropped onto the grid, the held car does not creep along it.
                if (frame == 30) settled = car.transform.position;
                if (settled is { } at)
                {
                    Vector3 d = car.transform.position - at;
                    crept = MathF.Max(crept, new Vector2(d.X, d.Z).Length());
                }
                if (start.atc is { } rival) rivalHeld &= !rival.enabled;
            }
            else
            {
                speedAfterGo = car.speed;
                rivalReleased = start.atc is { enabled: true };
            }
            marker |= GameObject.Find("MovingTarget") is not null;
        }, setUp: () => ProgressStore.SetInt(StoreKeys.TimeOfDay, timeOfDay));

        shot.Verify(() =>
        {
            Assert.Equal(scene, loaded);
            Assert.Equal(new[] { "3", "2", "1", "GO" }, shown);
            Assert.True(crept < 0.3f, $"the car crept {crept:F2} m along the grid before GO with the throttle held");
            Assert.True(speedAfterGo > 3f, $"{(frames - goFrame) / 60f:F1} s after GO the car goes {speedAfterGo:F2} m/s");
            if (vs)
            {
                Assert.True(marker, "no \"MovingTarget\" for the opponent to chase");
                Assert.True(rivalHeld, "the opponent drove before GO");
                Assert.True(rivalReleased, "the opponent was not released at GO");
            }
            // At night most of the picture is near black, so fewer colours tell the same. By day the held
            // throttle may carry the car off the random road onto a grass slope that fills the view: a real
            // picture with fewer colours than the road, so the bar is the one the other driving shots use.
            shot.Picture().ShowsAPicture(timeOfDay == 2 ? 100 : 200, 15f);
        });
    }
}
