using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Courses.Roads;

/// <summary>
/// The built meshes, colliders and trigger zones of a stretch of road, made once and turned into objects as often
/// as needed: every clone of a road piece shares these meshes, which never change.
/// </summary>
public sealed class RoadGeometry
{
    /// <summary>A drawn mesh.</summary>
    public sealed record Visual(string Name, Mesh Mesh, Material Material, bool CastShadows = true);

    /// <summary>A solid mesh collider.</summary>
    public sealed record Solid(string Name, Mesh Mesh, PhysicMaterial Surface, string Tag, bool TriggerNotices);

    /// <summary>A trigger box (pose in the geometry's frame).</summary>
    public sealed record Zone(string Name, string Tag, Vector3 Position, Quaternion Rotation, Vector3 Size);

    public List<Visual> Visuals { get; } = new();
    public List<Solid> Solids { get; } = new();
    public List<Zone> Zones { get; } = new();

    /// <summary>Makes the objects of this geometry under <paramref name="parent"/> (in its local frame).</summary>
    public GameObject Instantiate(Transform parent, string name)
    {
        var root = new GameObject(name, parent);
        foreach (Visual v in Visuals)
        {
            var go = new GameObject(v.Name, root.transform);
            go.AddComponent<MeshFilter>().sharedMesh = v.Mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = v.Material;
            r.castShadows = v.CastShadows;
        }
        foreach (Solid s in Solids)
        {
            var go = new GameObject(s.Name, root.transform) { tag = s.Tag };
            var c = go.AddComponent<MeshCollider>();
            c.sharedMesh = s.Mesh;
            c.material = s.Surface;
            c.triggerNotices = s.TriggerNotices;
        }
        foreach (Zone z in Zones)
        {
            var go = new GameObject(z.Name, root.transform) { tag = z.Tag };
            go.transform.SetLocalPositionAndRotation(z.Position, z.Rotation);
            var c = go.AddComponent<BoxCollider>();
            c.isTrigger = true;
            c.size = z.Size;
        }
        return root;
    }
}
