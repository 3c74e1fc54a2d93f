/*
 * Runs the sample stage in a real desktop window and checks both that the car moves and that a
 * proper picture comes out. The test registers BuildScene as a scene, lets the host run a fixed
 * number of frames, and samples the car's position after each one through a static engine event.
 * Once the run has ended and the handler and store are released, the recorded distance and the
 * saved screenshot are judged.
 */
using System.Numerics;
using Pelvane.Content;
using Pelvane.Courses;
using Pelvane.Courses.Roads;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Scenes.Parts;
using Pelvane.Testing;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Content;

public class SampleStageWindowTests
{
    /// <summary>The sample stage by day with the test car driving it, seen from the chase camera.</summary>
    public static void BuildScene()
    {
        Daylight.Apply();
        GameObject car = CarTemplate.Build(CarRoster.TestCar);
        car.name = "car";
        if (car.transform.Find("hitbox")?.GetComponent<HitChecker>() is { } checker) checker.enabled = false;
        var stage = new GameObject("stage").AddComponent<LoadStageModel>();
        stage.LoadModel(SampleStageTests.ShippedFile("sample.obj"));
        // Read after LoadModel, since loading a stage can move the car to its start mark. The
        // camera begins 4 units behind the car and 1.5 above it.
        DrivingRig rig = DrivingRig.Build(car, car.transform.position - car.transform.forward * 4f + Vector3.UnitY * 1.5f, car.transform.rotation);
        rig.Follow.target = car.transform;
        rig.Follow.Snap();
        var guide = new GameObject("guide").AddComponent<RoadGuide>();
        guide.SetPoints(SampleStage.DrivingLine());
        var driver = car.AddComponent<DrivingLineFollower>();
        driver.car = car.GetComponent<Carmain>();
        driver.guide = guide;
    }

    /// <summary>The scripted driver takes the car along the sample stage's driving line: it moves off, and the stage draws lit and textured.</summary>
    [WindowFact]
    public void TheSampleStageDrawsLitAndTextured()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pelvane-window-" + Guid.NewGuid().ToString("N"));
        var shot = new WindowShot("sample-stage");
        // An absent or non-numeric variable gives 240 frames, which at 0.02 s each is 4.8 s of
        // driving.
        int frames = int.TryParse(Environment.GetEnvironmentVariable("PELVANE_SAMPLE_FRAMES"), out int f) ? f : 240;
        Log.ToConsole = false;
        Vector3? from = null, to = null;
        void Track()
        {
            Vector3? at = GameObject.Find("car")?.transform.position;
            // Keeps the first position seen, while the end position is overwritten every frame.
            // Both stay null as long as no car exists.
            from ??= at;
            to = at;
        }
        try
        {
            GameStartup.Prepare(dir, inMemoryStore: true, logToFile: false);
            var host = new DesktopHost(new DesktopOptions { Frames = frames, ScreenshotPath = shot.Path, VSync = false, FixedFrameSeconds = 0.02f });
            EngineLoop.AfterFrame += Track;
            // Built as a scene of its own, which replaces whatever an earlier test left standing.
            SceneManager.Register("sample-stage", BuildScene);
            Assert.Equal(0, host.Run(() => EngineLoop.LoadSceneNow("sample-stage")));
        }
        finally
        {
            // The event is static, so a handler left subscribed would go on running in later
            // tests.
            EngineLoop.AfterFrame -= Track;
            Pelvane.Store.ProgressStore.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        shot.Verify(() =>
        {
            Assert.NotNull(from);
            float driven = Vector3.Distance(from!.Value, to!.Value);
            Assert.True(driven > 10f, $"the car went {driven:F1} m in {frames * 0.02f:F1} s");
            Picture p = shot.Picture();
            Assert.Equal((1280, 720), (p.Width, p.Height));
            p.ShowsAPicture(300, 20f);
        });
    }
}
