using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

public static partial class Physics
{
    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first collider it meets within <paramref name="maxDistance"/>: <c>hit.distance</c> is how far
    /// the sphere's centre travelled until it touched, <c>hit.point</c> the touching point on the collider.
    /// Like a ray, it passes through a solid whose inside holds the origin, and skips triggers unless
    /// <see cref="queriesHitTriggers"/>. With <paramref name="sceneryOnly"/> it meets only still colliders, never a
    /// body that moves (a camera kept out of the scenery should not be pushed about by the cars).
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool sceneryOnly = false)
    {
        hit = default;
        Sync();
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f || radius <= 0f) return false;
        Vector3 dir = direction / len;
        _sweepOrigin = origin.J();
        _sweepMask = layerMask;
        _sweepSceneryOnly = sceneryOnly;
        JVector o = _sweepOrigin, d = dir.J();
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.SweepCastSphere(radius, o, d, max, SweepFilter, null,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda))
            return false;
        Collider? owner = proxy is null ? null : OwnerOf(proxy);
        if (owner is null) return false;
        hit = new RaycastHit
        {
            point = pointB.N(),
            normal = normal.N(),
            distance = lambda,
            collider = owner,
        };
        return true;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool sceneryOnly = false)
        => SphereCast(origin, radius, direction, out _, maxDistance, layerMask, sceneryOnly);

    private static JVector _sweepOrigin;
    private static int _sweepMask;
    private static bool _sweepSceneryOnly;
    private static readonly DynamicTree.SweepCastFilterPre SweepFilter = SweepAccepts;

    /// <summary>Which shapes the current sweep may report (one delegate for every sweep: no allocation per cast).</summary>
    private static bool SweepAccepts(IDynamicTreeProxy p) => QueryAccepts(p, _sweepOrigin, _sweepMask, _sweepSceneryOnly);
}
