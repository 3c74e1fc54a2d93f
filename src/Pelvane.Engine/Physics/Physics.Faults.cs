using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

// Bodies and scenery with impossible numbers (not-a-number, infinite, or beyond any world) are kept out of the physics
// world: the solver and broad phase cannot work with them, and one such shape would throw out of every step.
public static partial class Physics
{
    /// <summary>
    /// Farthest, in metres along any axis, that a body or a shape's bounds may reach from the origin: ten thousand
    /// kilometres, beyond any course, yet far from where single-precision sums overflow to infinity.
    /// </summary>
    public const float WorldLimit = 1e7f;

    private static bool IsSane(float f) => float.IsFinite(f) && MathF.Abs(f) <= WorldLimit;

    private static bool IsSane(JVector v) => IsSane(v.X) && IsSane(v.Y) && IsSane(v.Z);

    private static bool IsSane(JBoundingBox box) => IsSane(box.Min) && IsSane(box.Max);

    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>What is impossible about a moving body, or null when it can be simulated.</summary>
    private static string? Impossible(RigidBody b)
    {
        if (!IsSane(b.Position)) return $"its position {b.Position.N()} is not a finite place within {WorldLimit:0} m";
        if (!IsFinite(b.Orientation)) return "its rotation is not a number";
        if (!IsFinite(b.Velocity) || !IsFinite(b.AngularVelocity)) return "its velocity is not a number";
        foreach (RigidBodyShape s in b.Shapes)
            if (!IsSane(s.WorldBoundingBox)) return "one of its shapes reaches beyond the world";
        return null;
    }

    /// <summary>Whether every one of a collider's built shapes lies within the world.</summary>
    private static bool WithinWorld(List<RigidBodyShape> shapes, Vector3 at, Quaternion turn)
    {
        JVector p = at.J();
        JQuaternion q = turn.J();
        foreach (RigidBodyShape s in shapes)
        {
            s.CalculateBoundingBox(q, p, out JBoundingBox box);
            if (!IsSane(box)) return false;
        }
        return true;
    }

    /// <summary>
    /// Takes a moving body out of the world for good (its object is switched off) and says why. The rest of the
    /// world goes on: better one car gone than every step failing.
    /// </summary>
    private static void TakeOut(Rigidbody rb, string why)
    {
        Log.Error($"physics: took \"{rb.name}\" out of the world: {why}");
        RemoveBody(rb);
        rb.gameObject.SetActive(false);
    }

    /// <summary>Takes every moving body with impossible numbers out of the world.</summary>
    private static void TakeOutImpossibleBodies()
    {
        List<(Rigidbody rb, string why)>? bad = null;
        foreach (Rigidbody rb in Bodies)
            if (rb.body is { } b && Impossible(b) is { } why) (bad ??= new()).Add((rb, why));
        if (bad is null) return;
        foreach ((Rigidbody rb, string why) in bad) TakeOut(rb, why);
    }

    /// <summary>
    /// After a step threw: the moving bodies and the scenery that could have caused it are taken out, so the next
    /// step runs. The exception is logged, not passed on.
    /// </summary>
    private static void RecoverFromFailedStep(Exception e)
    {
        Log.Exception(e, "physics: the step failed");
        TakeOutImpossibleBodies();
        foreach (Collider c in StaticColliders.ToArray())
        {
            if (c.staticBody is not { } b || b.Shapes.All(s => IsSane(s.WorldBoundingBox))) continue;
            Log.Error($"physics: took the collider of \"{c.name}\" out of the world: its shape reaches beyond the world");
            UnbindShapes(c);
            c.enabled = false;
        }
    }
}
