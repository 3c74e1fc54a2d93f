using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Opponents;

namespace Pelvane.Courses.Kit;

/// <summary>
/// The other objects laid along a road, each a template in the road frame with an "End" child: the checkpoint, the
/// waypoint target, the section gate, the stop marker, the street lamp and the traffic cone.
/// </summary>
public static class KitObjects
{
    private const float RoadHalfWidth = 3.3f;
    private static readonly Matrix4x4 ToRoad = Matrix4x4.CreateFromQuaternion(RoadFrame.FromOrdinary);

    // Every clone shares its meshes and glowing materials: they are built once, on first use.
    private const float LampX = -RoadHalfWidth - 0.9f;

    private static readonly Lazy<Mesh> CheckpointBarrier = new(() =>
    {
        var barrier = new MeshBuilder();
        for (int i = 0; i < 9; i++)
        {
            barrier.VertexColor = i % 2 == 0 ? new Color(0.85f, 0.08f, 0.06f) : new Color(0.95f, 0.95f, 0.95f);
            float x0 = -4.5f + i, x1 = x0 + 1f;
            barrier.AddBox(new Vector3((x0 + x1) * 0.5f, 0.8f, 0.3f), new Vector3(1f, 0.5f, 0.2f));
        }
        barrier.VertexColor = new Color(0.3f, 0.3f, 0.32f);
        barrier.AddBox(new Vector3(-4.4f, 0.5f, 0.3f), new Vector3(0.15f, 1f, 0.15f));
        barrier.AddBox(new Vector3(4.4f, 0.5f, 0.3f), new Vector3(0.15f, 1f, 0.15f));
        return RoadSpace(barrier, "checkpoint-barrier");
    });

