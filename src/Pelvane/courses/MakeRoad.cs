using Pelvane.Engine;

namespace Pelvane.Courses;

/// <summary>
/// The endless road: lays chunks of ten random road pieces end to end from its own transform (the laying cursor),
/// each chunk ending in a checkpoint, and destroys the oldest chunk when asked. In VS it drops a waypoint target at
/// every piece start. Index 2 of <see cref="Road"/> is the hairpin; hairpins ahead are counted for the time bonus.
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

    protected override void Start()
    {
        j = 0;
        u = 0;
        length = Road.Length;
        Point.putnum = 0;
        if (Point.points.Length != Point.FreeRoadSlots) Point.points = new Point?[Point.FreeRoadSlots];
        SetRoad();
        SetRoad();
    }

    /// <summary>Lays one chunk of ten pieces and a checkpoint from the cursor.</summary>
    public virtual void SetRoad()
    {
        if (hitCheck is not null) hitCheck.pinturn = 0;
        for (int k = 0; k < 10; k++)
        {
            int a = Dice.Next(2 * length);
            if (VS) Target?.Instantiate(transform.position, transform.rotation);
            GameObject piece = Road[a / 2].Instantiate(transform.position, transform.rotation);
            index[j + k] = piece;
            if (a / 2 == 2 && hitCheck is not null) hitCheck.pinturn += 1;
            if (a % 2 == 1)
            {
                var s = piece.transform.localScale;
                piece.transform.localScale = new System.Numerics.Vector3(s.X, -s.Y, s.Z);
            }
            Transform? end = piece.transform.Find("End");
            if (end is not null) transform.SetPositionAndRotation(end.position, end.rotation);
        }
        j += 10;
        if (j == 30) j = 0;
        Checkpoint?.Instantiate(transform.position, transform.rotation);
    }

    /// <summary>Destroys the ten pieces of the oldest standing chunk.</summary>
    public void Destroy_Road()
    {
        for (int k = u; k < u + 10; k++)
        {
            if (index[k] is { } piece) Destroy(piece);
        }
        u += 10;
        if (u == 30) u = 0;
    }
}
