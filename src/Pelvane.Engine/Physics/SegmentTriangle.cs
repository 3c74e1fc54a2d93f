/*
 * Measures how near a segment comes to a triangle, returning zero when it passes through.
 * Otherwise Distance takes the smallest of five candidates: each segment end against the triangle,
 * and the segment against each edge. The helpers are pure functions of their points and share no
 * state.
 */
using Jitter2.LinearMath;

namespace Pelvane.Engine;

/// <summary>The shortest distance between a line segment and a triangle.</summary>
internal static class SegmentTriangle
{
    public static float Distance(in JVector p, in JVector q, in JVector a, in JVector b, in JVector c)
    {
        if (Crosses(p, q, a, b, c)) return 0f;
        // Apart, the closest points lie on an end of the segment or on an edge of the triangle.
        float best = MathF.Min(PointTriangle(p, a, b, c), PointTriangle(q, a, b, c));
        best = MathF.Min(best, SegmentSegment(p, q, a, b));
        best = MathF.Min(best, SegmentSegment(p, q, b, c));
        return MathF.Min(best, SegmentSegment(p, q, c, a));
    }

    /// <summary>Whether the segment passes through the triangle.</summary>
    private static bool Crosses(in JVector p, in JVector q, in JVector a, in JVector b, in JVector c)
    {
        // The normal is left unnormalised, since only signs and a ratio of the products below are
        // used.
        JVector n = JVector.Cross(b - a, c - a);
        float dp = JVector.Dot(p - a, n), dq = JVector.Dot(q - a, n);
        // Both ends lie strictly on one side. An end exactly on the plane gives zero and goes on
        // to the inside test.
        if (dp * dq > 0f) return false;
        float across = dp - dq;
        if (across == 0f) return false; // in the triangle's plane: the edges settle it
        // Where the segment meets the plane: dp = 3 and dq = -1 give 3 / 4, three quarters of the
        // way from p to q.
        JVector x = p + (q - p) * (dp / across);
        return JVector.Dot(JVector.Cross(b - a, x - a), n) >= 0f
               && JVector.Dot(JVector.Cross(c - b, x - b), n) >= 0f
               && JVector.Dot(JVector.Cross(a - c, x - c), n) >= 0f;
    }

    /// <summary>Distance from a point to the nearest point of a triangle (by the triangle's regions).</summary>
    private static float PointTriangle(in JVector p, in JVector a, in JVector b, in JVector c)
    {
        JVector ab = b - a, ac = c - a, ap = p - a;
        float d1 = JVector.Dot(ab, ap), d2 = JVector.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return (p - a).Length();
        JVector bp = p - b;
        float d3 = JVector.Dot(ab, bp), d4 = JVector.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return bp.Length();
        float vc = d1 * d4 - d3 * d2;
        // Beside edge ab. d1 - d3 equals the edge's squared length, so the ratio is the foot's
        // place along it: length 4 with the foot 1 from a gives 4 / (4 + 12) = 0.25.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return (p - (a + ab * (d1 / (d1 - d3)))).Length();
        JVector cp = p - c;
        float d5 = JVector.Dot(ab, cp), d6 = JVector.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return cp.Length();
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return (p - (a + ac * (d2 / (d2 - d6)))).Length();
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return (p - (b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6))))).Length();
        float sum = va + vb + vc;
        // Written as a negated test so that NaN also lands here; a triangle without usable area
        // falls back to its nearest corner.
        if (!(sum > 0f)) return MathF.Min((p - a).Length(), MathF.Min(bp.Length(), cp.Length()));
        // Weights of b and c, with a taking the remainder: va = 2, vb = 1, vc = 1 give 0.25 each
        // and 0.5 for a.
        float v = vb / sum, w = vc / sum;
        return (p - (a + ab * v + ac * w)).Length();
    }

    /// <summary>Distance between two segments.</summary>
    private static float SegmentSegment(in JVector p1, in JVector q1, in JVector p2, in JVector q2)
    {
        JVector d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = JVector.Dot(d1, d1), e = JVector.Dot(d2, d2), f = JVector.Dot(d2, r);
        float s, t;
        // These are squared lengths, so a segment shorter than about 1e-6 counts as a point.
        if (a <= 1e-12f && e <= 1e-12f) return r.Length();
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = JVector.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = JVector.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t follows
                // from it.
                s = denom > 0f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    // Once t is held at an end, the old s no longer fits and is found again for
                    // that end point.
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).Length();
    }
}
