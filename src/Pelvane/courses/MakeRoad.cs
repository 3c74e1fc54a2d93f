using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pelvane.Courses.Kit;
using Pelvane.Engine;
using Pelvane.Opponents;

namespace Pelvane.Courses;

/// <summary>
/// The endless road: lays chunks of ten random road pieces end to end from its own transform (the laying cursor),
/// each chunk ending in a checkpoint, and destroys the oldest chunk when asked. In VS it drops a waypoint target at
/// every piece start. Index 2 of <see cref="Road"/> is the hairpin; hairpins ahead are counted for the time bonus.
/// The checkpoint at a chunk's start and the waypoint targets laid with it go when the chunk goes. In a VS race no
/// run checker removes road (the other car may still be on it), so a chunk whose ring slot comes round again
/// leaves the ring and stays until every car of the race has passed its end checkpoint and none is near it: the
/// road is endless, the scene is not. At most <see cref="KeptChunks"/> chunks stand; a car so far behind that its
/// chunk must go for the road ahead is put on at the start of the next one.
/// </summary>
public class MakeRoad : Behaviour
{
    public Template[] Road = Array.Empty<Template>();
    public Template? Checkpoint;
    public Template? Target;
    public HitChecker? hitCheck;
    public bool VS;
    public int length;
    public int j;
    public int u;
    public GameObject?[] index = new GameObject?[30];

    /// <summary>The random source of the piece choice (tests give a seeded one).</summary>
    public static Random Dice { get; set; } = new();

    /// <summary>A chunk is still in use while a car is this close to one of its pieces.</summary>
    public const float InUseDistance = 70f;

    /// <summary>
    /// Most chunks standing at once: the three of the piece ring, and three more behind for a car that far behind
    /// the leader (about a minute at racing pace). The waypoint ring holds every waypoint of this many chunks.
    /// </summary>
    public const int KeptChunks = 6;

    /// <summary>
    /// Slots of the waypoint ring for a road of these pieces: every waypoint of <see cref="KeptChunks"/> chunks of
    /// its busiest piece (the target at its start and the waypoints inside it), so the ring never laps a waypoint
    /// of a chunk still standing and the pace marker of a car far behind never jumps ahead.
    /// </summary>
    public static int RingFor(IEnumerable<Template> road)
        => KeptChunks * 10 * (1 + road.Select(RoadKit.WaypointsIn).DefaultIfEmpty(0).Max());

    /// <summary>One chunk laid: its pieces, the checkpoint it starts at and its targets, and what crossed its end.</summary>
    private sealed class Chunk
    {
        public readonly List<GameObject> objects = new();
        /// <summary>Ring slot of its first piece, or -1 once it has left the piece ring.</summary>
        public int slot;
        /// <summary>The checkpoints at its start and at its end.</summary>
        public Collider? start, end;
        /// <summary>The waypoint at its first piece.</summary>
        public Point? first;
        /// <summary>Its end checkpoint has laid the road beyond.</summary>
        public bool laid;
        /// <summary>The run checkers whose cars have entered its end checkpoint.</summary>
        public readonly List<HitChecker> passed = new();
    }

    // Every chunk standing, oldest first.
    private readonly List<Chunk> _standing = new();
    private GameObject? _startCheck;

    protected override void Start()
    {
        j = 0;
        u = 0;
        length = Road.Length;
        Point.putnum = 0;
        int slots = RingFor(Road);
        if (Point.points.Length != slots) Point.points = new Point?[slots];
        // The slots not yet written must not send a pace marker to the waypoints of the last race.
        Array.Clear(Point.points);
        SetRoad();
        SetRoad();
        CompileAhead();
    }

    private static bool _compiled;

