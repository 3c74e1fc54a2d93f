/*
 * Carries a ray hit by value, looking up its body and transform through the collider at each read.
 */
using System.Numerics;

namespace Pelvane.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Transform transform => collider.transform;
}
