using System.Numerics;
using Pelvane.Courses;
using Pelvane.Courses.Kit;
using Pelvane.Engine;
using Pelvane.Opponents;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Courses;

public class MakeRoadTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public MakeRoadTests()
    {
        ProgressStore.OpenInMemory();
        Physics.gravity = Vector3.Zero;
        HitChecker.lastCheck = null;
        Point.points = new Point?[Point.StartSlots];
        Point.putnum = 0;
        TargetScript.num = 0;
    }

    public void Dispose()
    {
        MakeRoad.Dice = new Random();
        HitChecker.lastCheck = null;
    }

    /// <summary>A bare piece ten metres long that leaves the road two metres to the right (left when mirrored).</summary>
    private static Template Piece(int n) => new("piece" + n, () =>
    {
        var root = new GameObject("piece" + n);
        new GameObject("End", root.transform).transform.localPosition = RoadFrame.Point(new Vector3(2f, 0f, 10f));
        return root;
    });

    private static MakeRoad Road(Template[] pieces, Random dice, bool vs = false, HitChecker? hit = null)
    {
        MakeRoad.Dice = dice;
        var go = new GameObject("road");
        go.transform.SetPositionAndRotation(Vector3.Zero, RoadFrame.Cursor(0f));
        var road = go.AddComponent<MakeRoad>();
        road.Road = pieces;
        road.Checkpoint = KitObjects.Checkpoint;
        road.Target = KitObjects.Target;
        road.VS = vs;
        road.hitCheck = hit;
        return road;
    }

    private static Template[] Pieces(int n) => Enumerable.Range(0, n).Select(Piece).ToArray();

    private static List<GameObject> Checkpoints() => EngineObject.FindObjectsOfType<BoxCollider>()
        .Where(c => c.gameObject.name == "Checkpoint")
        .Select(c => c.gameObject)
        .OrderBy(g => g.transform.position.Z)
        .ToList();

    [Theory]
    [InlineData(3, "0,1,4,5,2,3,4,0,1,5", 4)] // index 2 is the hairpin, plain (4) or mirrored (5)
    [InlineData(1, "0,1,1,0,1,0,0,1,1,1", 0)] // one template: every piece is Road[0], on either side
    [InlineData(2, "0,1,2,3,3,2,1,0,2,3", 0)] // fewer than three templates: never a hairpin
    [InlineData(9, "17,16,4,4,4,5,4,9,11,13", 5)]
    public void EachDrawPicksATemplateAndASideAndHairpinsAreCounted(int templates, string draws, int hairpins)
    {
        var hit = new GameObject("hit").AddComponent<HitChecker>();
        MakeRoad road = Road(Pieces(templates), ScriptedDice.Parse(draws + "," + draws), hit: hit);
        _host.Frame();

        int[] a = draws.Split(',').Select(int.Parse).ToArray();
        for (int k = 0; k < 10; k++)
        {
            foreach (int slot in new[] { k, 10 + k })
            {
                GameObject piece = road.index[slot]!;
                Assert.Equal("piece" + a[k] / 2, piece.name);
                Assert.Equal(a[k] % 2 == 1, piece.transform.localScale.Y < 0f);
                Assert.Equal(1f, piece.transform.localScale.X);
                Assert.Equal(1f, piece.transform.localScale.Z);
            }
        }
        // The count is the last chunk's, not a running total.
        Assert.Equal(hairpins, hit.pinturn);
    }

    [Theory]
    [InlineData("0", 40f)]   // every piece turns the road 2 m right
    [InlineData("1", -40f)]  // mirrored: 2 m left
    [InlineData("0,1", 0f)]
    public void TheCursorFollowsEachPieceEndAndEveryChunkEndsInACheckpoint(string pattern, float endX)
    {
        int[] one = pattern.Split(',').Select(int.Parse).ToArray();
        MakeRoad road = Road(Pieces(1), new ScriptedDice(Enumerable.Range(0, 20).Select(k => one[k % one.Length])));
        _host.Frame();

        Assert.Equal((20, 0, 1), (road.j, road.u, road.length));
        Assert.Equal(endX, road.transform.position.X, 3);
        Assert.Equal(200f, road.transform.position.Z, 3);
        // The cursor keeps the road frame, up along its X axis, whatever was mirrored.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitX, road.transform.rotation), Vector3.UnitY) > 0.9999f);
        List<GameObject> checks = Checkpoints();
        Assert.Equal(2, checks.Count);
        Assert.Equal(endX / 2f, checks[0].transform.position.X, 3);
        Assert.Equal(100f, checks[0].transform.position.Z, 3);
        Assert.Equal(road.transform.position, checks[1].transform.position);
        Assert.All(checks, c => Assert.Equal("Check", c.tag));
    }

    [Fact]
    public void ChunksAreLaidOnEnteringACheckpointAndTheOldestGoesOnLeavingIt()
    {
        HitChecker car = CheckerProbe.Build(new Vector3(0f, 1f, 5f));
        MakeRoad road = Road(Pieces(4), new Random(7), hit: car);
        car.mk = road;
        _host.Frame();

        // What the car does, the chunks standing (by first ring slot), and the write and oldest slots after it.
        var cycle = new (string move, int checkpoint, int[] standing, int j, int u)[]
        {
            ("start", 0, new[] { 0, 10 }, 20, 0),
            ("enter", 1, new[] { 0, 10, 20 }, 0, 0),
            ("leave", 1, new[] { 10, 20 }, 0, 10),
            ("enter", 2, new[] { 10, 20, 0 }, 10, 10),
            ("leave", 2, new[] { 20, 0 }, 10, 20),
            ("enter", 3, new[] { 20, 0, 10 }, 20, 20),
            ("leave", 3, new[] { 0, 10 }, 20, 0),
        };
        GameObject? previous = null;
        var seen = new List<GameObject>(); // every checkpoint laid so far, in road order
        foreach (var (move, n, standing, j, u) in cycle)
        {
            seen.AddRange(Checkpoints().Where(c => !seen.Contains(c)));
            if (move != "start")
            {
                GameObject check = seen[n - 1];
                Vector3 at = check.transform.position + new Vector3(0f, 1f, 0.3f);
                car.Place(move == "enter" ? at : at + new Vector3(0f, 0f, 8f));
                _host.Frame();
                previous = check;
            }
            foreach (int slot in new[] { 0, 10, 20 })
            {
                bool laid = standing.Contains(slot);
                for (int k = slot; k < slot + 10; k++) Assert.True(laid == (road.index[k] != null), $"after {move} {n}: slot {k}");
            }
            Assert.Equal((j, u), (road.j, road.u));
            // Every standing chunk ends in a checkpoint that still counts.
            foreach (int slot in standing)
            {
                Vector3 end = road.index[slot + 9]!.transform.Find("End")!.position;
                Assert.True(Checkpoints().Any(c => Vector3.Distance(c.transform.position, end) < 0.01f && c.CompareTag("Check")), $"after {move} {n}: no checkpoint after slot {slot}");
            }
            if (move == "leave")
            {
                // The passed checkpoint is a visible wall now, and never counts again.
                Assert.True(previous!.GetComponent<MeshRenderer>()!.enabled);
                Assert.False(previous.GetComponent<BoxCollider>()!.isTrigger);
                Assert.Equal("Untagged", previous.tag);
            }
        }
        Assert.Equal(3, car.i);
    }

    [Theory]
    [InlineData(false, 21 + 2 + 1, 0)] // the hairpins of chunk B, which lies ahead; the player untags the checkpoint
    [InlineData(true, 21 + 1, 21)]     // the rival has laid chunk C already, and the count is C's
    public void TwoCarsThroughOneCheckpointLayOneChunk(bool rivalFirst, int playerBonus, int rivalBonus)
    {
        static void Vs(HitChecker c) => c.dbp = true;
        HitChecker player = CheckerProbe.Build(new Vector3(-1.5f, 1f, 5f), wire: Vs);
        HitChecker rival = CheckerProbe.Build(new Vector3(1.5f, 1f, 5f), auto: true, wire: c => { Vs(c); c.free = true; });
        // Chunk A has no hairpin, chunk B two, chunk C one.
        MakeRoad road = Road(Pieces(3), ScriptedDice.Parse("0,0,0,0,0,0,0,0,0,0,4,4,0,0,0,0,0,0,0,0,5,1,1,1,1,1,1,1,1,1"), vs: true, hit: player);
        player.mk = road;
        rival.mk = road;
        _host.Frame();
        _host.Frame();
        Assert.Equal(2, player.pinturn);
        GameObject check = Checkpoints()[0];
        Vector3 at = check.transform.position + new Vector3(0f, 1f, 0.3f);

        foreach (HitChecker car in rivalFirst ? new[] { rival, player } : new[] { player, rival })
        {
            float side = car == player ? -1.5f : 1.5f;
            car.Place(at + new Vector3(side, 0f, 0f));
            _host.Frame();
            car.Place(at + new Vector3(side, 0f, 8f));
            _host.Frame();
        }

        Assert.Equal(0, road.j);          // one chunk more, whoever came first
        Assert.Equal(0, road.u);          // and nothing destroyed in a battle
        Assert.Equal(40 + playerBonus, player.time);
        Assert.Equal(40 + rivalBonus, rival.time);
        Assert.Equal((1, rivalFirst ? 1 : 0), (player.i, rival.i));
        Assert.Equal("Untagged", check.tag);
        Assert.True(check.GetComponent<BoxCollider>()!.isTrigger);
        Assert.False(check.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void ARivalsCheckpointKeepsItsTagSoThePlayerStillGetsTheBonus()
    {
        HitChecker rival = CheckerProbe.Build(new Vector3(1.5f, 1f, 5f), auto: true, wire: c => { c.dbp = true; c.free = true; });
        MakeRoad road = Road(Pieces(1), new Random(3), vs: true);
        rival.mk = road;
        _host.Frame();
        GameObject check = Checkpoints()[0];
        rival.Place(check.transform.position + new Vector3(0f, 1f, 0.3f));
        _host.Frame();
        rival.Place(check.transform.position + new Vector3(0f, 1f, 9f));
        _host.Frame();
        Assert.Equal("Check", check.tag);
        Assert.Same(check.GetComponent<BoxCollider>(), HitChecker.lastCheck);
    }

    [Fact]
    public void EveryPieceStartGetsAWaypointAndTheRingOverwritesItsOldest()
    {
        MakeRoad road = Road(Pieces(2), new Random(11), vs: true);
        _host.Frame();
        Assert.Equal((MakeRoad.RingFor(road.Road), 20), (Point.points.Length, Point.putnum));

        // Three more chunks through a ring of 25: the last five waypoints take the first five slots.
        Point.points = new Point?[25];
        Point.putnum = 0;
        for (int chunk = 0; chunk < 3; chunk++) road.SetRoad();
        _host.Frame();
        Assert.Equal(5, Point.putnum);
        for (int s = 0; s < 25; s++)
        {
            int n = s < 5 ? 45 + s : 20 + s; // the n-th piece start of the road, ten metres apart
            Point p = Point.points[s]!;
            Assert.True(p != null, $"slot {s} is empty or destroyed");
            Assert.Equal(10f * n, p.transform.position.Z, 2);
            Assert.Equal("Target" + n, p.name);
        }
    }

    /// <summary>The checkpoint at the end of a chunk whose last piece is <paramref name="last"/>.</summary>
    private static GameObject CheckAfter(GameObject last)
    {
        Vector3 end = last.transform.Find("End")!.position;
        return Checkpoints().First(c => Vector3.Distance(c.transform.position, end) < 0.01f);
    }

    /// <summary>Drives a probe into a checkpoint and out beyond it, along the road, once the road laid last has
    /// joined the physics (it does over a few steps).</summary>
    private void Through(HitChecker car, GameObject check)
    {
        _host.Frames(50);
        Vector3 ahead = check.transform.forward, up = Vector3.Transform(Vector3.UnitX, check.transform.rotation);
        car.Place(check.transform.position + up + ahead * 0.3f);
        _host.Frame();
        car.Place(check.transform.position + up + ahead * 8f);
        _host.Frame();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AVsRoadOfTheKitKeepsEveryChunkACarHasNotPassedWithItsWaypoints(int seed)
    {
        static void Vs(HitChecker c) => c.dbp = true;
        HitChecker leader = CheckerProbe.Build(new Vector3(-1.5f, 1f, 5f), wire: Vs);
        HitChecker trailer = CheckerProbe.Build(new Vector3(1.5f, 1f, 5f), auto: true, wire: c => { Vs(c); c.free = true; });
        MakeRoad road = Road(RoadKit.DownhillRandom(), new Random(seed), vs: true, hit: leader);
        leader.mk = road;
        trailer.mk = road;
        _host.Frame();
        var chunks = new List<GameObject[]>(); // every chunk laid, in road order
        void Note()
        {
            foreach (int slot in new[] { 0, 10, 20 })
                if (road.index[slot] is { } first && !chunks.Any(c => c[0] == first)) chunks.Add(road.index.Skip(slot).Take(10).Select(p => p!).ToArray());
        }
        bool Standing(int chunk) => chunks[chunk].All(p => p != null); // destroyed objects compare equal to null
        Note();
        chunks.Sort((a, b) => a[0].transform.position.Y > b[0].transform.position.Y ? -1 : 1); // downhill: road order

        // The leader passes three checkpoints; the trailer stays on the grid, in the first chunk.
        for (int k = 0; k < 3; k++)
        {
            Through(leader, CheckAfter(chunks[k][9]));
            Note();
        }
        _host.Frames(100);
        Assert.Equal(5, chunks.Count);
        Assert.All(Enumerable.Range(0, 5), k => Assert.True(Standing(k), $"chunk {k} went with a car still on it"));
        // Every waypoint standing is in the ring, where the marker of the car behind will find it.
        List<Point> waypoints = EngineObject.FindObjectsOfType<Point>();
        Assert.True(waypoints.Count > 5 * 10, $"{waypoints.Count} waypoints");
        Assert.All(waypoints, p => Assert.Contains(p, Point.points));

        // Once the trailer has passed them too, the chunks behind both cars go.
        for (int k = 0; k < 3; k++) Through(trailer, CheckAfter(chunks[k][9]));
        _host.Frames(200);
        Assert.False(Standing(0), "a chunk both cars have passed stays");
        Assert.All(Enumerable.Range(3, 2), k => Assert.True(Standing(k), $"chunk {k} ahead went"));

        // A leader ever further ahead: at most the kept chunks stand, and a car on the oldest is put on the next.
        for (int k = 3; k < 3 + MakeRoad.KeptChunks; k++)
        {
            Through(leader, CheckAfter(chunks[k][9]));
            Note();
            _host.Frames(60);
            Assert.True(Enumerable.Range(0, chunks.Count).Count(Standing) <= MakeRoad.KeptChunks, $"{Enumerable.Range(0, chunks.Count).Count(Standing)} chunks stand");
            int on = Enumerable.Range(0, chunks.Count).First(Standing);
            Assert.True(Vector3.Distance(trailer.cm!.transform.position, chunks[on][0].transform.position) < MakeRoad.InUseDistance || on <= 3,
                $"the trailer was left behind the road, on chunk {on}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OnTheKitTheCountIsTheHairpinsLaidInTheNewestChunk(int seed)
    {
        var hit = new GameObject("hit").AddComponent<HitChecker>();
        MakeRoad road = Road(RoadKit.DownhillRandom(), new Random(seed), hit: hit);
        _host.Frame();
        for (int chunk = 0; chunk < 4; chunk++)
        {
            int slot = road.j == 0 ? 20 : road.j - 10;
            int laid = Enumerable.Range(slot, 10).Count(k => road.index[k]!.name.StartsWith("hairpin"));
            Assert.Equal(laid, hit.pinturn);
            road.SetRoad();
        }
    }
}
