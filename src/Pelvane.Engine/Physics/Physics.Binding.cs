using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

// Colliders that changed get their physics shapes: on their body, or as sleeping scenery of their own.
public static partial class Physics
{
    /// <summary>Static shapes bound per physics step while the game runs; the rest wait for the next steps.</summary>
    public static int StaticShapeBudget { get; set; } = 250;

    private static int _unboundedUntilFrame = -1;

    /// <summary>A scene has loaded: bind everything it holds before its first step.</summary>
    internal static void NoteSceneLoaded()
    {
        _unboundedUntilFrame = Time.frameCount + 1;
        WarmUpOnce();
    }

    private static bool _warmedUp;

    /// <summary>
    /// Once per process, at the first scene load: binds a few throwaway colliders far below the world and removes
    /// them again. The code that takes shapes out of the physics world is otherwise compiled the first time it
    /// runs, in the middle of a race when the first stretch of road goes, and that frame stalls for milliseconds.
    /// </summary>
    private static void WarmUpOnce()
    {
        if (_warmedUp) return;
        _warmedUp = true;
        var root = new GameObject("physics warm-up");
        root.transform.position = new Vector3(0f, -50000f, 0f);
        root.AddComponent<BoxCollider>();
        var zone = new GameObject("zone", root.transform).AddComponent<BoxCollider>();
        zone.isTrigger = true;
        var quad = new MeshBuilder();
        quad.AddQuad(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, -5f));
        new GameObject("ground", root.transform).AddComponent<MeshCollider>().sharedMesh = quad.Build("warm-up");
        var body = new GameObject("body");
        body.transform.position = root.transform.position + new Vector3(0f, 3f, 0f);
        body.AddComponent<Rigidbody>();
        body.AddComponent<BoxCollider>();
        Sync();
        // Scenery bound over several steps asks whether a collider rides on a body; and the closures that drop a
        // removed collider's pairs run first when the first stretch of road goes.
        _ = zone.GetComponentInParent<Rigidbody>();
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (Type type in typeof(Physics).GetNestedTypes(BindingFlags.NonPublic))
            foreach (MethodInfo method in type.GetMethods(all))
                if (!method.IsAbstract && !method.ContainsGenericParameters) RuntimeHelpers.PrepareMethod(method.MethodHandle);
        EngineObject.DestroyImmediate(body);
        EngineObject.DestroyImmediate(root);
    }

    /// <summary>Binds one collider now if it is waiting.</summary>
    internal static void EnsureBound(Collider c)
    {
        if (DirtyColliders.Remove(c)) Bind(c);
    }

    /// <summary>Builds the physics shapes of colliders that changed, and mass of bodies whose shapes changed.</summary>
    internal static void Sync()
    {
        if (Time.frameCount != _lastStaticCheckFrame)
        {
            _lastStaticCheckFrame = Time.frameCount;
            long mark = timeSteps ? Stopwatch.GetTimestamp() : 0;
            // Static colliders are placed where their object is; one moved by game code is placed again.
            // A transform's version moves with every change to it or its parents: the matrix is compared only then.
            foreach (Collider c in StaticColliders)
            {
                if (c.destroyed) continue;
                Transform t = c.transform;
                if (t.version == c.placedVersion) continue;
                if (t.localToWorldMatrix != c.placedAt) DirtyColliders.TryAdd(c, true);
                else c.placedVersion = t.version;
            }
            if (timeSteps) Lap(PhysicsStage.SceneryMoves, mark);
        }
        if (DirtyColliders.Count > 0)
        {
            long bindMark = timeSteps ? Stopwatch.GetTimestamp() : 0;
            Collider[] dirty = DirtyColliders.Keys.ToArray();
            DirtyColliders.Clear();
            // Scenery laid while the game runs (a stretch of road far ahead) may take a few frames to reach the
            // physics world: binding thousands of triangles at once would stall the frame. A scene that has just
            // loaded, and anything on a body, is bound at once.
            bool unbounded = Time.frameCount <= _unboundedUntilFrame;
            int used = 0;
            foreach (Collider c in dirty)
            {
                if (!unbounded && used >= StaticShapeBudget && c.boundBody is null && !c.destroyed
                    && c.GetComponentInParent<Rigidbody>() is null)
                {
                    DirtyColliders.TryAdd(c, true);
                    continue;
                }
                Bind(c);
                // A body of its own costs about as much as a few dozen shapes.
                if (c.staticBody is not null) used += c.shapes.Count + 24;
            }
            if (timeSteps) Lap(PhysicsStage.Binding, bindMark);
        }
        AdvanceJoins();
        DirtyBodies.Clear();
        foreach (Rigidbody rb in Bodies)
        {
            if (!rb.massDirty || rb.body is null) continue;
            rb.massDirty = false;
            bool hasVolume = rb.body.Shapes.Any(s => s is not TriangleShape);
            if (hasVolume) rb.body.SetMassInertia(rb.mass);
            else rb.body.SetMassInertia(JSymmetricMatrix.Identity, rb.mass, false);
            RigidBodyShape? first = rb.body.Shapes.FirstOrDefault(s => ShapeOwner.TryGetValue(s.ShapeId, out Collider? o) && !o.isTrigger);
            if (first is not null && ShapeOwner.TryGetValue(first.ShapeId, out Collider? owner))
            {
                rb.body.Friction = owner.material.dynamicFriction;
                rb.body.Restitution = Math.Clamp(owner.material.bounciness, 0f, 1f);
            }
        }
    }

    private static void Bind(Collider c)
    {
        if (c.destroyed) return;
        UnbindShapes(c);
        if (!c.isActiveAndEnabled) return;
        Rigidbody? rb = null;
        for (Transform? t = c.transform; t is not null; t = t.parent)
        {
            Rigidbody? r = t.gameObject.GetComponent<Rigidbody>();
            if (r is not null && r.isActiveAndEnabled && r.body is not null) { rb = r; break; }
        }
        try
        {
            if (rb is not null)
            {
                // Collider frame → body frame, with the body's origin at the centre of mass.
                Matrix4x4.Invert(rb.transform.localToWorldMatrix, out Matrix4x4 inv);
                Matrix4x4 toBody = c.transform.localToWorldMatrix * inv * Matrix4x4.CreateTranslation(-rb.centerOfMass);
                foreach (RigidBodyShape s in c.BuildShapes(toBody, true)) c.shapes.Add(s);
                if (c.shapes.Count == 0) return;
                c.boundBody = rb;
                c.offTree = c.isTrigger;
                if (c.offTree)
                {
                    rb.offTreeTriggers.Add(c);
                }
                else
                {
                    rb.body!.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
                    rb.massDirty = true;
                }
            }
            else
            {
                Matrix4x4 world = c.transform.localToWorldMatrix;
                if (c is MeshCollider large && TryBeginJoin(large, world)) return;
                Vector3 at = Vector3.Zero;
                Quaternion turn = Quaternion.Identity;
                if (c is MeshCollider mc && mc.TryPlacedShapes(world, out at, out turn, out List<RigidBodyShape> placed))
                    c.shapes.AddRange(placed);
                else
                    foreach (RigidBodyShape s in c.BuildShapes(world, false)) c.shapes.Add(s);
                c.placedAt = world;
                c.placedVersion = c.transform.version;
                StaticColliders.Add(c);
                if (c.shapes.Count == 0) return;
                if (!WithinWorld(c.shapes, at, turn))
                {
                    // Scenery at infinity, or scaled past any world, would make every step fail: it stays out.
                    Log.Error($"physics: left the collider of \"{c.name}\" out of the world: its shape is not a finite size within {WorldLimit:0} m");
                    c.shapes.Clear();
                    return;
                }
                RigidBody b = NewSceneryBody(c, at, turn);
                b.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
                // Scenery sleeps from the start: an awake new shape is checked against everything around it in
                // the next step, which for a stretch of road (thousands of triangles) costs tens of milliseconds.
                foreach (RigidBodyShape s in c.shapes)
                    if (_world.DynamicTree.IsActive(s)) _world.DynamicTree.DeactivateProxy(s);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"physics: could not build the collider of \"{c.name}\"");
            c.shapes.Clear();
            return;
        }
        if (!c.offTree)
            foreach (RigidBodyShape s in c.shapes) ShapeOwner[s.ShapeId] = c;
    }

    /// <summary>World box of one of a collider's shapes (also for triggers kept out of the contact world).</summary>
    internal static JBoundingBox WorldBox(Collider c, RigidBodyShape s)
    {
        if (!c.offTree || c.boundBody?.body is not { } b) return s.WorldBoundingBox;
        JQuaternion q = b.Orientation;
        JVector p = b.Position;
        s.CalculateBoundingBox(q, p, out JBoundingBox box);
        return box;
    }

    /// <summary>
    /// The collider a shape in the world belongs to. Scenery has a body of its own per collider, kept in the body's
    /// tag, so the road's thousands of triangles are told without a table look-up; the shapes of a moving body may
    /// belong to several colliders and are looked up.
    /// </summary>
    internal static Collider? OwnerOf(RigidBodyShape s)
    {
        if (s.RigidBody?.Tag is Collider scenery && scenery.staticBody == s.RigidBody && !scenery.offTree) return scenery;
        return ShapeOwner.TryGetValue(s.ShapeId, out Collider? c) ? c : null;
    }

    internal static Collider? OwnerOf(IDynamicTreeProxy p) => p is RigidBodyShape s ? OwnerOf(s) : null;
}
