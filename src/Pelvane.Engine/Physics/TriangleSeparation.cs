using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

/// <summary>
/// A quick, conservative test of whether a convex shape on a moving body lies clearly apart from a triangle of still
/// scenery. The broad phase pairs a car's shapes with every road triangle whose fattened box meets theirs, a few
/// hundred a step, and the full overlap test for each costs far more than this. A pair is only called apart when
/// the shape's extent along the triangle's normal or along one of its edge normals misses the triangle by more than
/// <see cref="Margin"/>, so the full test would have found no contact either and the simulation is unchanged.
/// </summary>
internal static class TriangleSeparation
{
    /// <summary>How far apart (m) the two must lie on an axis; far beyond the rounding of the full test.</summary>
    public const float Margin = 0.05f;

    public static bool Apart(TriangleShape triangle, RigidBodyShape convex)
    {
        RigidBody tb = triangle.RigidBody, cb = convex.RigidBody;
        ref RigidBodyData td = ref tb.Data;
        ref RigidBodyData cd = ref cb.Data;
        TriangleMesh.Triangle t = triangle.Mesh.Indices[triangle.Index];
        ReadOnlySpan<JVector> vertices = triangle.Mesh.Vertices;

        // Everything in the convex body's frame: its shape's support needs no turning, and the positions, however
        // far from the world's origin, are only subtracted once.
        JQuaternion toConvex = JQuaternion.Conjugate(cd.Orientation) * td.Orientation;
        JVector offset = JVector.ConjugatedTransform(td.Position - cd.Position, cd.Orientation);
        JVector a = JVector.Transform(vertices[t.IndexA], toConvex) + offset;
        JVector b = JVector.Transform(vertices[t.IndexB], toConvex) + offset;
        JVector c = JVector.Transform(vertices[t.IndexC], toConvex) + offset;

        JVector ab = b - a, bc = c - b, ca = a - c;
        JVector normal = JVector.Cross(ab, -ca);
        float length = normal.Length();
        if (!(length > 1e-12f)) return false;
        normal *= 1f / length;
        if (ApartAlong(convex, normal, a, b, c)) return true;
        if (ApartAlongEdge(convex, JVector.Cross(ab, normal), a, b, c)
            || ApartAlongEdge(convex, JVector.Cross(bc, normal), a, b, c)
            || ApartAlongEdge(convex, JVector.Cross(ca, normal), a, b, c)) return true;
        // A capsule (a car's axle bar) is a segment with a radius: its true distance settles the rest.
        return CapsuleSegment(convex, out JVector p, out JVector q, out float radius)
               && SegmentTriangle.Distance(p, q, a, b, c) > radius + Margin;
    }

    /// <summary>The segment and radius of a capsule, or of a capsule moved and turned on its body, in the body's frame.</summary>
    private static bool CapsuleSegment(RigidBodyShape shape, out JVector p, out JVector q, out float radius)
    {
        p = q = default;
        radius = 0f;
        JVector axis = JVector.UnitY;
        if (shape is TransformedShape { OriginalShape: CapsuleShape inner } placed)
        {
            radius = inner.Radius;
            axis = JVector.Transform(JVector.UnitY, placed.Transformation);
        }
        else if (shape is CapsuleShape capsule)
        {
            radius = capsule.Radius;
        }
        else
        {
            return false;
        }
        // The ends of the segment are the farthest points along the axis, less the radius.
        shape.SupportMap(axis, out JVector top);
        JVector down = -axis;
        shape.SupportMap(down, out JVector bottom);
        p = top - axis * radius;
        q = bottom + axis * radius;
        return true;
    }

    private static bool ApartAlongEdge(RigidBodyShape convex, JVector axis, in JVector a, in JVector b, in JVector c)
    {
        float length = axis.Length();
        if (!(length > 1e-12f)) return false;
        return ApartAlong(convex, axis * (1f / length), a, b, c);
    }

    /// <summary>Whether the shape's extent along the unit <paramref name="axis"/> misses the triangle's by more than the margin.</summary>
    private static bool ApartAlong(RigidBodyShape convex, JVector axis, in JVector a, in JVector b, in JVector c)
    {
        float pa = JVector.Dot(a, axis), pb = JVector.Dot(b, axis), pc = JVector.Dot(c, axis);
        float lo = MathF.Min(pa, MathF.Min(pb, pc)), hi = MathF.Max(pa, MathF.Max(pb, pc));
        convex.SupportMap(axis, out JVector far);
        if (JVector.Dot(far, axis) < lo - Margin) return true;
        JVector back = -axis;
        convex.SupportMap(back, out JVector near);
        return JVector.Dot(near, axis) > hi + Margin;
    }
}
