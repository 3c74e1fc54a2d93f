using System.Numerics;
using Pelvane.Content;
using Pelvane.Courses;
using Pelvane.Courses.Roads;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Scenes.Parts;
using Pelvane.Tests.Windowed;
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
        DrivingRig rig = DrivingRig.Build(car, car.transform.position - car.transform.forward * 4f + Vector3.UnitY * 1.5f, car.transform.rotation);
        rig.Follow.target = car.transform;
        rig.Follow.Snap();
        var guide = new GameObject("guide").AddComponent<RoadGuide>();
        guide.SetPoints(SampleStage.DrivingLine());
        var driver = car.AddComponent<DrivingLineFollower>();
        driver.car = car.GetComponent<Carmain>();
        driver.guide = guide;
    }

    [WindowFact]
    public void TheSampleStageDrawsLitAndTextured()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pelvane-window-" + Guid.NewGuid().ToString("N"));
        string shot = Environment.GetEnvironmentVariable("PELVANE_SAMPLE_SHOT") ?? Path.Combine(dir, "sample.png");
        int frames = int.TryParse(Environment.GetEnvironmentVariable("PELVANE_SAMPLE_FRAMES"), out int f) ? f : 240;
        Log.ToConsole = false;
        try
        {
            GameStartup.Prepare(dir, inMemoryStore: true, logToFile: false);
            var host = new DesktopHost(new DesktopOptions { Frames = frames, ScreenshotPath = shot, VSync = false, FixedFrameSeconds = 0.02f });
            Assert.Equal(0, host.Run(BuildScene));
            var (w, h, colours, spread) = ScreenshotCheck.Analyse(shot);
            Assert.Equal((1280, 720), (w, h));
            Assert.True(colours > 300, $"only {colours} colours");
            Assert.True(spread > 20f, $"brightness spread {spread}");
        }
        finally
        {
            Pelvane.Store.ProgressStore.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