    /// <summary>
    /// Compiles every method of the road and of its closures while the scene loads. The game compiles each method
    /// optimised on its first call, which takes a while: the third chunk, the first to lay road from a checkpoint,
    /// and the first chunk to leave the ring would otherwise compile theirs mid-race, a millisecond or more each.
    /// </summary>
    private static void CompileAhead()
    {
        if (_compiled) return;
        _compiled = true;
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (Type type in typeof(MakeRoad).GetNestedTypes(BindingFlags.NonPublic).Prepend(typeof(MakeRoad)))
            foreach (MethodInfo method in type.GetMethods(all))
                if (!method.IsAbstract && !method.ContainsGenericParameters) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        // And what puts a car left a chunk behind back on the road, which may first happen half an hour into a race.
        foreach (MethodInfo method in typeof(AutoCar3).GetMethods(all))
            if (method.Name is nameof(AutoCar3.PutOnRoad) or nameof(AutoCar3.PlaceAt)) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(EngineObject).GetProperty(nameof(EngineObject.name))!.GetMethod!.MethodHandle);
        // The scene's queue of timed destroys (object and time pairs) first grows when the first chunk goes; a list of
        // the same shape shares its code.
        new List<(object?, float)>(0).Add((null, 0f));
    }

    /// <summary>Lays one chunk of ten pieces and a checkpoint from the cursor.</summary>
    public virtual void SetRoad()
    {
        if (hitCheck is not null) hitCheck.pinturn = 0;
        ClearSlot(j);
        var chunk = new Chunk { slot = j };
        // The checkpoint this chunk starts at goes when the chunk goes.
        if (_startCheck is not null)
        {
            chunk.objects.Add(_startCheck);
            chunk.start = _startCheck.GetComponent<Collider>();
        }
        for (int k = 0; k < 10; k++)
        {
            int a = Dice.Next(2 * length);
            if (VS && Target?.Instantiate(transform.position, transform.rotation) is { } target)
            {
                chunk.objects.Add(target);
                chunk.first ??= target.GetComponent<Point>();
            }
            GameObject piece = Road[a / 2].Instantiate(transform.position, transform.rotation);
            index[j + k] = piece;
            chunk.objects.Add(piece);
            if (a / 2 == 2 && hitCheck is not null) hitCheck.pinturn += 1;
            if (a % 2 == 1)
            {
                var s = piece.transform.localScale;
                piece.transform.localScale = new Vector3(s.X, -s.Y, s.Z);
            }
            Transform? end = piece.transform.Find("End");
            if (end is not null) transform.SetPositionAndRotation(end.position, end.rotation);
        }
        j += 10;
        if (j == 30) j = 0;
        _startCheck = Checkpoint?.Instantiate(transform.position, transform.rotation);
        chunk.end = _startCheck?.GetComponent<Collider>();
        _standing.Add(chunk);
        KeepWithin();
        _collectAt = Time.time + CollectAfterSeconds;
    }

    /// <summary>
    /// How long after a chunk is laid the garbage collector is run, its colliders having joined the physics by then.
    /// A chunk leaves thousands of long-lived objects (pieces, colliders, their triangle shapes). Left to itself the
    /// runtime collects every eight chunks or so, in whichever frame tips it over its budget, most often the one that
    /// lays a chunk, and copies all of them at once: a frame of 10 to 20 ms. Collected in a quiet frame after each
    /// chunk, only one chunk's objects move, the laying frames never collect, and no frame stalls.
    /// </summary>
    public const float CollectAfterSeconds = 1f;

    private float _collectAt = float.PositiveInfinity;

    /// <summary>The quiet-frame collection after a chunk, when it is due.</summary>
    private void CollectWhenDue()
    {
        if (Time.time < _collectAt) return;
        _collectAt = float.PositiveInfinity;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
    }

    /// <summary>
    /// Whether a car entering <paramref name="check"/> lays the next chunk: only the first car at one of this
    /// road's checkpoints does, however far behind the other comes (any other collider: yes).
    /// </summary>
    public bool Lays(Collider check)
    {
        Chunk? chunk = EndingAt(check);
        // The end of a chunk that has gone: every car was past it, and the first of them laid the road.
        if (chunk is null) return !_standing.Exists(c => c.start == check);
        if (chunk.laid) return false;
        chunk.laid = true;
        return true;
    }

    /// <summary>A car's run checker entered <paramref name="check"/>: if it ends a chunk, that car has passed it.</summary>
    public void Passed(Collider check, HitChecker car)
    {
        if (EndingAt(check) is { } chunk && !chunk.passed.Contains(car)) chunk.passed.Add(car);
    }

    private Chunk? EndingAt(Collider check)
    {
        foreach (Chunk c in _standing)
            if (c.end == check) return c;
        return null;
    }

    /// <summary>
    /// Before a ring slot is laid again: a chunk still standing there (nobody removed it) leaves the ring and waits
    /// until every car has passed it and none is near it; then it goes.
    /// </summary>
    private void ClearSlot(int slot)
    {
        for (int k = slot; k < slot + 10; k++) index[k] = null;
        Chunk? chunk = _standing.Find(c => c.slot == slot);
        if (chunk is null) return;
        chunk.slot = -1;
        ReleaseWaiting();
    }

    private float _nextWaitingCheck;

    private void ReleaseWaiting()
    {
        List<HitChecker> cars = Racers();
        for (int w = _standing.Count - 1; w >= 0; w--)
        {
            Chunk chunk = _standing[w];
            if (chunk.slot >= 0 || InUse(chunk, cars)) continue;
            Release(chunk);
        }
    }

    /// <summary>A chunk out of the ring is in use until every car has passed its end, and while a car is near it.</summary>
    private bool InUse(Chunk chunk, List<HitChecker> cars)
    {
        foreach (HitChecker car in cars)
            if (!chunk.passed.Contains(car) || Near(chunk, car)) return true;
        return false;
    }

    private void Release(Chunk chunk)
    {
        _standing.Remove(chunk);
        foreach (GameObject g in chunk.objects)
            if (g != null) _leaving.Enqueue(g); // destroyed objects compare equal to null
    }

    /// <summary>
    /// At most <see cref="KeptChunks"/> chunks stand. Past that the oldest goes all the same, and a car still on it
    /// (that far behind the leader) is put on the road at the start of the next chunk, its pace marker with it.
    /// </summary>
    private void KeepWithin()
    {
        while (_standing.Count > KeptChunks && _standing[0].slot < 0)
        {
            Chunk oldest = _standing[0], next = _standing[1];
            foreach (HitChecker car in Racers())
            {
                if (oldest.passed.Contains(car) || !Near(oldest, car) || car.cm is not { } cm) continue;
                Log.Info($"{cm.name} a chunk behind the road kept; put on at the next chunk");
                AutoCar3? driver = cm.GetComponent<AutoCar3>();
                int slot = next.first is { } first ? Array.IndexOf(Point.points, first) : -1;
                if (driver is not null && slot >= 0) driver.PutOnRoad(slot);
                else if (next.start is { } start) AutoCar3.PlaceAt(cm, start.transform);
            }
            Release(oldest);
        }
    }

    private List<HitChecker>? _cars;

    /// <summary>The run checkers of the cars on this road.</summary>
    private List<HitChecker> Racers()
    {
        // Found again only when one has gone (a search of the whole scene per chunk would cost a frame).
        if (_cars is null || _cars.Exists(c => c == null)) _cars = FindObjectsOfType<HitChecker>().FindAll(c => c.mk == this && c.cm != null);
        return _cars;
    }

    /// <summary>Whether the car is near one of the chunk's pieces.</summary>
    private bool Near(Chunk chunk, HitChecker car)
    {
        if (car.cm is not { } cm || cm == null) return false;
        float near = InUseDistance * InUseDistance;
        Vector3 p = cm.transform.position;
        foreach (GameObject piece in chunk.objects)
        {
            if (piece == null || piece.transform.Find("End") is not { } end) continue;
            if (Vector3.DistanceSquared(p, piece.transform.position) < near || Vector3.DistanceSquared(p, end.position) < near) return true;
        }
        return false;
    }

    // Road left behind goes a piece per frame: removing a whole chunk's colliders at once would stall the frame.
    private readonly Queue<GameObject> _leaving = new();

    protected override void Update()
    {
        CollectWhenDue();
        if (Time.time >= _nextWaitingCheck && _standing.Exists(c => c.slot < 0))
        {
            _nextWaitingCheck = Time.time + 1f;
            ReleaseWaiting();
        }
        while (_leaving.Count > 0)
        {
            GameObject gone = _leaving.Dequeue();
            if (gone == null) continue;
            Destroy(gone);
            break;
        }
    }

    /// <summary>Destroys the ten pieces of the oldest standing chunk.</summary>
    public void Destroy_Road()
    {
        for (int k = u; k < u + 10; k++) index[k] = null;
        if (_standing.Find(c => c.slot == u) is { } chunk) Release(chunk);
        u += 10;
        if (u == 30) u = 0;
    }
}
