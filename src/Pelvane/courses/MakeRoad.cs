using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pelvane.Engine;

namespace Pelvane.Courses;

/// <summary>
/// The endless road: lays chunks of ten random road pieces end to end from its own transform (the laying cursor),
/// each chunk ending in a checkpoint, and destroys the oldest chunk when asked. In VS it drops a waypoint target at
/// every piece start. Index 2 of <see cref="Road"/> is the hairpin; hairpins ahead are counted for the time bonus.
/// The checkpoint at a chunk's start and the waypoint targets laid with it go when the chunk goes. In a VS race no
/// run checker removes road (the other car may still be on it), so a chunk whose ring slot comes round again
/// leaves the ring and is removed once no car is near it: the road is endless, the scene is not.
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

    // Per ring slot of ten pieces: the checkpoint at the chunk's start and the targets laid with it.
    private readonly List<GameObject>[] _extras = { new(), new(), new() };
    private GameObject? _startCheck;

    protected override void Start()
    {
        j = 0;
        u = 0;
        length = Road.Length;
        Point.putnum = 0;
        if (Point.points.Length != Point.FreeRoadSlots) Point.points = new Point?[Point.FreeRoadSlots];
        SetRoad();
        SetRoad();
        // The first chunk to leave the ring runs these for the first time, mid-race; compile them while the
        // scene loads instead (the game compiles every method optimised on its first call, which takes a while).
        foreach (string method in new[] { nameof(ReleaseWaiting), nameof(InUse) })
            RuntimeHelpers.PrepareMethod(typeof(MakeRoad).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Instance)!.MethodHandle);
    }

    /// <summary>Lays one chunk of ten pieces and a checkpoint from the cursor.</summary>
    public virtual void SetRoad()
    {
        if (hitCheck is not null) hitCheck.pinturn = 0;
        ClearSlot(j);
        List<GameObject> extras = _extras[j / 10];
        // The checkpoint this chunk starts at goes when the chunk goes.
        if (_startCheck is not null) extras.Add(_startCheck);
        for (int k = 0; k < 10; k++)
        {
            int a = Dice.Next(2 * length);
            if (VS && Target?.Instantiate(transform.position, transform.rotation) is { } target) extras.Add(target);
            GameObject piece = Road[a / 2].Instantiate(transform.position, transform.rotation);
            index[j + k] = piece;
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
    }

    /// <summary>
    /// Before a ring slot is laid again: a chunk still standing there (nobody removed it) leaves the ring and waits
    /// until no car is near it; then it goes.
    /// </summary>
    private void ClearSlot(int slot)
    {
        var pieces = new List<GameObject>();
        for (int k = slot; k < slot + 10; k++)
        {
            if (index[k] is { } piece && piece != null) pieces.Add(piece); // destroyed objects compare equal to null
            index[k] = null;
        }
        if (pieces.Count == 0) return;
        pieces.AddRange(_extras[slot / 10]);
        _extras[slot / 10] = new List<GameObject>();
        _waiting.Add(pieces);
        ReleaseWaiting();
    }

    // Chunks out of the ring that a car was still near when their slot came round.
    private readonly List<List<GameObject>> _waiting = new();
    private float _nextWaitingCheck;

    private void ReleaseWaiting()
    {
        for (int w = _waiting.Count - 1; w >= 0; w--)
        {
            if (InUse(_waiting[w])) continue;
            foreach (GameObject g in _waiting[w])
                if (g != null) _leaving.Enqueue(g);
            _waiting.RemoveAt(w);
        }
    }

    private List<Vehicle.Carmain>? _cars;

    private bool InUse(List<GameObject> chunk)
    {
        // The cars of the race, found once (a search of the whole scene per chunk would cost a frame).
        if (_cars is null || _cars.Exists(c => c == null)) _cars = FindObjectsOfType<Vehicle.Carmain>();
        float near = InUseDistance * InUseDistance;
        foreach (GameObject piece in chunk)
        {
            if (piece == null || piece.transform.Find("End") is not { } end) continue;
            Vector3 a = piece.transform.position, b = end.position;
            foreach (Vehicle.Carmain car in _cars)
            {
                if (car == null) continue;
                Vector3 p = car.transform.position;
                if (Vector3.DistanceSquared(p, a) < near || Vector3.DistanceSquared(p, b) < near) return true;
            }
        }
        return false;
    }

    private void DestroySlot(int slot)
    {
        for (int k = slot; k < slot + 10; k++)
        {
            if (index[k] is { } piece && piece != null) _leaving.Enqueue(piece);
            index[k] = null;
        }
        foreach (GameObject extra in _extras[slot / 10])
            if (extra != null) _leaving.Enqueue(extra);
        _extras[slot / 10].Clear();
    }

    // Road left behind goes a piece per frame: removing a whole chunk's colliders at once would stall the frame.
    private readonly Queue<GameObject> _leaving = new();

    protected override void Update()
    {
        if (_waiting.Count > 0 && Time.time >= _nextWaitingCheck)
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
        DestroySlot(u);
        u += 10;
        if (u == 30) u = 0;
    }
}
