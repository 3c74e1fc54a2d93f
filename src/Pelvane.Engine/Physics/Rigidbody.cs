/*
 * Puts a game object under the physics engine, keeping settings in its own fields and passing them
 * on while an engine body exists. Enabling calls Physics.AddBody and disabling calls
 * Physics.RemoveBody; with no body, pose getters fall back to the transform and velocities read
 * zero. Impulses and velocity changes go through the filtered velocity setters at once, while
 * forces gather in pendingForce and pendingTorque. The engine body sits at the centre of mass, not
 * at the object's origin, so pose code converts between the two.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Pelvane.Engine;

/// <summary>
/// Makes its object move under physics. The colliders on the object and its children (down to any child with
/// its own body) are its shape. Velocity changes act at once; continuous forces and torques act over the next
/// step and depend on mass. The centre of mass can be moved, the spin limited, axes frozen.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _centerOfMass;
    private RigidbodyConstraints _constraints;

    internal RigidBody? body;
    internal readonly List<Collider> offTreeTriggers = new();
    internal Collider? solidCollider;
    internal bool massDirty = true;
    internal Vector3 pendingForce, pendingTorque;

    // The pose this component last wrote into the transform: a different pose means game code moved it.
    internal Vector3 writtenPosition;
    /// <summary>
    /// A default Quaternion is all zeros, which is not a rotation, so the start value is spelled
    /// out.
    /// </summary>
    internal Quaternion writtenRotation = Quaternion.Identity;
    internal bool hasWritten;

    // Physics poses around the last step, for drawing between steps.
    internal Vector3 prevPosition, currPosition;
    internal Quaternion prevRotation = Quaternion.Identity, currRotation = Quaternion.Identity;

    /// <summary>Draw between physics steps so motion looks smooth at any frame rate.</summary>
    public bool interpolate { get; set; }

    public float mass
    {
        get => _mass;
        // The floor keeps the division by _mass in AddForce finite. The body is not told here;
        // massDirty records that its mass is out of date.
        set { _mass = MathF.Max(1e-4f, value); massDirty = true; }
    }

    /// <summary>Linear drag: the velocity loses drag × step of itself every step.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (body is not null) body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>Centre of mass in the object's local frame. The body turns about this point.</summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            // Read the pose before the offset changes, because the getter works from the old
            // centre; the body is then moved so that the origin stays put. With the origin at (0,
            // 1, 0), no turn and a new centre of (0, -0.5, 0), the body goes to (0, 0.5, 0).
            Vector3 keepPos = position;
            Quaternion keepRot = rotation;
            _centerOfMass = value;
            Physics.MarkBodyDirty(this);
            if (body is not null) body.Position = (keepPos + Vector3.Transform(_centerOfMass, keepRot)).J();
        }
    }

    /// <summary>Largest spin in radians per second.</summary>
    public float maxAngularVelocity { get; set; } = 7f;

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; ApplyConstraints(); }
    }

    public bool freezeRotation
    {
        // True only when the whole mask is set, so a single frozen axis reads false. Setting false
        // clears the whole mask, single axes included, and leaves the other flags alone.
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => body is null ? Vector3.Zero : body.Velocity.N();
        // Without a body the value is dropped, not kept for later. Frozen axes are zeroed on the
        // way in.
        set { if (body is not null) body.Velocity = Filter(value, true).J(); }
    }

    public Vector3 angularVelocity
    {
        get => body is null ? Vector3.Zero : body.AngularVelocity.N();
        set { if (body is not null) body.AngularVelocity = Filter(value, false).J(); }
    }

    /// <summary>The object's origin as the physics sees it.</summary>
    public Vector3 position
    {
        get
        {
            if (body is null) return transform.position;
            Quaternion r = body.Orientation.N();
            // Takes the turned centre offset back off the body's position, the reverse of what the
            // centerOfMass setter adds.
            return body.Position.N() - Vector3.Transform(_centerOfMass, r);
        }
        set
        {
            // The transform must be written first, since PushPose is handed only this component
            // and not the new value.
            transform.position = value;
            Physics.PushPose(this);
        }
    }

    public Quaternion rotation
    {
        get => body is null ? transform.rotation : body.Orientation.N();
        set
        {
            transform.rotation = value;
            Physics.PushPose(this);
        }
    }

    /// <summary>World-space centre of mass.</summary>
    public Vector3 worldCenterOfMass => body is null ? transform.TransformPoint(_centerOfMass) : body.Position.N();

    public bool IsSleeping() => body is not null && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    public void MovePosition(Vector3 p) => position = p;

    public void MoveRotation(Quaternion q) => rotation = q;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            // Scaled by mass so it can share the force sum: 3 m/s² on 2 kg is stored as 6 N.
            case ForceMode.Acceleration: pendingForce += force * _mass; break;
            // Acts at once through the velocity setter, so frozen axes stay still: 10 N·s on 2 kg
            // adds 5 m/s.
            case ForceMode.Impulse: velocity += force / _mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        // The solver does not move a sleeping body, so a push has to wake it.
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            // Becomes a change of spin straight away, as keeping it in pendingTorque would first
            // need a multiplication by the inertia.
            case ForceMode.Acceleration: angularVelocity += torque * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: angularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        // The turning part uses the arm from the centre of mass, so a force through that point
        // adds no spin. An arm of (0, 1, 0) and a force of (10, 0, 0) give a torque of (0, 0,
        // -10).
        Vector3 arm = worldPoint - worldCenterOfMass;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    internal Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (body is null) return Vector3.Zero;
        // World-space inverse inertia is symmetric, so M12, M13 and M23 also serve for the entries
        // below the diagonal.
        var inv = body.Data.InverseInertiaWorld;
        return new Vector3(
            inv.M11 * torque.X + inv.M12 * torque.Y + inv.M13 * torque.Z,
            inv.M12 * torque.X + inv.M22 * torque.Y + inv.M23 * torque.Z,
            inv.M13 * torque.X + inv.M23 * torque.Y + inv.M33 * torque.Z);
    }

    internal Vector3 Filter(Vector3 v, bool linear)
    {
        if (_constraints == RigidbodyConstraints.None) return v;
        // Bits 1 to 3 of the constraints freeze X, Y and Z movement, and bits 4 to 6 freeze the
        // turns about them. For spin, shift + 1 is bit 5, which zeroes Y.
        int shift = linear ? 1 : 4;
        if (((int)_constraints & (1 << shift)) != 0) v.X = 0f;
        if (((int)_constraints & (1 << (shift + 1))) != 0) v.Y = 0f;
        if (((int)_constraints & (1 << (shift + 2))) != 0) v.Z = 0f;
        return v;
    }

    internal void ApplyDamping()
    {
        if (body is null) return;
        float dt = Time.fixedDeltaTime;
        // The engine takes a share of velocity lost per step, so it must stay within 0 to 1. With
        // a 0.02 s step, a drag of 0.05 gives 0.001, and a drag of 100 is held at 1.
        body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    internal void ApplyConstraints()
    {
        if (body is null) return;
        // Start from full freedom and take axes away, so a flag that was cleared gives its axis
        // back. Filter covers velocities set through this component; this mask holds the engine's
        // own motion.
        MotionAxes axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        body.AllowedMotion = axes;
    }

    protected override void OnEnable() => Physics.AddBody(this);

    protected override void OnDisable() => Physics.RemoveBody(this);
}