    private static readonly Lazy<Mesh> CheckpointArch = new(() =>
    {
        var arch = new MeshBuilder();
        arch.VertexColor = new Color(0.25f, 0.26f, 0.28f);
        arch.AddBox(new Vector3(-RoadHalfWidth - 0.9f, 2.6f, 0f), new Vector3(0.25f, 5.2f, 0.25f));
        arch.AddBox(new Vector3(RoadHalfWidth + 0.9f, 2.6f, 0f), new Vector3(0.25f, 5.2f, 0.25f));
        for (int i = 0; i < 16; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                arch.VertexColor = (i + j) % 2 == 0 ? new Color(0.08f, 0.08f, 0.09f) : new Color(0.95f, 0.95f, 0.95f);
                float w = (2f * RoadHalfWidth + 2f) / 16f;
                arch.AddBox(new Vector3(-RoadHalfWidth - 1f + w * (i + 0.5f), 4.6f + j * 0.35f, 0f), new Vector3(w, 0.35f, 0.06f));
            }
        }
        return arch.Build("checkpoint-arch");
    });

    private static readonly Lazy<Mesh> SectionArch = new(() =>
    {
        var arch = new MeshBuilder();
        arch.VertexColor = new Color(0.16f, 0.2f, 0.32f);
        arch.AddBox(new Vector3(-RoadHalfWidth - 0.9f, 2.8f, 0f), new Vector3(0.35f, 5.6f, 0.35f));
        arch.AddBox(new Vector3(RoadHalfWidth + 0.9f, 2.8f, 0f), new Vector3(0.35f, 5.6f, 0.35f));
        arch.AddBox(new Vector3(0f, 5.3f, 0f), new Vector3(2f * RoadHalfWidth + 2.2f, 0.7f, 0.3f));
        return arch.Build("section-arch");
    });

    private static readonly Lazy<Mesh> SectionLights = new(() =>
    {
        var strip = new MeshBuilder();
        strip.AddBox(new Vector3(0f, 5.3f, -0.17f), new Vector3(2f * RoadHalfWidth + 1.6f, 0.28f, 0.04f));
        return strip.Build("section-lights");
    });

    private static readonly Lazy<Material> SectionGlow = new(() => Materials.Glow(new Color(1f, 0.7f, 0.3f), new Color(2.6f, 1.5f, 0.5f)));

    private static readonly Lazy<Mesh> StopMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.VertexColor = new Color(0.95f, 0.95f, 0.93f);
        b.AddBox(new Vector3(0f, 0.015f, 0f), new Vector3(2f * RoadHalfWidth - 0.6f, 0.02f, 0.45f));
        b.VertexColor = new Color(0.5f, 0.5f, 0.52f);
        b.AddBox(new Vector3(-RoadHalfWidth - 0.7f, 1.1f, 0f), new Vector3(0.08f, 2.2f, 0.08f));
        b.VertexColor = new Color(0.8f, 0.06f, 0.05f);
        for (int i = 0; i < 8; i++)
        {
            float a0 = i * MathF.PI / 4f + MathF.PI / 8f, a1 = a0 + MathF.PI / 4f;
            var c = new Vector3(-RoadHalfWidth - 0.7f, 2.35f, -0.06f);
            b.AddTriangle(c, c + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * 0.42f, c + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * 0.42f);
        }
        return b.Build("stop");
    });

    private static readonly Lazy<Mesh> LampPost = new(() =>
    {
        var b = new MeshBuilder();
        const float x = LampX;
        b.VertexColor = new Color(0.42f, 0.44f, 0.46f);
        b.AddBox(new Vector3(x, 3.5f, 0f), new Vector3(0.16f, 7f, 0.16f));
        b.AddBox(new Vector3(x + 1.1f, 7f, 0f), new Vector3(2.3f, 0.12f, 0.14f));
        b.AddBox(new Vector3(x + 2.1f, 6.85f, 0f), new Vector3(0.55f, 0.18f, 0.3f));
        return b.Build("lamp-post");
    });

    private static readonly Lazy<Mesh> LampHead = new(() =>
    {
        const float x = LampX;
        var head = new MeshBuilder();
        head.AddBox(new Vector3(x + 2.1f, 6.74f, 0f), new Vector3(0.45f, 0.04f, 0.22f));
        return head.Build("lamp-head");
    });

    private static readonly Lazy<Material> LampGlow = new(() => Materials.Glow(new Color(1f, 0.9f, 0.7f), new Color(3f, 2.5f, 1.6f)));

    private static readonly Lazy<Mesh> ConeMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.VertexColor = new Color(0.95f, 0.35f, 0.05f);
        Assets.Scenery.TreeFactory.AddCone(b, new Vector3(0f, 0.04f, 0f), Quaternion.Identity, 0.18f, 0.66f, 10);
        b.VertexColor = new Color(0.1f, 0.1f, 0.1f);
        b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.04f, 0.42f));
        b.VertexColor = Color.white;
        Assets.Scenery.TreeFactory.AddCone(b, new Vector3(0f, 0.32f, 0f), Quaternion.Identity, 0.1f, 0.14f, 10);
        return b.Build("cone");
    });

    /// <summary>
    /// The checkpoint: tagged "Check", a trigger box across the road and a barrier mesh that is not drawn; once the
    /// car has passed, the run checker shows the barrier and makes the box solid. A chequered banner over the road
    /// marks it from afar.
    /// </summary>
    public static readonly Template Checkpoint = new("Checkpoint", () =>
    {
        var root = new GameObject("Checkpoint") { tag = "Check" };
        root.AddComponent<MeshFilter>().sharedMesh = CheckpointBarrier.Value;
        var shown = root.AddComponent<MeshRenderer>();
        shown.sharedMaterial = Materials.Painted;
        shown.enabled = false;
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = RoadFrame.Point(new Vector3(0f, 2.5f, 0.3f));
        box.size = new Vector3(5f, 2f * RoadHalfWidth + 3f, 1f);
        box.material = Materials.Barrier;

        GameObject shape = RoadFrame.OrdinaryChild(root.transform, "banner");
        shape.AddComponent<MeshFilter>().sharedMesh = CheckpointArch.Value;
        shape.AddComponent<MeshRenderer>().sharedMaterial = Materials.Painted;
        End(root, 0f);
        return root;
    });

    /// <summary>
    /// A solid barrier across the road: the checkpoint's barrier shown and made solid, without its banner and its
    /// tag. Closes the grid behind the start and the road where a course ends.
    /// </summary>
    public static GameObject Barrier(Vector3 at, Quaternion rotation, string? name = null)
    {
        GameObject block = Checkpoint.Instantiate(at, rotation);
        if (name is not null) block.name = name;
        block.tag = "Untagged";
        block.GetComponent<MeshRenderer>()!.enabled = true;
        block.GetComponent<BoxCollider>()!.isTrigger = false;
        block.transform.Find("banner")?.gameObject.SetActive(false);
        return block;
    }

    /// <summary>A waypoint target: invisible; its child carries the waypoint, in the ordinary frame.</summary>
    public static readonly Template Target = new("Target", () =>
    {
        var root = new GameObject("TargetHolder");
        GameObject pt = RoadFrame.OrdinaryChild(root.transform, "Target");
        pt.AddComponent<Point>();
        pt.AddComponent<TargetScript>();
        End(root, 0f);
        return root;
    });

    /// <summary>
    /// A section gate: its first child carries the gate (a "Section"-tagged trigger across the road with its chime)
    /// under a lit arch.
    /// </summary>
    public static readonly Template SectionGate = new("Section", () =>
    {
        var root = new GameObject("SectionGate");
        GameObject gate = RoadFrame.OrdinaryChild(root.transform, "gate");
        gate.tag = "Section";
        var zone = gate.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.center = new Vector3(0f, 2.5f, 0f);
        zone.size = new Vector3(2f * RoadHalfWidth + 3f, 5f, 1.2f);
        gate.AddComponent<Section>();
        var chime = gate.AddComponent<AudioSource>();
        chime.clip = SoundBank.Buzz;
        chime.playOnAwake = false;
        chime.volume = 0.5f;

        var frame = new GameObject("arch", gate.transform);
        frame.AddComponent<MeshFilter>().sharedMesh = SectionArch.Value;
        frame.AddComponent<MeshRenderer>().sharedMaterial = Materials.Painted;
        var glow = new GameObject("lights", gate.transform);
        glow.AddComponent<MeshFilter>().sharedMesh = SectionLights.Value;
        glow.AddComponent<MeshRenderer>().sharedMaterial = SectionGlow.Value;
        End(root, 0f);
        return root;
    });

    /// <summary>The stop marker: a white stop line across the road and a stop sign at the left.</summary>
    public static readonly Template Stop = new("Stop", () =>
    {
        var root = new GameObject("Stop");
        GameObject shape = RoadFrame.OrdinaryChild(root.transform);
        shape.AddComponent<MeshFilter>().sharedMesh = StopMesh.Value;
        shape.AddComponent<MeshRenderer>().sharedMaterial = Materials.Painted;
        End(root, 0f);
        return root;
    });

    /// <summary>A street lamp on the left of the road (mirrored, on the right), lit at night.</summary>
    public static readonly Template StreetLamp = new("StreetLamp", () =>
    {
        var root = new GameObject("StreetLamp");
        GameObject shape = RoadFrame.OrdinaryChild(root.transform);
        const float x = LampX;
        shape.AddComponent<MeshFilter>().sharedMesh = LampPost.Value;
        shape.AddComponent<MeshRenderer>().sharedMaterial = Materials.Painted;
        var glow = new GameObject("glow", shape.transform);
        glow.AddComponent<MeshFilter>().sharedMesh = LampHead.Value;
        glow.AddComponent<MeshRenderer>().sharedMaterial = LampGlow.Value;
        var lightObject = new GameObject("light", shape.transform);
        lightObject.transform.SetLocalPositionAndRotation(new Vector3(x + 2.1f, 6.6f, 0f), Quaternion.Euler(90f, 0f, 0f));
        var lamp = lightObject.AddComponent<Light>();
        lamp.type = LightType.Spot;
        lamp.color = new Color(1f, 0.86f, 0.62f);
        lamp.range = 16f;
        lamp.spotAngle = 110f;
        lamp.intensity = 1.6f;
        End(root, 0f);
        return root;
    });

    /// <summary>A traffic cone standing on the road, loose: a car knocks it over.</summary>
    public static readonly Template Cone = new("Cone", () =>
    {
        var root = new GameObject("Cone");
        GameObject shape = RoadFrame.OrdinaryChild(root.transform);
        var body = new GameObject("cone", shape.transform);
        body.AddComponent<MeshFilter>().sharedMesh = ConeMesh.Value;
        body.AddComponent<MeshRenderer>().sharedMaterial = Materials.Painted;
        var hit = body.AddComponent<BoxCollider>();
        hit.center = new Vector3(0f, 0.34f, 0f);
        hit.size = new Vector3(0.38f, 0.68f, 0.38f);
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 0.05f;
        rb.drag = 0.5f;
        rb.angularDrag = 1f;
        End(root, 0f);
        return root;
    });

    private static void End(GameObject root, float ahead)
    {
        var end = new GameObject("End", root.transform);
        end.transform.localPosition = RoadFrame.Point(new Vector3(0f, 0f, ahead));
    }

    /// <summary>A mesh modelled in the ordinary frame, rewritten into road-frame coordinates.</summary>
    private static Mesh RoadSpace(MeshBuilder ordinary, string name)
    {
        var b = new MeshBuilder();
        b.Append(ordinary, ToRoad);
        return b.Build(name);
    }
}
