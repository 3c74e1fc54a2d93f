/*
 * Checks the shipped sample stage twice over: as files, by regenerating them with SampleStage and
 * comparing, and as a track, by loading the OBJ and driving it. Both driving tests follow one
 * order: start a headless host and the game, build the car, run a frame, load the stage, give a
 * RoadGuide a line of points, then attach a DrivingLineFollower. The condition passed to RunUntil
 * also does the measuring, since it samples the car on each call and returns true once the car is
 * far enough along. SampleStage supplies the expected positions, so the generator and the loaded
 * model are held to the same geometry.
 */
using System.Numerics;
using Pelvane.Content;
using Pelvane.Courses;
using Pelvane.Courses.Roads;
using Pelvane.Engine;
using Pelvane.Engine.Assets;
using Pelvane.Store;
using Pelvane.Vehicle;
using StbImageSharp;
using Xunit;

namespace Pelvane.Tests.Content;

/// <summary>The sample stage model the server ships: the files are the generator's, its parts carry the words, and a car can drive it.</summary>
public class SampleStageTests
{
    /// <summary>The shipped files as the test build copied them (what the server serves).</summary>
    public static string ShippedFile(string name) => Path.Combine(AppContext.BaseDirectory, "web", "pelvane", "stage", name);

    /// <summary>
    /// Climbs from the test binaries until a folder holds Pelvane.slnx. GetDirectoryName gives null
    /// above the root, which ends the loop and becomes the exception below.
    /// </summary>
    private static string SourceFolder()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Pelvane.slnx"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir ?? throw new DirectoryNotFoundException("the repository"), "src", "Pelvane.Server", "web", "pelvane", "stage");
    }

    [Fact]
    public void TheShippedFilesAreTheGeneratorsOutput()
    {
        string obj = SampleStage.Obj(), mtl = SampleStage.Mtl();
        byte[] png = SampleStage.Png();
        // Write mode returns before the comparisons because ShippedFile reads the copies beside
        // the test binaries, which stay old until the next build.
        if (Environment.GetEnvironmentVariable("PELVANE_WRITE_SAMPLE_STAGE") == "1")
        {
            string folder = SourceFolder();
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "sample.obj"), obj);
            File.WriteAllText(Path.Combine(folder, "sample.mtl"), mtl);
            File.WriteAllBytes(Path.Combine(folder, "sample.png"), png);
            return;
        }
        // Exact text, so a changed digit or line ending fails; the generator writes \n only.
        Assert.Equal(obj, File.ReadAllText(ShippedFile("sample.obj")));
        Assert.Equal(mtl, File.ReadAllText(ShippedFile("sample.mtl")));
        // Compared as pictures: the compressor may pack the same pixels differently on another runtime.
        ImageResult shipped = ImageResult.FromMemory(File.ReadAllBytes(ShippedFile("sample.png")), ColorComponents.RedGreenBlueAlpha);
        ImageResult made = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        // Data is one flat array, so 128 × 512 pixels would have the same length as 256 × 256; the
        // size needs its own check.
        Assert.Equal((made.Width, made.Height), (shipped.Width, shipped.Height));
        Assert.Equal(made.Data, shipped.Data);
    }

    [Fact]
    public void TheSampleHasARoleForEveryStageWordItNeeds()
    {
        _ = new HeadlessHost();
        ObjLoadResult r = ObjLoader.Load(ShippedFile("sample.obj"));
        Assert.True(r.succeeded, r.error);
        Assert.Empty(r.warnings);
        // Only direct children are read, so each part must sit right under the model's root. One
        // part may satisfy two words, as "WALL INVISIBLE end" does.
        string[] names = r.model!.transform.children.Select(c => c.name).ToArray();
        foreach (string word in new[] { "ROAD", "WALL", "DIRT", "MIZOHIT", "SECTION", "RIGIDBODY", "INVISIBLE" })
            Assert.Contains(names, n => n.Contains(word, StringComparison.Ordinal));
        Assert.Single(names, n => n.Contains("STARTPOS", StringComparison.Ordinal));
        Assert.Single(names, n => n.Contains("DIRECTION", StringComparison.Ordinal));
        Assert.Equal(2, names.Count(n => n.StartsWith("SECTION", StringComparison.Ordinal)));
        // A few hundred metres, and few enough triangles for a phone-sized budget.
        Assert.InRange(SampleStage.Length, 380f, 500f);
        // The strips make 16 quads, or 32 triangles, between neighbouring stations, so the station
        // spacing drives this count far more than the boxes do.
        Assert.InRange(r.triangleCount, 2000, 20000);
    }

    [Fact]
    public void ACarInTheInsideGutterOfEachBendIsHookedTowardThatSide()
    {
        var host = new HeadlessHost(0.02f);
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-sample-" + Guid.NewGuid().ToString("N")[..8]), inMemoryStore: true, logToFile: false);
        GameObject car = CarTemplate.Build(CarRoster.TestCar);
        car.name = "car";
        var cm = car.GetComponent<Carmain>()!;
        HitChecker checker = car.transform.Find("hitbox")!.GetComponent<HitChecker>()!;
        checker.cm = cm;
        checker.free = true;
        host.Frame();
        Assert.NotNull(new GameObject("stage").AddComponent<LoadStageModel>().LoadModel(ShippedFile("sample.obj")));

        // Wheels in the inside gutter: the left one through the left-hander, the right one through the right-hander.
        static float Window(float s, float from, float to) => Math.Clamp((s - from) / 8f, 0f, 1f) * Math.Clamp((to - s) / 8f, 0f, 1f);
        var line = new List<Vector3>();
        for (float s = 0f; s <= 280f; s += 2f)
        {
            // Starts from the left lane's middle at -1.75 and shifts by a window that ramps over 8
            // m at both ends. Fully open, the first gives -3.2 and the second +3.2, just inside
            // the road edge at 3.5, so the outer wheels reach the gutter. At s = 68 the first is
            // half open: -2.475. The windows don't overlap, so the shifts never mix.
            float lateral = -SampleStage.HalfRoad * 0.5f - 1.45f * Window(s, 64f, 136f) + 4.95f * Window(s, 176f, 246f);
            line.Add(SampleStage.At(SampleStage.At(s), lateral));
        }
        var guide = new GameObject("guide").AddComponent<RoadGuide>();
        guide.SetPoints(line);
        var driver = car.AddComponent<DrivingLineFollower>();
        driver.car = cm;
        driver.guide = guide;

        var first = new HashSet<int>();
        var second = new HashSet<int>();
        host.RunUntil(() =>
        {
            // Points lie 2 m apart, so index 40 means 80 m; this factor must match the step of the
            // loop that built the line.
            float s = guide.Nearest(car.transform.position, driver.Index) * 2f;
            // The ranges enclose the gutter zones at 74–136 m and 182–250 m, and the stretch
            // between them is not recorded.
            if (s is > 60f and < 140f) first.Add(cm.mizo);
            if (s is > 172f and < 250f) second.Add(cm.mizo);
            return s > 266f;
        }, 60f);
        // Each zone sits at its own centre, so the run checker tells which side of the car the gutter is on.
        Assert.Contains(-1, first);
        // The expected side must show up at least once and the opposite side not at all; other
        // values in the set are ignored.
        Assert.DoesNotContain(1, first);
        Assert.Contains(1, second);
        Assert.DoesNotContain(-1, second);
        ProgressStore.Close();
    }

    [Fact]
    public void ACarDrivesTheSampleFromTheStartMarkThroughBothGatesToTheEnd()
    {
        var host = new HeadlessHost(0.02f);
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-sample-" + Guid.NewGuid().ToString("N")[..8]), inMemoryStore: true, logToFile: false);

        GameObject car = CarTemplate.Build(CarRoster.TestCar);
        car.name = "car";
        car.transform.position = new Vector3(0f, 40f, -30f); // anywhere: the start mark moves it
        var cm = car.GetComponent<Carmain>()!;
        if (car.transform.Find("hitbox")?.GetComponent<HitChecker>() is { } checker) checker.enabled = false;
        host.Frame();

        var stage = new GameObject("stage").AddComponent<LoadStageModel>();
        GameObject? model = stage.LoadModel(ShippedFile("sample.obj"));
        Assert.NotNull(model);
        host.Frame();

        // On the start mark, facing down the road toward the direction mark.
        Vector3 start = SampleStage.StartPosition;
        // The mark is at (-1.75, 0.05, 8): left lane, 8 m along a stretch that is still straight
        // and level.
        Assert.True(Vector3.Distance(start, car.transform.position) < 0.01f, $"car at {car.transform.position}, mark at {start}");
        Assert.True(Vector3.Dot(car.transform.forward, SampleStage.At(SampleStage.StartAt).Forward) > 0.999f);

        var guide = new GameObject("guide").AddComponent<RoadGuide>();
        List<Vector3> line = SampleStage.DrivingLine();
        guide.SetPoints(line);
        var driver = car.AddComponent<DrivingLineFollower>();
        driver.car = cm;
        driver.guide = guide;

        float lowest = float.MaxValue;
        int gates = 0;
        Section? lastGate = null;
        // The line has 212 points for 422 m, so this one is at 408 m. With the 6 m tolerance the
        // run ends near 402 m, past the last gate at 382 m but short of the crates and the end
        // wall.
        Vector3 end = line[^8];
        bool arrived = host.RunUntil(() =>
        {
            Vector3 p = car.transform.position;
            int i = guide.Nearest(p, driver.Index);
            // Height above the nearest line point, which lies on the road surface. That point is
            // up to about 1 m away along the road, so a 7 % grade adds only some 7 cm of error.
            lowest = MathF.Min(lowest, p.Y - line[i].Y);
            // Counts changes to another gate, so many frames in one gate count once, and a null
            // between gates neither counts nor clears lastGate.
            if (Section.nowsection != lastGate && Section.nowsection is not null)
            {
                lastGate = Section.nowsection;
                gates++;
            }
            return Vector3.Distance(p, end) < 6f;
        }, 90f);

        Assert.True(arrived, $"the car stopped at {car.transform.position}");
        // It stayed on the road surface all the way (the wheels carry the body just above it) and was timed.
        Assert.True(lowest > -0.5f, $"the car sank {lowest} m below the road");
        // With two gates in the model, two changes ending on "split" also prove that "start" came
        // first.
        Assert.Equal(2, gates);
        Assert.Equal("SECTION split", lastGate!.name);
        ProgressStore.Close();
    }
}
