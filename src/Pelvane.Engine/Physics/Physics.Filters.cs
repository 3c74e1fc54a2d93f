using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

// Which shapes may pair in the broad phase and touch in the narrow phase. Triggers never reach the contact
// solver: their overlaps are found after each step.
public static partial class Physics
{
    /// <summary>Both shapes belong to still scenery (static bodies).</summary>
    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static;

    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
            bool aStill = sa.RigidBody.MotionType == MotionType.Static, bStill = sb.RigidBody.MotionType == MotionType.Static;
            // Two pieces of scenery never touch each other: keep them out of the pair list altogether.
            if (aStill && bStill) return false;
            Collider? a = OwnerOf(sa), b = OwnerOf(sb);
            if (a is null || b is null || a.isTrigger || b.isTrigger) return false;
            // A moving shape beside a scenery triangle rather than on it skips the full overlap test.
            if (aStill && sa is TriangleShape ta) return !TriangleSeparation.Apart(ta, sb);
            if (bStill && sb is TriangleShape tb) return !TriangleSeparation.Apart(tb, sa);
            return true;
        }
    }

    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            Collider? a = OwnerOf(shapeA), b = OwnerOf(shapeB);
            if (a is null || b is null) return false;
            // Triggers are passed through; overlaps are found after the step.
            if (a.isTrigger || b.isTrigger) return false;
            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
