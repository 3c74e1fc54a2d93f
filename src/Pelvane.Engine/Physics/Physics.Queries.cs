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
    private static bool RayAccepts(IDynamicTreeProxy p)
    {
        Collider? c = OwnerOf(p);
        if (c is null || !c.isActiveAndEnabled) return false;
        if (c.isTrigger && !queriesHitTriggers) return false;
        if ((_rayMask & (1 << c.gameObject.layer)) == 0) return false;
        // A ray that starts inside a solid does not report it (so a car's ray ignores the car).
        if (p is RigidBodyShape s && s is not TriangleShape)
        {
            RigidBody b = s.RigidBody;
            JQuaternion q = b.Orientation;
            JVector local = JVector.ConjugatedTransform(_rayOrigin - b.Position, q);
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
