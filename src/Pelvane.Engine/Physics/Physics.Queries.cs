using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

public static partial class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        Sync();
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f) return false;
        Vector3 dir = direction / len;
        _rayOrigin = origin.J();
        _rayMask = layerMask;
        JVector o = _rayOrigin;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(o, dir.J(), max, RayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        Collider? owner = proxy is null ? null : OwnerOf(proxy);
        if (owner is null) return false;
        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = normal.N(),
            distance = lambda,
            collider = owner,
        };
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    private static JVector _rayOrigin;
    private static int _rayMask;
    private static readonly DynamicTree.RayCastFilterPre RayFilter = RayAccepts;

    /// <summary>Which shapes the current ray may report (one delegate for every ray: no allocation per cast).</summary>
    private static bool RayAccepts(IDynamicTreeProxy p) => QueryAccepts(p, _rayOrigin, _rayMask, sceneryOnly: false);

    /// <summary>
    /// Whether a ray or sweep from <paramref name="origin"/> may report shape <paramref name="p"/>: an enabled
    /// collider on a layer of the mask, a trigger only where queries hit triggers, still scenery only where asked,
    /// and never a solid the query starts inside (so a car's ray ignores the car).
    /// </summary>
    private static bool QueryAccepts(IDynamicTreeProxy p, JVector origin, int mask, bool sceneryOnly)
    {
        Collider? c = OwnerOf(p);
        if (c is null || !c.isActiveAndEnabled) return false;
        if (c.isTrigger && !queriesHitTriggers) return false;
        if ((mask & (1 << c.gameObject.layer)) == 0) return false;
        if (p is not RigidBodyShape s) return true;
        RigidBody b = s.RigidBody;
        if (sceneryOnly && b.MotionType != MotionType.Static) return false;
        if (s is not TriangleShape)
        {
            JVector local = JVector.ConjugatedTransform(origin - b.Position, b.Orientation);
            if (NarrowPhase.PointTest(s, local)) return false;
        }
        return true;
    }

    /// <summary>Colliders whose bounds touch a sphere (a coarse test: boxes, not exact shapes).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius)
    {
        Sync();
        var box = new JBoundingBox((center - new Vector3(radius)).J(), (center + new Vector3(radius)).J());
        QueryHits.Clear();
        _world.DynamicTree.Query(QueryHits, box);
        return QueryHits.Select(OwnerOf).Where(c => c is not null && c.isActiveAndEnabled).Distinct().ToArray()!;
    }
}
