using System.Diagnostics;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

public static partial class Physics
{
    /// <summary>Moves the physics body to where game code put its object.</summary>
    internal static void PushPose(Rigidbody rb)
    {
        if (rb.body is null) return;
        Transform t = rb.transform;
        Quaternion q = t.rotation;
        rb.body.Orientation = q.J();
        rb.body.Position = (t.position + Vector3.Transform(rb.centerOfMass, q)).J();
        rb.writtenPosition = t.position;
        rb.writtenRotation = q;
        rb.hasWritten = true;
        rb.prevPosition = rb.currPosition = t.position;
        rb.prevRotation = rb.currRotation = q;
    }

    internal static void Step(float dt)
    {
        long mark = timeSteps ? Stopwatch.GetTimestamp() : 0;
        Sync();
        float limit;
        foreach (Rigidbody rb in Bodies)
        {
            RigidBody? b = rb.body;
            if (b is null) continue;
            Transform t = rb.transform;
            // Game code that turned or moved the object since the last step wins over the physics pose.
            if (rb.hasWritten)
            {
                Vector3 p = t.position;
                Quaternion q = t.rotation;
                bool moved = p != rb.writtenPosition;
                bool turned = q != rb.writtenRotation;
                if (moved || turned)
                {
                    // Written straight into the body's state: the step moves its shapes anyway.
                    ref RigidBodyData data = ref b.Data;
                    Vector3 origin = moved ? p : rb.currPosition;
                    data.Orientation = q.J();
                    data.Position = (origin + Vector3.Transform(rb.centerOfMass, q)).J();
                }
            }
            else
            {
                PushPose(rb);
            }

            if (rb.isKinematic) continue;
            if (rb.pendingForce != Vector3.Zero)
            {
                b.Velocity += (rb.Filter(rb.pendingForce, true) / rb.mass * dt).J();
                rb.pendingForce = Vector3.Zero;
            }
            if (rb.pendingTorque != Vector3.Zero)
            {
                b.AngularVelocity += (rb.Filter(rb.ApplyInverseInertia(rb.pendingTorque), false) * dt).J();
                rb.pendingTorque = Vector3.Zero;
            }
            limit = rb.maxAngularVelocity;
            ClampSpin(b, limit);
        }
        // A body that game code put at infinity (or that the last step blew up) never reaches the solver.
        TakeOutImpossibleBodies();
        if (timeSteps) mark = Lap(PhysicsStage.BodiesIn, mark);
        PruneApartPairs();
        FitPairTable();
        if (timeSteps) Lap(PhysicsStage.PairTable, mark);

        try
        {
            _world.Step(dt, false);
        }
        catch (Exception e)
        {
            RecoverFromFailedStep(e);
        }
        stepCount++;
        if (timeSteps)
        {
            AddWorldTimes();
            mark = Stopwatch.GetTimestamp();
        }

        foreach (Rigidbody rb in Bodies)
        {
            RigidBody? b = rb.body;
            if (b is null) continue;
            if (!rb.isKinematic) ClampSpin(b, rb.maxAngularVelocity);
            Quaternion q = Quaternion.Normalize(b.Orientation.N());
            Vector3 p = b.Position.N() - Vector3.Transform(rb.centerOfMass, q);
            rb.prevPosition = rb.currPosition;
            rb.prevRotation = rb.currRotation;
            rb.currPosition = p;
            rb.currRotation = q;
            rb.transform.SetPositionAndRotation(p, q);
            rb.writtenPosition = rb.transform.position;
            rb.writtenRotation = rb.transform.rotation;
            rb.hasWritten = true;
        }

        if (timeSteps) mark = Lap(PhysicsStage.BodiesOut, mark);
        DispatchTriggers();
        if (timeSteps) mark = Lap(PhysicsStage.Triggers, mark);
        DispatchContacts();
        if (timeSteps) Lap(PhysicsStage.Notices, mark);
    }

    private static void ClampSpin(RigidBody b, float limit)
    {
        JVector w = b.AngularVelocity;
        float len = w.Length();
        if (len > limit && len > 0f) b.AngularVelocity = w * (limit / len);
    }

    /// <summary>
    /// Puts bodies that asked for it between their last two physics poses, by how far the frame is into
    /// the next step. The next step starts from the real pose again.
    /// </summary>
    internal static void Interpolate(float alpha)
    {
        foreach (Rigidbody rb in Bodies)
        {
            if (!rb.interpolate || rb.body is null || !rb.hasWritten) continue;
            if (rb.transform.position != rb.writtenPosition || rb.transform.rotation != rb.writtenRotation) continue;
            Vector3 p = Vector3.Lerp(rb.prevPosition, rb.currPosition, alpha);
            Quaternion q = Quaternion.Slerp(rb.prevRotation, rb.currRotation, alpha);
            rb.transform.SetPositionAndRotation(p, q);
            rb.writtenPosition = rb.transform.position;
            rb.writtenRotation = rb.transform.rotation;
        }
    }

    /// <summary>Drops the drawing-only poses so game code and the next step see the physics pose.</summary>
    internal static void RestoreFromInterpolation()
    {
        foreach (Rigidbody rb in Bodies)
        {
            if (!rb.interpolate || rb.body is null || !rb.hasWritten) continue;
            if (rb.transform.position != rb.writtenPosition || rb.transform.rotation != rb.writtenRotation) continue;
            rb.transform.SetPositionAndRotation(rb.currPosition, rb.currRotation);
            rb.writtenPosition = rb.transform.position;
            rb.writtenRotation = rb.transform.rotation;
        }
    }
}
