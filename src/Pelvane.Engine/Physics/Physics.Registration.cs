/*
 * Ties engine rigid bodies and colliders to Jitter2 bodies and shapes, and unties them again.
 * Adding a body creates and poses it at once, while its colliders are only marked dirty. Removal
 * runs in a fixed order: shapes are unbound first, because that still reads the body, then
 * remembered contacts go, then the body itself. Both removal paths share UnbindShapes, which
 * leaves a collider without shapes, owner entries or static body.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Pelvane.Engine;

// Rigid bodies and colliders come and go with their objects; what changed is marked and bound at the next step.
public static partial class Physics
{
    /// <summary>
    /// A second mark keeps the first one's place in the order.
    /// </summary>
    internal static void MarkDirty(Collider c) => DirtyColliders.TryAdd(c, true);

    internal static void MarkBodyDirty(Rigidbody rb)
    {
        DirtyBodies.Add(rb);
        foreach (Collider c in rb.GetComponentsInChildren<Collider>(true)) DirtyColliders.TryAdd(c, true);
    }

    internal static void AddBody(Rigidbody rb)
    {
        if (rb.body is not null) return;
        Transform t = rb.transform;
        RigidBody b = _world.CreateRigidBody();
        b.Tag = rb;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.useGravity;
        Quaternion q = t.rotation;
        b.Orientation = q.J();
        // The body's position is its centre of mass, so the rotated offset is added: an object at
        // (10, 0, 0) turned 90° about z with centre (0, 0.5, 0) gives (9.5, 0, 0).
        b.Position = (t.position + Vector3.Transform(rb.centerOfMass, q)).J();
        b.DeactivationTime = TimeSpan.FromDays(3650);
        b.BeginCollide += OnBeginCollide;
        b.EndCollide += OnEndCollide;
        rb.body = b;
        rb.ApplyDamping();
        rb.ApplyConstraints();
        // Until a pose is written, Step pushes the transform into the body instead of comparing it
        // with an old one.
        rb.hasWritten = false;
        rb.prevPosition = rb.currPosition = t.position;
        rb.prevRotation = rb.currRotation = q;
        Bodies.Add(rb);
        MarkBodyDirty(rb);
    }

    internal static void RemoveBody(Rigidbody rb)
    {
        if (rb.body is null) return;
        // Its colliders fall back to static until the body comes back.
        foreach (Collider c in rb.GetComponentsInChildren<Collider>(true))
        {
            // Colliders under this object that are bound to another body keep their shapes.
            if (c.boundBody != rb) continue;
            UnbindShapes(c);
            if (c.isActiveAndEnabled) DirtyColliders.TryAdd(c, true);
        }
        DropContacts(rb.body);
        _world.Remove(rb.body);
        rb.body = null;
        Bodies.Remove(rb);
        DirtyBodies.Remove(rb);
    }

    internal static void Unbind(Collider c)
    {
        DirtyColliders.Remove(c);
        UnbindShapes(c);
        // Forgetting the pairs means no Exit notice follows; RemoveBody leaves them, so its
        // colliders can still get one.
        DropTriggerPairs(c);
    }

    private static void UnbindShapes(Collider c)
    {
        CancelJoin(c);
        foreach (RigidBodyShape s in c.shapes) ShapeOwner.Remove(s.ShapeId);
        if (c.offTree)
        {
            c.boundBody?.offTreeTriggers.Remove(c);
            c.offTree = false;
        }
        else if (c.boundBody?.body is { } body && c.shapes.Count > 0)
        {
            body.RemoveShapes(c.shapes.Where(s => body.Shapes.Contains(s)).ToList(), MassInertiaUpdateMode.Preserve);
            c.boundBody.massDirty = true;
        }
        if (c.staticBody is not null)
        {
            long mark = timeSteps ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            DropContacts(c.staticBody);
            _world.Remove(c.staticBody);
            if (timeSteps) Lap(PhysicsStage.Unbinding, mark);
            c.staticBody = null;
            StaticColliders.Remove(c);
        }
        c.shapes.Clear();
        c.boundBody = null;
    }

    private static void DropTriggerPairs(Collider c) => _triggerPairs.RemoveWhere(p => p.Item1 == c || p.Item2 == c);

    private static void DropContacts(RigidBody b) => ContactPairs.RemoveWhere(p => p.Item1 == b || p.Item2 == b);
}
