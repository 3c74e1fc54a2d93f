using System.Numerics;
using Pelvane.Content.Cars;
using Pelvane.Courses;
using Pelvane.Courses.Roads;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Scenes.Parts;
using Pelvane.Store;
using Pelvane.Testing;
using Xunit;

namespace Pelvane.Tests.Content;

public class SampleCarWindowTests
{
    /// <summary>Our sample car on the test course at night, seen from in front: its pop-up lamps up and glowing.</summary>
    public static void BuildScene()
    {
        // The full look, whatever level an earlier scene in this process left the renderer at.
        QualitySettings.SetForScene(GraphicsQuality.High);
        Light sun = Daylight.Apply();
        var night = new GameObject("time").AddComponent<TimeSeteer>();
        night.light = sun;
        var world = new GameObject("course");
        TestCourse.Build(world.transform);
        RoadPath.Sample at = TestCourse.Path().Samples(2f)[40];
        GameObject car = ModelCar.Template().Instantiate(at.Position + Vector3.UnitY * 0.05f, Quaternion.Euler(0f, at.Heading, 0f));
        car.name = "car";
        if (car.transform.Find("hitbox")?.GetComponent<HitChecker>() is { } checker) checker.enabled = false;
        var eye = new GameObject("Main Camera") { tag = "MainCamera" };
        Vector3 from = at.Position + at.Forward * 5.5f + at.Right * 2.2f + Vector3.UnitY * 1.6f;
        Vector3 look = at.Position + Vector3.UnitY * 0.6f - from;
        eye.transform.SetPositionAndRotation(from, Quaternion.Euler(MathF.Asin(-look.Y / look.Length()) * Mathf.Rad2Deg, MathF.Atan2(look.X, look.Z) * Mathf.Rad2Deg, 0f));
        Camera cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 3200f;
        eye.AddComponent<Bloom>().threshold = 0.9f;
    }

    /// <summary>The model draws textured, and at night its lamps are the brightest things in the middle of the picture.</summary>
    [WindowFact]
    public void TheSampleCarDrawsWithItsLampsLitAtNight()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pelvane-window-" + Guid.NewGuid().ToString("N"));
        var shot = new WindowShot("sample-car");
        Log.ToConsole = false;
        try
        {
            GameStartup.Prepare(dir, inMemoryStore: true, logToFile: false);
            ProgressStore.SetInt(StoreKeys.TimeOfDay, 2);
            ProgressStore.SetString(StoreKeys.ModCarPath, SampleCarModelTests.Shipped("sample", "sample.obj"));
            var host = new DesktopHost(new DesktopOptions { Frames = 30, ScreenshotPath = shot.Path, VSync = false, FixedFrameSeconds = 0.02f });
            SceneManager.Register("sample-car", BuildScene);
            Assert.Equal(0, host.Run(() => EngineLoop.LoadSceneNow("sample-car")));
        }
        finally
        {
            ProgressStore.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        shot.Verify(() =>
        {
            Picture p = shot.Picture();
            p.ShowsAPicture(200, 10f);
            // The lit lamps: small spots near white in the middle, where the night around them is dark.
            float lamps = 0f;
            for (double x = 0.3; x < 0.8; x += 0.005)
                for (double y = 0.3; y < 0.7; y += 0.005)
                    lamps = MathF.Max(lamps, Picture.Brightness(p.Around(x, y, 0.004)));
            float night = Picture.Brightness(p.Average(0.3, 0.3, 0.8, 0.7));
            Assert.True(lamps > 0.85f && night < 0.25f, $"the brightest spot of the car is {lamps:F2}, the night around it {night:F2}");
        });
    }
}
