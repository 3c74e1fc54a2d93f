using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pelvane.Engine;

/// <summary>
/// A solid or trigger volume. Colliders on an object with a <see cref="Rigidbody"/>, or on its children, move
/// with that body; colliders without one are static and are placed where their object was when enabled.
/// A trigger reports enter / stay / leave to the behaviours on its object and on the other object, and is
/// passed through by everything.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicMaterial? _material;

    internal readonly List<RigidBodyShape> shapes = new();
    internal Rigidbody? boundBody;

    /// <summary>A trigger riding on a moving body keeps its shapes out of the contact world; its overlaps are
    /// looked up after each step instead.</summary>
    internal bool offTree;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal Matrix4x4 placedAt;
    /// <summary>The transform's version when the collider was placed at <see cref="placedAt"/>.</summary>
    internal int placedVersion = -1;

    /// <summary>
    /// Whether trigger volumes notice this solid collider. Big scenery surfaces that no trigger cares about (road
    /// surfaces, terrain) switch it off so the overlap search skips them.
    /// </summary>
    public bool triggerNotices { get; set; } = true;

    /// <summary>A trigger reports overlaps and does not push back.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // A static collider just changes role; one on a moving body moves in or out of the contact world.
            if (boundBody is not null) Changed();
        }
    }

    public PhysicMaterial material
    {
        get => _material ?? PhysicMaterial.Default;
        set { _material = value; Changed(); }
    }

    public PhysicMaterial sharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => boundBody ?? (live ? null : GetComponentInParent<Rigidbody>());

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            Physics.Sync();
            Physics.EnsureBound(this);
            if (shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            foreach (RigidBodyShape s in shapes)
            {
                Jitter2.LinearMath.JBoundingBox box = Physics.WorldBox(this, s);
                lo = Vector3.Min(lo, box.Min.N());
                hi = Vector3.Max(hi, box.Max.N());
            }
            return Bounds.FromMinMax(lo, hi);
        }
    }

    /// <summary>Builds the physics shapes, with <paramref name="toBody"/> taking this collider's local
    /// coordinates into the frame of the body that will carry them.</summary>
    internal abstract IEnumerable<RigidBodyShape> BuildShapes(Matrix4x4 toBody, bool forDynamicBody);

    /// <summary>Call after changing the collider's geometry so the physics picks it up.</summary>
    protected void Changed()
    {
        if (live) Physics.MarkDirty(this);
    }

    protected override void OnEnable() => Physics.MarkDirty(this);

    protected override void OnDisable() => Physics.Unbind(this);
}
