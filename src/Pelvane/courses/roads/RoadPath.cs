using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Courses.Roads;

/// <summary>
/// The centre line of a road, built from straights and arcs with a rise, and sampled every couple of metres.
/// Headings turn smoothly; grades change over a short vertical curve so slopes blend into each other
/// (a curve of zero length makes a kicker for a jump). Banking leans the road into bends.
/// </summary>
public sealed class RoadPath
{
    /// <summary>One point of the centre line with its frame: forward along the road, right across it.</summary>
    public readonly record struct Sample(float Distance, Vector3 Position, float Heading, float Grade, float Bank, float Curvature)
    {
        public Vector3 Forward
        {
            get
            {
                float h = Heading * Mathf.Deg2Rad;
                var f = new Vector3(MathF.Sin(h), Grade, MathF.Cos(h));
                return Vector3.Normalize(f);
            }
        }

        /// <summary>Across the road to the right, tilted by the bank.</summary>
        public Vector3 Right
        {
            get
            {
                float h = Heading * Mathf.Deg2Rad;
                Vector3 flat = new(MathF.Cos(h), 0f, -MathF.Sin(h));
                float b = Bank * Mathf.Deg2Rad;
                return Vector3.Normalize(flat * MathF.Cos(b) + new Vector3(0f, -MathF.Sin(b), 0f));
            }
        }

        public Vector3 Up => Vector3.Normalize(Vector3.Cross(Forward, Right));

        public Quaternion Rotation => Quaternion.LookRotation(Forward, Up);
    }

    private readonly List<Segment> _segments = new();
    private Vector3 _start;
    private float _startHeading;
    private float _startGrade;

    private sealed record Segment(float Length, float Degrees, float Rise, float Blend, float Bank, bool FlatEnd = false);

    public RoadPath(Vector3 start, float headingDegrees, float startGrade = 0f)
    {
        _start = start;
        _startHeading = headingDegrees;
        _startGrade = startGrade;
    }

    /// <summary>A straight of <paramref name="length"/> metres rising <paramref name="rise"/> metres (negative falls).</summary>
    /// <param name="flatEnd">End level (grade 0), easing out over the last <paramref name="blend"/> metres.</param>
    public RoadPath Straight(float length, float rise = 0f, float blend = 20f, bool flatEnd = false)
    {
        _segments.Add(new Segment(length, 0f, rise, blend, 0f, flatEnd));
        return this;
    }

    /// <summary>An arc of <paramref name="radius"/> turning <paramref name="degrees"/> (positive turns right).</summary>
    public RoadPath Arc(float radius, float degrees, float rise = 0f, float blend = 20f, float bank = 4f, bool flatEnd = false)
    {
        float length = MathF.Abs(degrees) * Mathf.Deg2Rad * radius;
        _segments.Add(new Segment(length, degrees, rise, blend, MathF.Sign(degrees) * bank, flatEnd));
        return this;
    }

    public float Length => _segments.Sum(s => s.Length);

    /// <summary>Samples the centre line about every <paramref name="step"/> metres (never across a segment joint).</summary>
    public List<Sample> Samples(float step = 2f)
    {
        var samples = new List<Sample>();
        Vector3 pos = _start;
        float heading = _startHeading, grade = _startGrade, bank = 0f, dist = 0f;
        samples.Add(new Sample(0f, pos, heading, grade, 0f, 0f));
        foreach (Segment seg in _segments)
        {
            if (seg.Length <= 0f) continue;
            int n = Math.Max(1, (int)MathF.Ceiling(seg.Length / step));
            float ds = seg.Length / n;
            float fromGrade = grade, fromBank = bank;
            float blend = MathF.Max(0.01f, MathF.Min(seg.Blend, seg.Length * 0.5f));
            float turnPerMetre = seg.Degrees / seg.Length;
            // The grade ramps from the incoming one over the blend, then holds the value that keeps the rise exact
            // (and with a flat end eases back to level over the last blend).
            float blendOut = seg.FlatEnd ? MathF.Min(blend, seg.Length - blend) : 0f;
            float hold = (seg.Rise - blend * fromGrade * 0.5f) / (seg.Length - blend * 0.5f - blendOut * 0.5f);
            for (int i = 1; i <= n; i++)
            {
                float s0 = (i - 1) * ds, s1 = i * ds;
                float g0 = GradeAt(s0), g1 = GradeAt(s1);
                float h0 = heading + turnPerMetre * s0, h1 = heading + turnPerMetre * s1;
                float hm = (h0 + h1) * 0.5f * Mathf.Deg2Rad;
                pos += new Vector3(MathF.Sin(hm) * ds, (g0 + g1) * 0.5f * ds, MathF.Cos(hm) * ds);
                float bankHere = Mathf.Lerp(fromBank, seg.Bank, MathF.Min(1f, s1 / MathF.Max(blend, 10f)));
                // Ease the bank out over the last stretch of a bend.
                float toEnd = seg.Length - s1;
                if (seg.Bank != 0f && toEnd < 10f) bankHere *= MathF.Max(seg.FlatEnd ? 0f : 0.3f, toEnd / 10f);
                samples.Add(new Sample(dist + s1, pos, h1, g1, bankHere, turnPerMetre));
            }
            heading += seg.Degrees;
            grade = GradeAt(seg.Length);
            bank = samples[^1].Bank;
            dist += seg.Length;

            float GradeAt(float s)
            {
                if (s < blend) return fromGrade + (hold - fromGrade) * (s / blend);
                if (blendOut > 0f && s > seg.Length - blendOut) return hold * (seg.Length - s) / blendOut;
                return hold;
            }
        }
        return samples;
    }
}
