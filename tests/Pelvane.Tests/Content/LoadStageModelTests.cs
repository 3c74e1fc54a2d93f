/*
 * Checks how LoadStageModel turns the words in an .obj model's part names into surfaces, trigger
 * zones, gates, loose bodies and start marks. Most tests write the model as text with Model and
 * Box, take a component from Stage and a car from Car, and pass them through SetUp, which parses,
 * places and sets up the parts; the last two tests go through LoadModel with a file on disk.
 * Loading mirrors X, so a part at file X 3 is expected at game X −3. Time scale, log and progress
 * store are static, so the constructor and Dispose reset them around each case.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pelvane.Content;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.Assets;
using Pelvane.Store;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Content;

public class LoadStageModelTests : IDisposable
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// The test framework builds a new instance for each case, and eight digits of a fresh GUID
    /// keep their folders apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-stagemodel-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// The three names differ because the role test recognises a surface, and the order of
    /// surfaces, by material name alone.
    /// </summary>
    private readonly PhysicMaterial _wall = new("test-wall"), _tire = new("test-tire"), _dirt = new("test-dirt");
    private readonly AudioClip _buzz = AudioClip.Create("test-buzz", new float[480], 1, 48000);

    /// <summary>
    /// The store must be open before any test writes a key to it, and the log is cleared so that
    /// lines found later come from this case and not an earlier one.
    /// </summary>
    public LoadStageModelTests()
    {
        _host = new HeadlessHost(0.02f);
        Log.ToConsole = false;
        Log.ClearRecent();
        ProgressStore.OpenInMemory();
        Directory.CreateDirectory(_folder);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The loading tests set the time scale to 0, so it is put back even when one of them fails
    /// half way. A folder that cannot be deleted raises IOException, which is swallowed so that
    /// cleanup does not fail a test.
    /// </summary>
    public void Dispose()
    {
        Time.timeScale = 1f;
        ProgressStore.Close();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>An axis-aligned box part, centred at <paramref name="c"/> in the file's own (right-handed) coordinates.</summary>
    private static void Box(StringBuilder b, ref int next, string name, Vector3 c, Vector3 size, string keyword = "o")
    {
        // An "o" or "g" line opens the part; the vertices and faces written after it belong to
        // that part until the next such line.
        b.Append(keyword).Append(' ').Append(name).Append('\n');
        Vector3 h = size * 0.5f;
        // The first four corners lie on the low Z side and the last four on the high Z side. The
        // face lists below count on this order: 1, 4, 3, 2 is the low Z side, wound
        // counter-clockwise as seen from outside, like the other five.
        foreach (var (x, y, z) in new[] { (-1, -1, -1), (1, -1, -1), (1, 1, -1), (-1, 1, -1), (-1, -1, 1), (1, -1, 1), (1, 1, 1), (-1, 1, 1) })
        {
            Vector3 p = c + h * new Vector3(x, y, z);
            // The invariant culture keeps the decimal point; under a culture with decimal commas
            // −0.5 would be written as "−0,5" and the line would not parse as three numbers.
            b.Append(string.Create(CultureInfo.InvariantCulture, $"v {p.X} {p.Y} {p.Z}\n"));
        }
        // An .obj file numbers vertices from 1 across the whole file, not per part. With one box
        // already written the offset is 8, so the second box's first face becomes 9 12 11 10.
        int o = next;
        foreach (int[] f in new[] { new[] { 1, 4, 3, 2 }, new[] { 5, 6, 7, 8 }, new[] { 1, 2, 6, 5 }, new[] { 2, 3, 7, 6 }, new[] { 3, 4, 8, 7 }, new[] { 4, 1, 5, 8 } })
            b.Append($"f {f[0] + o} {f[1] + o} {f[2] + o} {f[3] + o}\n");
        next += 8;
    }

    private static string Model(params (string Name, Vector3 Centre, Vector3 Size)[] parts) => Model("o", parts);

    /// <summary>The parts as objects ("o") or as groups ("g").</summary>
    private static string Model(string keyword, params (string Name, Vector3 Centre, Vector3 Size)[] parts)
    {
        var b = new StringBuilder();
        // One counter runs through all the boxes by reference; starting again at 0 for each part
        // would make later faces point at the first box's corners.
        int next = 0;
        foreach (var (name, centre, size) in parts) Box(b, ref next, name, centre, size, keyword);
        return b.ToString();
    }

    /// <summary>Every word of the stage model, and two names that carry none.</summary>
    private static readonly (string, Vector3, Vector3)[] Course =
    {
        ("ROAD main", new(0, -0.5f, 0), new(20, 1, 40)),
        ("WALL side", new(12, 1, 0), new(1, 2, 40)),
        ("ROAD WALL both", new(-12, 0, 0), new(1, 1, 10)),
        ("DIRT field", new(30, -0.5f, 0), new(10, 1, 10)),
        ("MIZOHIT gutter", new(8, 0, 10), new(1, 0.5f, 6)),
        ("DOKO jump", new(0, 1, 30), new(4, 2, 1)),
        ("INBETA air", new(0, 3, 30), new(4, 2, 1)),
        ("SECTION gate", new(0, 2, 20), new(20, 4, 1)),
        ("SECTION INVISIBLE hidden", new(0, 2, 25), new(20, 4, 1)),
        ("RIGIDBODY crate", new(5, 0.5f, 5), new(1, 1, 1)),
        ("INVISIBLE ghost", new(0, 5, 0), new(1, 1, 1)),
        ("road lower", new(0, 0, 50), new(1, 1, 1)),
        ("DIRECTION one", new(3, 1, 15), new(1, 0.2f, 1)),
        ("STARTPOS", new(3, 1, 5), new(1, 0.2f, 1)),
        ("DIRECTION two", new(-20, 1, 5), new(1, 0.2f, 1)),
    };

    /// <summary>
    /// With start left null the component has to find the car without a race start, which is how
    /// nearly all the tests use it.
    /// </summary>
    private LoadStageModel Stage(StartCtrl? start = null)
    {
        var stage = new GameObject("stage").AddComponent<LoadStageModel>();
        stage.wall = _wall;
        stage.tire = _tire;
        stage.dirt = _dirt;
        stage.buzz = _buzz;
        stage._startctrl = start;
        return stage;
    }

    /// <summary>
    /// The default place (50, 20, −50) is far from every part in Course, so a car that was never
    /// moved cannot pass for one standing on the start mark. The hit checker is switched off if the
    /// template has one.
    /// </summary>
    private static Carmain Car(string name = "car", Vector3? at = null)
    {
        GameObject car = CarTemplate.Build(CarRoster.TestCar);
        car.name = name;
        car.transform.position = at ?? new Vector3(50, 20, -50);
        if (car.transform.Find("hitbox")?.GetComponent<HitChecker>() is { } checker) checker.enabled = false;
        return car.GetComponent<Carmain>()!;
    }

    /// <summary>Builds the text as a model, places it, sets its parts up and (unless told not to) runs a frame.</summary>
    private GameObject SetUp(string text, LoadStageModel stage, Vector3? at = null, bool frame = true)
    {
        // Text that does not parse stops the test here with the loader's own message, before any
        // part is set up.
        ObjLoadResult built = ObjLoader.Load(new MemoryStream(Encoding.UTF8.GetBytes(text)), "fixture");
        Assert.True(built.succeeded, built.error);
        // The model must be in place before its parts are set up, because the car is put at the
        // start mark's position in the world, not within the model.
        if (at is { } p) built.model!.transform.position = p;
        stage.SetUpComponent(built.model!);
        // Tests that pass frame: false see only what SetUpComponent does on the spot, before
        // physics or a deferred removal can change it.
        if (frame) _host.Frame();
        return built.model!;
    }

    /// <summary>
    /// Each row names a part of Course and what it must become. "ROAD WALL both" expects two
    /// colliders, wall first, and "road lower" expects none, since the words count only in
    /// capitals. STARTPOS and "DIRECTION one" have no row because placing the car uses them up.
    /// </summary>
    public static IEnumerable<object?[]> Roles() => new[]
    {
        // part, solid surfaces (in order), zone tag (null: no zone), drawn, gate, loose
        new object?[] { "ROAD main", new[] { "test-tire" }, null, true, false, false },
        new object?[] { "WALL side", new[] { "test-wall" }, null, true, false, false },
        new object?[] { "ROAD WALL both", new[] { "test-wall", "test-tire" }, null, true, false, false },
        new object?[] { "DIRT field", new[] { "test-dirt" }, null, true, false, false },
        new object?[] { "MIZOHIT gutter", Array.Empty<string>(), "mizo", false, false, false },
        new object?[] { "DOKO jump", Array.Empty<string>(), "Doko", false, false, false },
        new object?[] { "INBETA air", Array.Empty<string>(), "Sora", false, false, false },
        new object?[] { "SECTION gate", Array.Empty<string>(), "Section", false, true, false },
        new object?[] { "SECTION INVISIBLE hidden", Array.Empty<string>(), "Section", false, true, false },
        new object?[] { "RIGIDBODY crate", new[] { "Default" }, null, true, false, true },
        new object?[] { "INVISIBLE ghost", Array.Empty<string>(), null, false, false, false },
        new object?[] { "road lower", Array.Empty<string>(), null, true, false, false },
        new object?[] { "DIRECTION two", Array.Empty<string>(), null, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void EveryWordInAPartsNameGivesItsRole(string part, string[] surfaces, string? zone, bool drawn, bool gate, bool loose)
    {
        Car();
        GameObject model = SetUp(Model(Course), Stage());
        Transform p = model.transform.Find(part)!;
        // A part can carry several colliders, one for each surface word, so the solid ones are
        // compared as an ordered list and the trigger is looked at separately.
        MeshCollider[] colliders = p.GetComponents<MeshCollider>();
        Assert.Equal(surfaces, colliders.Where(c => !c.isTrigger).Select(c => c.material.name).ToArray());
        // SingleOrDefault throws when there are two triggers, so this also checks that a part has
        // at most one zone.
        MeshCollider? trigger = colliders.SingleOrDefault(c => c.isTrigger);
        Assert.Equal(zone, trigger is null ? null : p.tag);
        if (trigger is not null) Assert.True(trigger.convex);
        Assert.Equal(drawn, p.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(loose, p.GetComponent<Rigidbody>() is not null);
        if (loose) Assert.True(colliders.Single().convex);
        Section? section = p.GetComponent<Section>();
        Assert.Equal(gate, section is not null);
        if (gate)
        {
            Assert.False(section!.end);
            AudioSource chime = p.GetComponent<AudioSource>()!;
            // Setting up a gate must not make it sound: the clip is attached with its volume and
            // pitch, but does not play by itself.
            Assert.Equal((false, 0.2f, 2f), (chime.playOnAwake, chime.volume, chime.pitch));
            Assert.Same(_buzz, chime.clip);
            Assert.False(chime.isPlaying);
        }
    }

    /// <summary>
    /// Covers objects and groups, and zones, gates and loose bodies, since a loader that keyed
    /// parts by name would merge or drop the second of a pair.
    /// </summary>
    [Theory]
    [InlineData("o", "MIZOHIT")]
    [InlineData("g", "SECTION")]
    [InlineData("o", "RIGIDBODY")]
    [InlineData("g", "DOKO INVISIBLE")]
    public void PartsOfTheSameNameAreEachTheirOwnPart(string keyword, string name)
    {
        Car();
        // Two parts of one name 100 m apart, with a road between them.
        GameObject model = SetUp(Model(keyword, (name, new(8, 0.5f, 0), new(1, 1, 6)), ("ROAD", new(0, -0.5f, 50), new(10, 1, 100)), (name, new(8, 0.5f, 100), new(1, 1, 6))), Stage());
        Transform[] parts = model.transform.children.Where(c => c.name == name).ToArray();
        Assert.Equal(2, parts.Length);
        // The parts come in file order, and Z is not mirrored, so the file's 0 and 100 are
        // expected unchanged. Rounding to three places removes float noise before the exact
        // comparison.
        Assert.Equal(new[] { 0f, 100f }, parts.Select(p => MathF.Round(p.position.Z, 3)));
        foreach (Transform p in parts)
        {
            // Each is as big as its own box and sits at its own centre: not one part reaching from one to the other.
            Mesh mesh = p.GetComponent<MeshFilter>()!.sharedMesh!;
            // Each box is 6 m long; a single part made of both would reach from −3 to 103 and
            // measure 106 m. The zero centre below shows that the vertices are relative to the
            // part's own position.
            Assert.Equal(6f, mesh.bounds.size.Z, 3);
            Assert.Equal(Vector3.Zero, mesh.bounds.center);
            MeshCollider collider = Assert.Single(p.GetComponents<MeshCollider>());
            Assert.Same(mesh, collider.sharedMesh);
            Assert.Equal(name != "RIGIDBODY", collider.isTrigger);
            Assert.Equal(name == "RIGIDBODY", p.GetComponent<Rigidbody>() is not null);
            Assert.Equal(name == "SECTION", p.GetComponent<Section>() is not null);
        }
        // The car has a rigid body too, so only bodies directly under the model are counted.
        if (name == "RIGIDBODY") Assert.Equal(2, EngineObject.FindObjectsOfType<Rigidbody>().Count(r => r.transform.parent == model.transform));
    }

    /// <summary>
    /// The two marks ask for different turns: the first lies at game +X, yaw 90, and the second at
    /// −Z, yaw 180. The angle therefore tells which one was used, and the remaining mark's Z of −10
    /// confirms that the second was left.
    /// </summary>
    [Fact]
    public void OfTwoDirectionMarksOfOneNameTheFirstTurnsTheCarAndTheSecondStays()
    {
        Carmain car = Car();
        GameObject model = SetUp(Model(("STARTPOS", new(0, 1, 0), new(1, 0.2f, 1)), ("DIRECTION", new(-10, 1, 0), new(1, 0.2f, 1)), ("DIRECTION", new(0, 1, -10), new(1, 0.2f, 1))), Stage());
        Assert.Equal(90f, car.transform.eulerAngles.Y, 2); // file −X is the game's +X: to the right
        Transform mark = Assert.Single(model.transform.children, c => c.name == "DIRECTION");
        Assert.True(mark.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(-10f, mark.GetComponent<MeshRenderer>()!.bounds.center.Z, 3);
    }

    [Fact]
    public void TheStartMarkPutsTheCarAtItsCentreFacingTheFirstDirectionMark()
    {
        Carmain car = Car();
        // No frame is run, so the car must already be placed when SetUpComponent returns.
        GameObject model = SetUp(Model(Course), Stage(), frame: false);
        // The mark is centred at (3, 1, 5) in the file: (−3, 1, 5) in the game's frame.
        Assert.True(Vector3.Distance(new Vector3(-3, 1, 5), car.transform.position) < 1e-3f, $"car at {car.transform.position}");
        // "DIRECTION one" is at (3, 1, 15), 10 m along Z from the start mark, so the car must look
        // straight along +Z.
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitZ) > 0.9999f, $"facing {car.transform.forward}");
        Assert.Equal(Vector3.Zero, car.GetComponent<Rigidbody>()!.velocity);
        // The names are read only after a frame, so the used marks may stay in the model until
        // then.
        _host.Frame();
        // Both marks it used are gone; the second direction mark stays an ordinary part.
        string[] names = model.transform.children.Select(c => c.name).ToArray();
        Assert.DoesNotContain("STARTPOS", names);
        Assert.DoesNotContain("DIRECTION one", names);
        Assert.Contains("DIRECTION two", names);
    }

    /// <summary>
    /// The offsets are in file coordinates, from the start mark to the direction mark. The yaw is
    /// the angle of the mirrored X against Z: (−10, 0, 10) becomes (10, 0, 10) in the game, which
    /// is 45 degrees. Angles are read from 0 to 360, so a left turn is 270 and not −90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(-10f, 0f, 0f, 90f)]    // file −X is the game's +X: to the right
    [InlineData(10f, 0f, 0f, 270f)]
    [InlineData(0f, 0f, -10f, 180f)]
    [InlineData(-10f, 0f, 10f, 45f)]
    [InlineData(0f, 6f, 10f, 0f)]      // a mark up the hill turns the car, it does not tilt it
    public void TheCarTurnsLevelTowardTheDirectionMark(float dx, float dy, float dz, float yaw)
    {
        Carmain car = Car();
        SetUp(Model(("STARTPOS", new(3, 1, 5), new(1, 0.2f, 1)), ("DIRECTION", new Vector3(3 + dx, 1 + dy, 5 + dz), new(1, 0.2f, 1))), Stage());
        Vector3 e = car.transform.eulerAngles;
        Assert.Equal(yaw, e.Y, 2);
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
    }

    /// <summary>
    /// A direction mark is used up only together with a start mark. The car's pose is compared
    /// exactly, which works because no frame has run and physics has not touched it.
    /// </summary>
    [Fact]
    public void WithoutAStartMarkTheCarStaysAndADirectionMarkIsAnOrdinaryPart()
    {
        Carmain car = Car(at: new Vector3(7, 3, 9));
        Quaternion turn = car.transform.rotation;
        GameObject model = SetUp(Model(("ROAD", new(0, -0.5f, 0), new(20, 1, 40)), ("DIRECTION", new(0, 1, 30), new(1, 1, 1))), Stage(), frame: false);
        Assert.Equal(new Vector3(7, 3, 9), car.transform.position);
        Assert.Equal(turn, car.transform.rotation);
        Transform mark = model.transform.Find("DIRECTION")!;
        Assert.True(mark.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void AModelPlacedAwayFromTheOriginPutsTheCarOnItsMarkThere()
    {
        Carmain car = Car();
        SetUp(Model(Course), Stage(), at: new Vector3(100, 10, -40));
        // The mark's (−3, 1, 5) is added to the model's (100, 10, −40), giving (97, 11, −35).
        Assert.True(Vector3.Distance(new Vector3(97, 11, -35), car.transform.position) < 1e-3f, $"car at {car.transform.position}");
    }

    /// <summary>
    /// Both the part's position and the centre of what is drawn are checked: moving the position to
    /// the centre without shifting the vertices back would pass the first and fail the second. The
    /// crate's underside and the road's top are both at height 0, so the crate has nowhere to fall
    /// during the frame.
    /// </summary>
    [Fact]
    public void ZonesAndLooseObjectsSitAtTheirOwnCentreWithoutMoving()
    {
        Car();
        GameObject model = SetUp(Model(Course), Stage(), at: new Vector3(0, 0, 100));
        foreach ((string part, Vector3 centre) in new[] { ("MIZOHIT gutter", new Vector3(-8, 0, 110)), ("SECTION gate", new Vector3(0, 2, 120)), ("RIGIDBODY crate", new Vector3(-5, 0.5f, 105)) })
        {
            Transform p = model.transform.Find(part)!;
            Assert.True(Vector3.Distance(centre, p.position) < 1e-3f, $"{part} at {p.position}");
            Assert.True(Vector3.Distance(centre, p.GetComponent<MeshRenderer>()!.bounds.center) < 1e-3f, $"{part} drawn at {p.GetComponent<MeshRenderer>()!.bounds.center}");
        }
    }

    [Fact]
    public void TheRaceStartsCarIsFoundBeforeTheRaceStartHasRun()
    {
        // The stored number is an index into start.car, so 1 picks "mine" and leaves "spare" at
        // index 0.
        ProgressStore.SetInt(StoreKeys.ChosenCar, 1);
        var startObject = new GameObject("Start");
        var start = startObject.AddComponent<StartCtrl>();
        start.enabled = false; // the stage script enables it once the course is built
        Carmain other = Car("spare", new Vector3(0, 5, 0)), mine = Car("mine");
        start.car = new[] { other.gameObject, mine.gameObject };
        _host.Frame();
        // The disabled race start has not filled in its own car after a frame, so the stage has to
        // work out the chosen one from the stored index and the car list.
        Assert.Null(start.cm);
        SetUp(Model(Course), Stage(start));
        Assert.True(Vector3.Distance(new Vector3(-3, 1, 5), mine.transform.position) < 1e-3f);
        // The spare car lives through two frames, hence the wider tolerance of 0.1 m.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), other.transform.position) < 0.1f, $"the other car moved to {other.transform.position}");
    }

    /// <summary>
    /// The set-up and its frame pass with no car at all, so the stage has to hold on to the marks
    /// and place the car in a later frame.
    /// </summary>
    [Fact]
    public void ACarThatComesLaterIsPutOnTheMarkWhenItArrives()
    {
        LoadStageModel stage = Stage();
        SetUp(Model(Course), stage);
        Carmain late = Car();
        _host.Frame();
        Assert.True(Vector3.Distance(new Vector3(-3, 1, 5), late.transform.position) < 1e-3f, $"car at {late.transform.position}");
    }

    /// <summary>
    /// Null content means the file is not written at all. "stage.OBJ" is refused because the check
    /// for ".obj" minds the case, and "broken.obj" passes that check but names a third corner when
    /// only two exist.
    /// </summary>
    [Theory]
    [InlineData("missing.obj", null, "[error] File doesn't exist.")]
    [InlineData("stage.txt", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n", "[error] File is not .obj file.")]
    [InlineData("stage.OBJ", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n", "[error] File is not .obj file.")]
    [InlineData("broken.obj", "v 0 0 0\nv 1 0 0\nf 1 2 3\n", "[error] model not loaded: broken.obj: line 3: the corner \"3\" refers to position 3, but 2 are defined so far")]
    [InlineData("empty.obj", "", "[error] model not loaded: empty.obj: the model has no faces")]
    public void AFileThatCannotBeLoadedGivesNoModelAndTheGameRunsAgain(string name, string? content, string logged)
    {
        string path = Path.Combine(_folder, name);
        if (content is not null) File.WriteAllText(path, content);
        Time.timeScale = 0f; // the file choice paused the game
        GameObject? model = Stage().LoadModel(path);
        Assert.Null(model);
        // Failure has to let the game run again just as success does, or a bad file would leave it
        // paused.
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(logged, Log.RecentLines());
    }

    [Theory]
    [InlineData("stage.obj")]
    [InlineData("stage.obj.txt")] // the name only has to contain ".obj"
    public void AModelFileIsBuiltAndSetUp(string name)
    {
        Carmain car = Car();
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, Model(Course));
        Time.timeScale = 0f;
        GameObject? model = Stage().LoadModel(path);
        Assert.NotNull(model);
        Assert.Equal(1f, Time.timeScale);
        // The message is compared as a whole log line, so its trailing space counts.
        Assert.Contains("obj file was found ", Log.RecentLines());
        Assert.NotNull(model!.transform.Find("ROAD main")!.GetComponent<MeshCollider>());
        // No frame has run since LoadModel returned, so loading a file also places the car at
        // once.
        Assert.True(Vector3.Distance(new Vector3(-3, 1, 5), car.transform.position) < 1e-3f);
    }
}
