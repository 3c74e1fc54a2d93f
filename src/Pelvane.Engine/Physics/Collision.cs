using System.Numerics;

namespace Pelvane.Engine;

/// <summary>A contact between two solid colliders, as seen from one of them.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; }
}
