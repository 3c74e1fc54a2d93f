using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Courses.Roads;

/// <summary>
/// A driving line through a course as a closed chain of points: where a scripted driver should go next, and how
/// sharply the line bends ahead.
/// </summary>
public sealed class RoadGuide : Behaviour
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _distance = Array.Empty<float>();

    public IReadOnlyList<Vector3> Points => _points;

    public float Length { get; private set; }

    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        _points = points.ToArray();
        _distance = new float[_points.Length];
        float d = 0f;
        for (int i = 1; i < _points.Length; i++)
        {
            d += Vector3.Distance(_points[i - 1], _points[i]);
            _distance[i] = d;
        }
        Length = d + (_points.Length > 1 ? Vector3.Distance(_points[^1], _points[0]) : 0f);
    }

    /// <summary>The index of the point nearest to <paramref name="p"/>, searched around <paramref name="hint"/> first.</summary>
    public int Nearest(Vector3 p, int hint)
    {
        int n = _points.Length;
        if (n == 0) return 0;
        int best = Math.Clamp(hint, 0, n - 1);
        float bestD = Vector3.DistanceSquared(_points[best], p);
        // Look a window ahead and behind the last place; a wide miss (after a reset) scans everything.
        for (int k = -10; k <= 40; k++)
        {
            int i = ((hint + k) % n + n) % n;
            float d = Vector3.DistanceSquared(_points[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        if (bestD > 30f * 30f)
        {
            for (int i = 0; i < n; i++)
            {
                float d = Vector3.DistanceSquared(_points[i], p);
                if (d < bestD) { bestD = d; best = i; }
            }
        }
        return best;
    }

    /// <summary>The point <paramref name="metres"/> along the line after point <paramref name="index"/>.</summary>
    public Vector3 Ahead(int index, float metres)
    {
        int n = _points.Length;
        if (n == 0) return Vector3.Zero;
        Vector3 p = _points[index];
        int i = index;
        while (metres > 0f)
        {
            int j = (i + 1) % n;
            float seg = Vector3.Distance(_points[i], _points[j]);
            if (seg >= metres) return Vector3.Lerp(_points[i], _points[j], seg <= 0f ? 0f : metres / seg);
            metres -= seg;
            i = j;
            if (i == index) break;
        }
        return p;
    }

    /// <summary>The tightest turning radius of the line within <paramref name="metres"/> ahead (large on straights).</summary>
    public float TightestRadius(int index, float metres)
    {
        int n = _points.Length;
        float best = 10000f;
        if (n < 3) return best;
        float travelled = 0f;
        int i = index;
        while (travelled < metres)
        {
            Vector3 a = Ahead(i, 0f), b = Ahead(i, 4f), c = Ahead(i, 8f);
            float r = Radius(a, b, c);
            if (r < best) best = r;
            travelled += 4f;
            i = Step(i, 4f);
        }
        return best;
    }

    private int Step(int index, float metres)
    {
        int n = _points.Length, i = index;
        while (metres > 0f)
        {
            int j = (i + 1) % n;
            metres -= Vector3.Distance(_points[i], _points[j]);
            i = j;
        }
        return i;
    }

    /// <summary>Radius of the circle through three points on the ground plane.</summary>
    public static float Radius(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 p = new(a.X, a.Z), q = new(b.X, b.Z), r = new(c.X, c.Z);
        float ab = Vector2.Distance(p, q), bc = Vector2.Distance(q, r), ca = Vector2.Distance(r, p);
        float area2 = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X));
        if (area2 < 1e-6f) return 10000f;
        return ab * bc * ca / (2f * area2);
    }
}
