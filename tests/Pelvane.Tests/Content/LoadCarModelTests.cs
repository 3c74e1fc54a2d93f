/*
 * Checks how a player's own OBJ car model is read, fitted to the car and reported on. Most tests
 * build a model as text from named boxes with Model, save it with Write, and hand the path to Car,
 * which stores it under ModCarPath, creates the car and runs the first frame, in which the model
 * loads. The results are then read from the LoadCarModel component: its check list, error, parts
 * and moved car parts. A race car whose model fails opens the garage scene one frame later; the
 * garage stand reports the failure in a text instead. Store, scenes and clock are process-wide, so
 * the constructor resets what the tests rely on.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pelvane.Content.Cars;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Content;

public class LoadCarModelTests : IDisposable
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// A random suffix gives the test its own folder, so files left by an earlier run cannot be
    /// picked up.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-carmodel-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>A 2 × 2 white PNG: a lamp mask that lets the whole part glow.</summary>
    private static readonly byte[] WhiteMask = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAIAAAD91JpzAAAADklEQVR4nGP4DwYMEAoAU7oL9ZisIGcAAAAASUVORK5CYII=");

    public LoadCarModelTests()
    {
        _host = new HeadlessHost(0.02f);
        Log.ToConsole = false;
        Log.ClearRecent();
        ProgressStore.OpenInMemory();
        Directory.CreateDirectory(_folder);
        // The time scale is process-wide and other tests set it to 0, which would hold back
        // whatever waits on game time here.
        Time.timeScale = 1f;
        // A race of the model slot opens the garage when the model cannot be loaded: give the tests one to open.
        if (!SceneManager.IsRegistered("garage")) SceneManager.Register("garage", () => new GameObject("garage-under-test"));
    }

    public void Dispose()
    {
        ProgressStore.Close();
        // A file still in use must not turn a passed test into a failure, so an IOException leaves
        // the folder behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>An axis-aligned box part, centred at <paramref name="c"/> in the file's own (right-handed) coordinates.</summary>
    private static void Box(StringBuilder b, ref int next, string name, Vector3 c, Vector3 size)
    {
        b.Append("o ").Append(name).Append('\n');
        // The corner signs of −1 and 1 are multiplied by half the size, so the box reaches equally
        // far on both sides of its centre.
        Vector3 h = size * 0.5f;
        foreach (var (x, y, z) in new[] { (-1, -1, -1), (1, -1, -1), (1, 1, -1), (-1, 1, -1), (-1, -1, 1), (1, -1, 1), (1, 1, 1), (-1, 1, 1) })
        {
            Vector3 p = c + h * new Vector3(x, y, z);
            // OBJ numbers need a decimal point; under a culture that writes a comma the file would
            // be unreadable.
            b.Append(string.Create(CultureInfo.InvariantCulture, $"v {p.X} {p.Y} {p.Z}\n"));
        }
        // OBJ counts vertices from 1 through the whole file, not per object. The second box has an
        // offset of 8, so its first face is written as 9 12 11 10.
        int o = next;
        foreach (int[] f in new[] { new[] { 1, 4, 3, 2 }, new[] { 5, 6, 7, 8 }, new[] { 1, 2, 6, 5 }, new[] { 2, 3, 7, 6 }, new[] { 3, 4, 8, 7 }, new[] { 4, 1, 5, 8 } })
            b.Append($"f {f[0] + o} {f[1] + o} {f[2] + o} {f[3] + o}\n");
        // Eight corners were written; without this step the next box's faces would point back at
        // this one.
        next += 8;
    }

    private static string Model(params (string Name, Vector3 Centre, Vector3 Size)[] parts)
    {
        var b = new StringBuilder();
        // One counter runs through all the parts, which keeps the face indices right across the
        // file.
        int next = 0;
        foreach (var (name, centre, size) in parts) Box(b, ref next, name, centre, size);
        return b.ToString();
    }

    /// <summary>
    /// Width along x, then height and length: a wheel 0.6 across, from which the tests expect a
    /// radius of 0.3.
    /// </summary>
    private static readonly Vector3 WheelSize = new(0.2f, 0.6f, 0.6f);

    /// <summary>
    /// The smallest set that loads without an error. Right-hand wheels have a negative x because
    /// the file's x axis is mirrored on loading. Tests rely on the order, for instance by skipping
    /// the first entry.
    /// </summary>
    private static readonly (string, Vector3, Vector3)[] FiveParts =
    {
        ("FRWHEEL", new(-0.7f, 0.3f, 1.2f), WheelSize),
        ("FLWHEEL", new(0.7f, 0.3f, 1.2f), WheelSize),
        ("RRWHEEL", new(-0.7f, 0.3f, -1.2f), WheelSize),
        ("RLWHEEL", new(0.7f, 0.3f, -1.2f), WheelSize),
        ("HITBOX", new(0f, 0.9f, 0f), new(1.6f, 0.8f, 3.8f)),
    };

    /// <summary>
    /// An ordinary part with no special name, which must stay in the model. It is appended last, so
    /// tests also find it as the last child.
    /// </summary>
    private static readonly (string, Vector3, Vector3)[] Body = { ("body shell", new(0f, 0.9f, 0f), new(1.5f, 0.7f, 3.6f)) };

    /// <summary>
    /// The name may include a subfolder, which must already exist.
    /// </summary>
    private string Write(string text, string name = "car.obj")
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The model-slot car on a flat floor, with "modcarpath" = <paramref name="path"/>, after its first frame.</summary>
    private LoadCarModel Car(string? path)
    {
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(400f, 1f, 400f);
        // The box is 1 high and centred at −0.5, so its top lies at y = 0, just beneath the car
        // placed at 0.05.
        floor.center = new Vector3(0f, -0.5f, 0f);
        // Stored before the car exists, because the loader reads the path from the store. With
        // null the key stays unset, as for a player who has chosen nothing.
        if (path is not null) ProgressStore.SetString(StoreKeys.ModCarPath, path);
        GameObject car = ModelCar.Template().Instantiate(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        car.name = "car";
        if (car.transform.Find("hitbox")?.GetComponent<HitChecker>() is { } checker) checker.enabled = false;
        // Taken before the frame: a car that cannot load its model opens the garage at the frame's end, which ends the car.
        LoadCarModel loader = car.GetComponent<LoadCarModel>()!;
        _host.Frame();
        return loader;
    }

    /// <summary>
    /// True only once the scene change has been carried out, so tests of a failed load run one more
    /// frame before asking.
    /// </summary>
    private bool GarageOpened() => SceneManager.GetActiveScene().name == "garage";

    private static Material[] Materials(Transform part) => part.GetComponent<Renderer>()!.materials;

    [Fact]
    public void FourWheelsAndAHitBoxLoadWithAWarningForTheMarkersAndLamps()
    {
        LoadCarModel loader = Car(Write(Model(FiveParts)));
        Assert.Equal(
            "<color=#FFFF00>Warining!</color>\n" +
            "<color=#00FF00>Wheel : OK\n</color>" +
            "<color=#00FF00>Hit box:OK\n</color>" +
            "<color=#FFFF00>NOT Found MAXS\n</color>" +
            "<color=#FFFF00>NOT Found BRAKE\n</color>" +
            "<color=#FFFF00>NOT Found STEER\n</color>" +
            "<color=#FFFF00>NOT Found FRLIGHT\nNOT Found FLLIGHT\nNOT Found RRLIGHT\nNOT Found RLLIGHT\n</color>",
            loader.check!.ToString());
        // Missing markers and lamps are warnings and leave the error text empty.
        Assert.Equal("", loader.error);
        // The hit box was only a size: it is gone; the wheels stay parts of the model, now turning with the car's wheels.
        Assert.Equal(new[] { "FRWHEEL", "FLWHEEL", "RRWHEEL", "RLWHEEL" }, loader.modelChildren.Select(p => p.name));
        // The order is front right, front left, rear right, rear left; other tests index the list
        // by it.
        Assert.Equal(new[] { "FRWHEEL", "FLWHEEL", "RRWHEEL", "RLWHEEL" }, loader.wheelmodels.Select(w => w.name));
    }

    [Fact]
    public void AnEmptyReportListsEverythingMissingAndAFullOneIsAllGreen()
    {
        // Wheels and hit box are required and shown in red under the Error heading; markers and
        // lamps are optional and yellow under the warning.
        Assert.Equal(
            "<color=#FF0000>Error!</color>  <color=#FFFF00>Warining!</color>\n" +
            "<color=#FF0000>NOT Found FRWHEEL\nNOT Found FLWHEEL\nNOT Found RRWHEEL\nNOT Found RLWHEEL\n</color>" +
            "<color=#FF0000>NOT Found HITBOX\n</color>" +
            "<color=#FFFF00>NOT Found MAXS\n</color><color=#FFFF00>NOT Found BRAKE\n</color><color=#FFFF00>NOT Found STEER\n</color>" +
            "<color=#FFFF00>NOT Found FRLIGHT\nNOT Found FLLIGHT\nNOT Found RRLIGHT\nNOT Found RLLIGHT\n</color>",
            new LoadCarModel.CheckList().ToString());
        var full = new LoadCarModel.CheckList
        {
            frw = true, flw = true, rrw = true, rlw = true, hit = true, frl = true, fll = true, rrl = true, rll = true,
            p_max = 40f, p_b = 0.25f, p_str = 1.5f,
        };
        // With nothing missing there is no heading, and numbers are printed without padding, 40
        // rather than 40.00.
        Assert.Equal(
            "<color=#00FF00>Wheel : OK\n</color><color=#00FF00>Hit box:OK\n</color>" +
            "<color=#00FF00>MAXS:40\n</color><color=#00FF00>BRAKE:0.25\n</color><color=#00FF00>STEER:1.5\n</color>" +
            "<color=#00FF00>Light : OK\n</color>",
            full.ToString());
    }

    [Theory]
    [InlineData("PERFORMANCE MAXS", 80f, "MAXS:40\n")]
    [InlineData("PERFORMANCE BRAKE", 0.5f, "BRAKE:0.25\n")]
    [InlineData("STEER PERFORMANCE", 3f, "STEER:1.5\n")]
    public void APerformanceMarkerSetsItsValueToTheRadiusAroundIt(string name, float longestSide, string line)
    {
        // The three sides differ on purpose: for 80 the box is 20 × 80 × 40, and the expected
        // value 40 is half the longest side, not half of x or z.
        var parts = FiveParts.Append((name, new Vector3(0f, 1f, 0f), new Vector3(longestSide * 0.25f, longestSide, longestSide * 0.5f))).ToArray();
        LoadCarModel loader = Car(Write(Model(parts)));
        Carmain cm = loader.cm!;
        float r = longestSide / 2f;
        // The name decides which one of the three car values this row checks.
        if (name.Contains("MAXS")) Assert.Equal(r, cm.maxs, 4);
        if (name.Contains("BRAKE")) Assert.Equal(r, cm.b, 4);
        if (name.Contains("STEER")) Assert.Equal(r, cm.str, 4);
        Assert.Contains("<color=#00FF00>" + line + "</color>", loader.check!.ToString());
        // A marker only carries a number, so its box must not remain as a visible part of the car.
        Assert.DoesNotContain(loader.modelChildren, p => p.name == name);
        Assert.Null(loader.loadedObject!.transform.Find(name));
    }

    /// <summary>The car's own wheel mesh at a wheel visual: on the visual itself, or under its spinning hub.</summary>
    private static Renderer DefaultWheel(Transform visual) =>
        visual.GetComponent<Renderer>() ?? visual.Find("wheel")!.GetComponent<Renderer>()!;

    [Fact]
    public void PartNamesAreCaseSensitive()
    {
        // Drops FRWHEEL and puts the same box back under a lower-case name, so spelling is the
        // sole difference.
        var parts = FiveParts.Skip(1).Append(("frwheel", new Vector3(-0.7f, 0.3f, 1.2f), WheelSize)).ToArray();
        LoadCarModel loader = Car(Write(Model(parts)));
        Assert.False(loader.check!.frw);
        Assert.StartsWith("<color=#FF0000>Error!</color>  ", loader.check.ToString());
        Assert.Contains("NOT Found FRWHEEL\n", loader.check.ToString());
        // The lower-case part is an ordinary part of the body, and the car keeps its own front right wheel.
        Assert.Contains(loader.modelChildren, p => p.name == "frwheel");
        Assert.True(DefaultWheel(loader.frmodel!).enabled);
        // The front left wheel was supplied by the model, so the car's own is hidden there; this
        // contrasts with the front right one, which stays visible.
        Assert.False(DefaultWheel(loader.flmodel!).enabled);
    }

    [Fact]
    public void WheelsHitBoxAndLampsMoveTheCarsPartsToTheModel()
    {
        var parts = FiveParts.Concat(new (string, Vector3, Vector3)[]
        {
            ("FRLIGHT", new(-0.6f, 0.7f, 1.9f), new(0.2f, 0.1f, 0.05f)),
            ("FLLIGHT", new(0.6f, 0.7f, 1.9f), new(0.2f, 0.1f, 0.05f)),
            ("RRLIGHT", new(-0.6f, 0.8f, -1.9f), new(0.2f, 0.1f, 0.05f)),
            ("RLLIGHT", new(0.6f, 0.8f, -1.9f), new(0.2f, 0.1f, 0.05f)),
        }).Concat(Body).ToArray();
        LoadCarModel loader = Car(Write(Model(parts)));
        Transform car = loader.transform;
        // Turns a world position into the car's own coordinates, so the comparison does not depend
        // on where the car stands after its first frame.
        Vector3 Local(Transform t) => Vector3.Transform(t.position, Matrix4x4.Invert(car.localToWorldMatrix, out Matrix4x4 inv) ? inv : Matrix4x4.Identity);
        static void Near(Vector3 expected, Vector3 actual)
        {
            // Two decimals leave room for small errors from the matrix inversion and from the
            // car's movement.
            Assert.Equal(expected.X, actual.X, 2);
            Assert.Equal(expected.Y, actual.Y, 2);
            Assert.Equal(expected.Z, actual.Z, 2);
        }
        // The file's −X is the car's right (+X).
        Near(new Vector3(0.7f, 0.3f, 1.2f), Local(loader.fr!));
        Near(new Vector3(-0.7f, 0.3f, 1.2f), Local(loader.fl!));
        Near(new Vector3(0.7f, 0.3f, -1.2f), Local(loader.rr!));
        // The wheel's collision sphere must move along with the visual, or the car would roll on
        // wheels in the old places.
        Near(Local(loader.fr!), Local(loader.wheelSphereFR!.transform));
        Assert.Equal(0.3f, loader.wheelSphereFR!.radius, 3);
        Assert.Equal(0.3f, loader.wheelSphereRL!.radius, 3);
        // The front wheel hangs under frmodel but the rear one directly under rl, so the two ends
        // are checked separately.
        Assert.Same(loader.frmodel, loader.wheelmodels[0].parent);
        Assert.Same(loader.rl, loader.wheelmodels[3].parent);
        Assert.False(DefaultWheel(loader.rl!).enabled);

        Near(new Vector3(0f, 0.9f, 0f), loader.hitCheck!.center);
        Near(new Vector3(1.6f, 0.8f, 3.8f), loader.hitCheck.size);
        // The car's volume takes its size from the same HITBOX part as the hit check.
        Near(loader.hitCheck.size, loader.carVolume!.size);

        // The x sign flips for lamps as for wheels: FRLIGHT lies at −0.6 in the file and at 0.6 on
        // the car.
        Near(new Vector3(0.6f, 0.7f, 1.9f), Local(loader.lightFR!));
        Near(new Vector3(-0.6f, 0.8f, -1.9f), Local(loader.lightRL!));
        // Cuts off as many characters from the end as the expected line has, so the report must
        // close with the lamp line.
        Assert.Equal("<color=#00FF00>Light : OK\n</color>", loader.check!.ToString()[^"<color=#00FF00>Light : OK\n</color>".Length..]);
        // The hit box and the four lamp boxes are used up as measurements; wheels and body remain,
        // in file order.
        Assert.Equal(new[] { "FRWHEEL", "FLWHEEL", "RRWHEEL", "RLWHEEL", "body shell" }, loader.modelChildren.Select(p => p.name));
    }

    [Theory]
    [InlineData("car.obj.txt", "")]
    [InlineData("CAR.OBJ", LoadCarModel.NotObjError)]
    [InlineData("car.model", LoadCarModel.NotObjError)]
    public void OnlyAPathWithLowerCaseObjIsLoaded(string file, string error)
    {
        // The model itself is good in each row, so the name alone decides. "car.obj.txt" passes
        // because ".obj" may stand anywhere in the path, while capitals do not match.
        LoadCarModel loader = Car(Write(Model(FiveParts.Concat(Body).ToArray()), file));
        Assert.Equal(error, loader.error);
        Assert.Equal(error == "", loader.loadedObject is not null);
        _host.Frame();
        // The garage opens exactly when there was an error.
        Assert.Equal(error != "", GarageOpened());
    }

    [Fact]
    public void AMissingFileOpensTheGarageWithItsError()
    {
        LoadCarModel loader = Car(Path.Combine(_folder, "gone.obj"));
        Assert.Equal("File doesn't exist.", loader.error);
        Assert.Contains(Log.RecentLines(), l => l.Contains("File doesn't exist."));
        _host.Frame();
        Assert.True(GarageOpened());
    }

    [Fact]
    public void NoChosenModelOpensTheGarage()
    {
        LoadCarModel loader = Car(null);
        Assert.Null(loader.loadedObject);
        _host.Frame();
        Assert.True(GarageOpened());
    }

    /// <summary>
    /// In turn: a face without vertices, a vertex with two coordinates and one that is not a
    /// number, a coordinate far out of range, and a file without geometry.
    /// </summary>
    public static IEnumerable<object[]> BadModels() => new[]
    {
        new object[] { "f 1 2 3\n" },
        new object[] { "v 1 2\nv nope 1 1\nf 1 2 3\n" },
        new object[] { "v 1e30 0 0\nv 0 1 0\nv 0 0 1\nf 1 2 3\n" },
        new object[] { "# nothing but a comment\n" },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void ABrokenModelIsAnErrorNotACrash(string text)
    {
        LoadCarModel loader = Car(Write(text));
        Assert.NotEqual("", loader.error);
        Assert.Null(loader.loadedObject);
        _host.Frame();
        Assert.True(GarageOpened());
    }

    [Fact]
    public void TooManyPartsIsAnError()
    {
        // One part more than the limit allows. The boxes are tiny and simple, which leaves their
        // number as the thing to object to.
        var parts = Enumerable.Range(0, LoadCarModel.Limits.maxParts + 1).Select(i => ($"p{i}", new Vector3(i * 0.01f, 0f, 0f), new Vector3(0.01f))).ToArray();
        LoadCarModel loader = Car(Write(Model(parts)));
        Assert.Contains("part", loader.error);
        Assert.Null(loader.loadedObject);
    }

    [Fact]
    public void AModelThatIsNotARegularFileIsRefusedWithoutWaiting()
    {
        // Windows has no mkfifo, so the test ends there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_folder, "pipe.obj");
        // Opening a named pipe for reading blocks until someone writes to it. A loader that opened
        // the path without looking at its kind would hang the test here.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
        LoadCarModel loader = Car(path);
        Assert.Contains("pipe", loader.error);
        Assert.Null(loader.loadedObject);
    }

    [Fact]
    public void FilesNamedOutsideTheModelsFolderAreLeftOut()
    {
        // The picture exists and is valid, so its absence from the model comes from its location
        // and not from a failed read.
        string outside = Path.Combine(_folder, "outside.png");
        File.WriteAllBytes(outside, WhiteMask);
        Directory.CreateDirectory(Path.Combine(_folder, "car"));
        File.WriteAllText(Path.Combine(_folder, "car", "car.mtl"), "newmtl paint\nKd 1 0 0\nmap_Kd ../outside.png\n");
        // One library lies beside the model and one above it; usemtl stands before the first
        // object, so the red paint applies to the parts that follow.
        string text = "mtllib car.mtl\nmtllib ../other.mtl\nusemtl paint\n" + Model(FiveParts.Concat(Body).ToArray());
        LoadCarModel loader = Car(Write(text, Path.Combine("car", "car.obj")));
        Assert.Equal("", loader.error);
        // The library beside the model is read (its red paint is on the parts); its picture outside the folder and the library outside it are not.
        Assert.Contains(loader.modelChildren, p => Materials(p).Any(m => m.color == new Color(1f, 0f, 0f)));
        Assert.All(loader.modelChildren, p => Assert.All(Materials(p), m => Assert.Null(m.mainTexture)));
        // What was left out is named in the log, although the load counts as a success and the
        // error stays empty.
        Assert.Contains(Log.RecentLines(), l => l.Contains("../outside.png"));
        Assert.Contains(Log.RecentLines(), l => l.Contains("../other.mtl"));
    }

    [Fact]
    public void ALoadSecondModelReplacesTheFirstAndItsWheels()
    {
        LoadCarModel loader = Car(Write(Model(FiveParts.Concat(Body).ToArray()), "first.obj"));
        GameObject first = loader.loadedObject!;
        Transform[] firstWheels = loader.wheelmodels.ToArray();
        // The longer names show that a part is recognised with extra words after its keyword.
        // Moving x and z by a factor of 1.1 makes the second model's wheel positions
        // distinguishable from the first's.
        var second = FiveParts.Select(p => (p.Item1 + " two", p.Item2 * new Vector3(1.1f, 1f, 1.1f), p.Item3)).Concat(Body).ToArray();
        ProgressStore.SetString(StoreKeys.ModCarPath, Write(Model(second), "second.obj"));
        loader.LoadModel();
        // Destroyed objects are gone after the frame, so the checks on the first model come after
        // it.
        _host.Frame();
        // A destroyed engine object converts to false although the C# reference is not null.
        Assert.False(first);
        Assert.All(firstWheels, w => Assert.False(w));
        Assert.Equal(new[] { "FRWHEEL two", "FLWHEEL two", "RRWHEEL two", "RLWHEEL two" }, loader.wheelmodels.Select(w => w.name));
        Assert.Single(loader.transform.GetComponentsInChildren<MeshFilter>(), m => m.name == "body shell");
        // 0.7 × 1.1 = 0.77, with the sign flipped: the wheel sits where the second file puts it,
        // not scaled again from the first.
        Assert.Equal(0.77f, Vector3.Transform(loader.fr!.position, Matrix4x4.Invert(loader.transform.localToWorldMatrix, out var inv) ? inv : default).X, 2);
    }

    [Fact]
    public void TheLampMaskGlowsWhiteWithTheLightsOnAndBlackOffAndThePopUpLampFollows()
    {
        var parts = FiveParts.Concat(Body).Append(("POPUPLIGHT pods", new Vector3(0f, 1.3f, 1.5f), new Vector3(1.2f, 0.1f, 0.2f))).ToArray();
        string path = Write(Model(parts));
        // The mask belongs to the model by name: "car.obj" loses its last four characters and
        // becomes "car_lm.png".
        File.WriteAllBytes(path[..^4] + "_lm.png", WhiteMask);
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 2);
        LoadCarModel loader = Car(path);
        Carmain cm = loader.cm!;
        Assert.Same(loader, cm.loadCarModel);
        Assert.NotNull(loader.lampMask);
        Transform body = loader.modelChildren.Single(p => p.name == "body shell");
        Assert.Contains(loader.wheelmodels[0], loader.modelChildren);
        // The mask is one shared texture; switching the lamps changes only the emission colour
        // that it is multiplied with.
        Assert.All(Materials(body), m => Assert.Same(loader.lampMask, m.GetTexture("_EmissionMap")));
        bool on = cm.light1!.activeSelf;
        // Brings the lamps to a known state first, so the test does not depend on whether this
        // time of day starts with them on.
        if (!on) cm.LightOnOff();
        Assert.All(Materials(body), m => Assert.Equal(Color.white, m.GetColor("_EmissionColor")));
        Assert.True(loader.popupLightObj!.activeSelf);
        cm.LightOnOff();
        Assert.All(Materials(body), m => Assert.Equal(Color.black, m.GetColor("_EmissionColor")));
        Assert.False(loader.popupLightObj.activeSelf);
        // Wheels carry the mask as well, since they are parts of the same model.
        Assert.All(loader.wheelmodels, w => Assert.All(Materials(w), m => Assert.Same(loader.lampMask, m.GetTexture("_EmissionMap"))));
    }

    [Fact]
    public void ADayRaceStartsWithTheLampsDark()
    {
        string path = Write(Model(FiveParts.Concat(Body).ToArray()));
        File.WriteAllBytes(path[..^4] + "_lm.png", WhiteMask);
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 0);
        LoadCarModel loader = Car(path);
        Assert.False(loader.cm!.light1!.activeSelf);
        // The last child is the body shell. Black emission hides the glow even though a mask is
        // present.
        Assert.All(Materials(loader.modelChildren[^1]), m => Assert.Equal(Color.black, m.GetColor("_EmissionColor")));
    }

    [Fact]
    public void ALampMaskThatIsNotARegularFileIsLeftOut()
    {
        if (OperatingSystem.IsWindows()) return;
        string path = Write(Model(FiveParts.Concat(Body).ToArray()));
        // The pipe takes the place of the mask and not of the model, so the car must load and
        // merely go without a glow.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path[..^4] + "_lm.png")) mkfifo.WaitForExit();
        LoadCarModel loader = Car(path);
        Assert.NotNull(loader.loadedObject);
        Assert.Null(loader.lampMask);
        Assert.Null(Materials(loader.modelChildren[^1])[0].GetTexture("_EmissionMap"));
    }

    [Fact]
    public void TheCarIsHeldWhileTheModelGoesOnAndLetGoATenthOfASecondLater()
    {
        LoadCarModel loader = Car(Write(Model(FiveParts.Concat(Body).ToArray())));
        // Car has run a single frame, so the body is still frozen in place and rotation while its
        // parts are being fitted.
        Assert.Equal(RigidbodyConstraints.FreezeAll, loader.rb!.constraints);
        // 0.2 s leaves a margin over the tenth of a second after which the car is let go.
        _host.Run(0.2f);
        Assert.Equal(RigidbodyConstraints.None, loader.rb.constraints);
    }

    [Fact]
    public void TheGarageStandLoadsTheModelWithoutOpeningTheGarageAgain()
    {
        var stand = new GameObject("stand");
        GameObject empty = ModelCar.ForGarage(stand.transform);
        // No path is stored yet, so this first frame must pass without a model and without opening
        // the garage.
        _host.Frame();
        LoadCarModel loader = empty.GetComponent<LoadCarModel>()!;
        Text report = Ui.Text(Ui.Canvas("garage-report"), "");
        loader.logText = report;
        Assert.Null(loader.loadedObject);
        // The stand has no driving component, so loading has to work without one.
        Assert.Null(loader.cm);

        ProgressStore.SetString(StoreKeys.ModCarPath, Path.Combine(_folder, "gone.obj"));
        loader.LoadModel();
        _host.Frame();
        Assert.Equal("File doesn't exist.", loader.error);
        // The player is already in the garage, so a failed load must not open the scene again.
        Assert.False(GarageOpened());
        Assert.Equal("<color=#FF0000>Error!</color>  File doesn't exist.", report.text);

        ProgressStore.SetString(StoreKeys.ModCarPath, Write(Model(FiveParts.Concat(Body).ToArray())));
        loader.LoadModel();
        // Checked without running a frame: LoadModel has finished its work when it returns, and a
        // good load clears the earlier error.
        Assert.Equal("", loader.error);
        Assert.Same(loader.transform, loader.loadedObject!.transform.parent);
        Assert.Equal(4, loader.wheelmodels.Count);
        // The text on the stand now shows the check list in place of the error message.
        Assert.Equal(loader.check!.ToString(), report.text);
    }

    [Fact]
    public void ThePickerOffersObjFilesAndHidesShortcutsAndArchives()
    {
        var options = LoadCarModel.PickerOptions();
        Assert.Equal("Load Files and Folders", options.title);
        Assert.Equal("Load", options.confirmText);
        Assert.True(options.allowMultiple);
        Assert.Equal("WavefrontObject", options.filters.Single().name);
        Assert.Equal(new[] { ".obj" }, options.filters.Single().extensions);
        Assert.True(options.allFilesFilter);
        Assert.Equal(new[] { ".lnk", ".tmp", ".zip", ".rar", ".exe" }, options.hiddenExtensions);
        // The first shortcut leads to the folder that holds the users' homes, which depends on the
        // system.
        Assert.Equal(new KeyValuePair<string, string>("Users", OperatingSystem.IsWindows() ? "C:\\Users" : "/home"), options.quickLinks[0]);
    }

    [Theory]
    [InlineData(1, "キャンセル", "{0} フォルダー · {1} ファイル", "すべてのファイル")]
    [InlineData(0, "Cancel", "{0} folders · {1} files", "All files")]
    public void ThePickersOwnWordsAreInThePlayersLanguageOnly(int lang, string cancel, string count, string allFiles)
    {
        // The language is read when the options are built, so it must be stored before the call.
        ProgressStore.SetInt(StoreKeys.Lang, lang);
        var options = LoadCarModel.PickerOptions();
        Assert.Equal(cancel, options.cancelText);
        // The braces are compared literally: the picker receives the format and fills in the
        // counts later.
        Assert.Equal(count, options.texts.CountFormat);
        Assert.Equal(allFiles, options.texts.AllFiles);
    }
}
