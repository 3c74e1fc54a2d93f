/*
 * Loads the driving scenes by name and checks how they are wired, how an opponent is chosen and
 * released, and how stored settings reach the cars. The constructor prepares an in-memory store
 * and resets the static state, and Dispose puts the statics back for later tests. A test sets its
 * stored or static values first and then calls Load, which runs one frame and returns the
 * StartCtrl of the scene. Through that object the tests reach the player's car and the rival.
 */
using Pelvane.Menus;
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Opponents;
using Pelvane.Store;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Courses;

public class EndlessRoadSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public EndlessRoadSceneTests()
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-scenes"), inMemoryStore: true, logToFile: false);
        ProgressStore.SetInt(StoreKeys.Lang, 0);
        // A fixed seed makes the random draws repeat from run to run.
        MakeRoad.Dice = new Random(4);
        // With -1 no opponent is chosen, so a battle scene draws one itself. A test that wants a
        // certain rival overwrites this before loading.
        Title.vscarNum = -1;
        HitChecker.lastCheck = null;
    }

    /// <summary>
    /// These fields are static and outlive the test, so a seeded Dice or a chosen opponent would
    /// otherwise carry over into the next one.
    /// </summary>
    public void Dispose()
    {
        MakeRoad.Dice = new Random();
        Title.vscarNum = -1;
        GameOptions.AutoDrive = false;
        HitChecker.lastCheck = null;
    }

    /// <summary>
    /// The frame after loading lets the components start, so the references and displays that the
    /// tests read are filled in. The scene must hold an object named "Start" with a StartCtrl, or
    /// the test fails here.
    /// </summary>
    private StartCtrl Load(string scene)
    {
        _host.Load(scene);
        _host.Frame();
        return GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
    }

    /// <summary>
    /// Looks under the player's car by name, because in a battle the rival carries a HitChecker too
    /// and a search by type could return either.
    /// </summary>
    private static HitChecker PlayerChecker() => GameObject.Find("car")!.transform.Find("hitbox")!.GetComponent<HitChecker>()!;

    [Theory]
    [InlineData("main", false, false, false, -9.81f)]
    [InlineData("free", true, false, false, -9.81f)]
    [InlineData("hillclimb", true, false, false, -9f)]
    [InlineData("vs", false, true, false, -9.81f)]
    [InlineData("vsclimb", false, true, true, -9f)]
    public void EachSceneWiresItsRunAndItsRoad(string scene, bool free, bool battle, bool climb, float gravity)
    {
        StartCtrl start = Load(scene);
        GameObject car = GameObject.Find("car")!;
        HitChecker checker = PlayerChecker();
        MakeRoad road = EngineObject.FindObjectOfType<MakeRoad>()!;

        Assert.Same(car.GetComponent<Carmain>(), start.cm);
        Assert.Same(car.GetComponent<Carmain>(), checker.cm);
        Assert.Equal((free, battle, climb, false, false), (checker.free, checker.dbp, checker.dbpclimb, checker.auto, checker.eventmode));
        Assert.Same(road, checker.mk);
        // The link must hold both ways: the checker asks the road for more pieces, and the road
        // reports its hairpin count back to the checker.
        Assert.Same(checker, road.hitCheck);
        Assert.Equal(battle, start.vs);
        Assert.Equal(new Vector3(0f, gravity, 0f), Physics.gravity);
        // Two chunks of ten pieces stand at the start; waypoints only where a computer drives.
        Assert.Equal(20, road.j);
        Assert.All(road.index.Take(20), p => Assert.True(p != null));
        Assert.Equal(battle, GameObject.Find("Target0") is not null);
        // Only the free scenes hide the countdown. The others, battles included, show the 40
        // seconds that a run starts with.
        Assert.Equal(!free, checker.tmp!.gameObject.activeInHierarchy);
        if (!free) Assert.Equal("40", checker.tmp.text);
        Assert.Equal(battle, start.atc is not null);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void TheChosenOpponentRacesAndIsReleasedAtGo(int chosen)
    {
        Title.vscarNum = chosen;
        StartCtrl start = Load("vs");
        AutocarList list = EngineObject.FindObjectOfType<AutocarList>()!;
        Assert.True(list.acar.Length >= 6);
        // As many distinct names as entries means that no opponent is listed twice.
        Assert.Equal(list.acar.Length, list.acar.Select(c => c!.name).Distinct().Count());
        // Exactly one car of the roster may be active, the one whose index was chosen.
        for (int k = 0; k < list.acar.Length; k++) Assert.Equal(k == chosen, list.acar[k]!.activeSelf);
        Assert.Equal(chosen, start.vscar);
        AutoCar3 rival = start.atc!;
        Assert.Same(list.acar[chosen]!.GetComponent<AutoCar3>(), rival);

        // The rival's run checker shows on the scene's displays and extends the same road.
        HitChecker mine = PlayerChecker(), theirs = rival.GetComponent<HitChecker>()!;
        Assert.Same(mine.all, theirs.all);
        Assert.Same(mine.mk, theirs.mk);
        Assert.True(theirs.auto && theirs.free && theirs.dbp);

        // The release falls between 3 and 3.2 seconds of running. Both cars are held until then,
        // the rival by its disabled driver and the player by dontRun, and both must be free at the
        // second check.
        _host.Run(3f);
        Assert.False(rival.enabled);
        Assert.True(start.cm!.dontRun);
        _host.Run(0.2f);
        Assert.True(rival.enabled);
        Assert.False(start.cm.dontRun);
    }

    [Fact]
    public void WithNoChoiceTheOpponentIsDrawnAtRandom()
    {
        var drawn = new HashSet<int>();
        for (int seed = 1; seed <= 8; seed++)
        {
            // Reseeding before each load gives each race its own draw, while the fixed seeds 1 to
            // 8 keep the outcome repeatable. Asking for three different opponents in eight races
            // shows that the draw varies without demanding an even spread.
            MakeRoad.Dice = new Random(seed);
            StartCtrl start = Load("vs");
            drawn.Add(start.vscar);
            Assert.Single(EngineObject.FindObjectOfType<AutocarList>()!.acar, c => c!.activeSelf);
        }
        Assert.True(drawn.Count >= 3, $"only opponents {string.Join(", ", drawn)} in eight races");
    }

    [Theory]
    [InlineData(0, false)] // by day the rival's lamps are off
    [InlineData(2, true)]
    public void TheRivalsLampsFollowTheTimeOfDay(int time, bool lit)
    {
        ProgressStore.SetInt(StoreKeys.TimeOfDay, time);
        StartCtrl start = Load("vs");
        _host.Frame();
        Assert.Equal(lit, start.atc!.cm!.light1!.activeSelf);
        Assert.Equal(lit, start.cm!.light1!.activeSelf);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(66, 0, true)]
    [InlineData(-1, 0, true)] // a number that indexes nothing places car 0, like one past the roster
    public void TheStoredCarNumberIsKeptInRange(int stored, int placed, bool rewritten)
    {
        ProgressStore.SetInt(StoreKeys.ChosenCar, stored);
        StartCtrl start = Load("main");
        Assert.Equal(placed, start.dcar);
        Assert.Same(GameObject.Find("car")!.GetComponent<Carmain>(), start.cm);
        // A number out of range is also corrected in the store: 66 is read back as 0 afterwards,
        // while a valid number stays as it was.
        Assert.Equal(rewritten ? placed : stored, ProgressStore.GetInt(StoreKeys.ChosenCar));
    }

    [Fact]
    public void ARivalThroughACheckpointRingsNoSquealOfItsOwn()
    {
        StartCtrl start = Load("vs");
        _host.Frame();
        Carmain rival = start.atc!.cm!;
        // Takes the checkpoint nearest to the rival, since several stand on the road at the start.
        GameObject check = EngineObject.FindObjectsOfType<BoxCollider>().Where(c => c.gameObject.CompareTag("Check")).OrderBy(c => Vector3.Distance(c.transform.position, rival.transform.position)).First().gameObject;
        // Held and stripped of its speed, the rival has no reason to squeal from driving, so a
        // playing tyre sound could only come from the checkpoint.
        rival.dontRun = true;
        rival.transform.position = check.transform.position + Vector3.UnitY * 0.5f;
        rival.rb!.velocity = Vector3.Zero;
        _host.Frames(3);
        // Proves that the checkpoint was counted. Without this the silence below could pass simply
        // because nothing was touched.
        Assert.True(rival.GetComponent<HitChecker>()!.i > 0);
        Assert.False(rival.auds!.isPlaying, "the rival's tyres squeal at a standstill");
    }
}
