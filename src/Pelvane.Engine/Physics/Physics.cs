using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Pelvane.Engine;

/// <summary>
/// The physics world: rigid bodies and colliders kept in step with their objects, gravity, ray casts, and
/// the trigger and collision notices sent after every step.
/// </summary>
public static partial class Physics
{
    private static World _world = NewWorld();
    private static readonly List<Rigidbody> Bodies = new();
    // Kept in the order colliders were marked: shapes then reach the physics world in the same order on every run,
    // and the simulation is repeatable.
    private static readonly OrderedDictionary<Collider, bool> DirtyColliders = new();
    private static readonly HashSet<Rigidbody> DirtyBodies = new();
    private static readonly List<Collider> StaticColliders = new();
    private static readonly Dictionary<ulong, Collider> ShapeOwner = new();
    private static HashSet<(Collider, Collider)> _triggerPairs = new();
    private static HashSet<(Collider, Collider)> _triggerScratch = new();
    private static readonly HashSet<(RigidBody, RigidBody)> ContactPairs = new();
    private static readonly List<(RigidBody, RigidBody, bool began)> ContactEvents = new();
    private static readonly List<IDynamicTreeProxy> QueryHits = new();
    private static int _lastStaticCheckFrame = -1;
    private static Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>World gravity in m/s².</summary>
    public static Vector3 gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = value.J();
        }
    }

    /// <summary>Whether ray casts report trigger volumes (off: the ground under a car is what matters).</summary>
    public static bool queriesHitTriggers { get; set; }

    /// <summary>Fixed steps simulated since start.</summary>
    public static long stepCount { get; private set; }

    private static World NewWorld()
    {
        var w = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            // Static geometry sleeps at once so the broad phase only tracks what moves; moving bodies never sleep.
            AllowDeactivation = true,
            SubstepCount = 1,
            SolverIterations = (6, 2),
        };
        // Only a few bodies move; rebalancing the tree every step costs more than it saves.
        w.DynamicTree.EnableAutomaticOptimization = false;
        w.NarrowPhaseFilter = new ContactFilter();
        w.BroadPhaseFilter = new PairFilter();
        // The tree's own pair list: scenery against scenery is never a pair. Kept there, a stretch of road adds
        // tens of thousands of pairs that every step walks through.
        w.DynamicTree.Filter = static (a, b) => !BothStatic(a, b) && World.DefaultDynamicTreeFilter(a, b);
        return w;
    }

    internal static void Reset()
    {
        _world.Dispose();
        _world = NewWorld();
        _gravity = new Vector3(0f, -9.81f, 0f);
        Bodies.Clear();
        DirtyColliders.Clear();
        DirtyBodies.Clear();
        StaticColliders.Clear();
        ShapeOwner.Clear();
        _triggerPairs.Clear();
        ContactPairs.Clear();
        ContactEvents.Clear();
        queriesHitTriggers = false;
        stepCount = 0;
        _unboundedUntilFrame = Time.frameCount + 1;
    }

    // ---- registration --------------------------------------------------------------------------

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
        b.Position = (t.position + Vector3.Transform(rb.centerOfMass, q)).J();
        b.DeactivationTime = TimeSpan.FromDays(3650);
        b.BeginCollide += OnBeginCollide;
        b.EndCollide += OnEndCollide;
        rb.body = b;
        rb.ApplyDamping();
        rb.ApplyConstraints();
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
        DropTriggerPairs(c);
    }

    private static void UnbindShapes(Collider c)
    {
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
            DropContacts(c.staticBody);
            _world.Remove(c.staticBody);
            c.staticBody = null;
            StaticColliders.Remove(c);
        }
        c.shapes.Clear();
        c.boundBody = null;
    }

    private static void DropTriggerPairs(Collider c) => _triggerPairs.RemoveWhere(p => p.Item1 == c || p.Item2 == c);

    private static void DropContacts(RigidBody b) => ContactPairs.RemoveWhere(p => p.Item1 == b || p.Item2 == b);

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
            // Static colliders are placed where their object is; one moved by game code is placed again.
            foreach (Collider c in StaticColliders)
                if (!c.destroyed && c.transform.localToWorldMatrix != c.placedAt) DirtyColliders.TryAdd(c, true);
        }
        if (DirtyColliders.Count > 0)
        {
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
        }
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
                Vector3 at = Vector3.Zero;
                Quaternion turn = Quaternion.Identity;
                if (c is MeshCollider mc && mc.TryPlacedShapes(world, out at, out turn, out List<RigidBodyShape> placed))
                    c.shapes.AddRange(placed);
                else
                    foreach (RigidBodyShape s in c.BuildShapes(world, false)) c.shapes.Add(s);
                c.placedAt = world;
                StaticColliders.Add(c);
                if (c.shapes.Count == 0) return;
                RigidBody b = _world.CreateRigidBody();
                b.MotionType = MotionType.Static;
                b.Position = at.J();
                b.Orientation = turn.J();
                b.DeactivationTime = TimeSpan.Zero;
                b.Tag = c;
                b.SetActivationState(false);
                b.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
                // Scenery sleeps from the start: an awake new shape is checked against everything around it in
                // the next step, which for a stretch of road (thousands of triangles) costs tens of milliseconds.
                foreach (RigidBodyShape s in c.shapes)
                    if (_world.DynamicTree.IsActive(s)) _world.DynamicTree.DeactivateProxy(s);
                b.Friction = c.material.dynamicFriction;
                b.Restitution = Math.Clamp(c.material.bounciness, 0f, 1f);
                c.staticBody = b;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"collider on {c.name}");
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

    internal static Collider? OwnerOf(RigidBodyShape s) => ShapeOwner.TryGetValue(s.ShapeId, out Collider? c) ? c : null;

    internal static Collider? OwnerOf(IDynamicTreeProxy p) => p is RigidBodyShape s ? OwnerOf(s) : null;

    // ---- the step --------------------------------------------------------------------------------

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

        _world.Step(dt, false);
        stepCount++;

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

        DispatchTriggers();
        DispatchContacts();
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

    // ---- triggers ----------------------------------------------------------------------------------

    private static void DispatchTriggers()
    {
        HashSet<(Collider, Collider)> now = _triggerScratch;
        now.Clear();
        foreach (Rigidbody rb in Bodies)
        {
            RigidBody? b = rb.body;
            if (b is null) continue;
            // One look-up around the whole body, then exact tests where boxes meet.
            bool any = false;
            JBoundingBox all = default;
            foreach (RigidBodyShape s in b.Shapes) Grow(ref all, s.WorldBoundingBox, ref any);
            foreach (Collider a in rb.offTreeTriggers)
                foreach (RigidBodyShape s in a.shapes) Grow(ref all, WorldBox(a, s), ref any);
            if (!any) continue;
            QueryHits.Clear();
            _world.DynamicTree.Query(QueryHits, all);
            foreach (IDynamicTreeProxy proxy in QueryHits)
            {
                if (proxy is not RigidBodyShape o || o.RigidBody == b) continue;
                Collider? other = OwnerOf(o);
                if (other is null || !(other.isTrigger || other.triggerNotices)) continue;
                JBoundingBox ob = o.WorldBoundingBox;
                if (other.isTrigger)
                {
                    // The body's solid shapes inside a trigger volume of the world.
                    foreach (RigidBodyShape s in b.Shapes)
                    {
                        Collider? a = OwnerOf(s);
                        if (a is null || a.isTrigger || JBoundingBox.Disjoint(s.WorldBoundingBox, ob)) continue;
                        var key = Key(a, other);
                        if (!now.Contains(key) && Overlaps(s, b, o)) now.Add(key);
                    }
                }
                // Trigger volumes riding on the body against anything in the world.
                foreach (Collider a in rb.offTreeTriggers)
                {
                    if (a == other) continue;
                    var key = Key(a, other);
                    if (now.Contains(key)) continue;
                    foreach (RigidBodyShape s in a.shapes)
                    {
                        if (JBoundingBox.Disjoint(WorldBox(a, s), ob)) continue;
                        if (Overlaps(s, b, o)) { now.Add(key); break; }
                    }
                }
            }
            foreach (Collider a in rb.offTreeTriggers)
            {
                foreach (RigidBodyShape s in a.shapes)
                {
                    JBoundingBox box = WorldBox(a, s);
                    // And against the riding triggers of other bodies.
                    foreach (Rigidbody other in Bodies)
                    {
                        if (other == rb || other.body is null || other.offTreeTriggers.Count == 0) continue;
                        foreach (Collider t in other.offTreeTriggers)
                        {
                            var key = Key(a, t);
                            if (now.Contains(key)) continue;
                            foreach (RigidBodyShape ts in t.shapes)
                            {
                                JBoundingBox tb = WorldBox(t, ts);
                                if (JBoundingBox.Disjoint(box, tb)) continue;
                                if (Overlaps(s, b, ts, other.body)) { now.Add(key); break; }
                            }
                        }
                    }
                }
            }
        }

        foreach (var pair in now)
        {
            bool stay = _triggerPairs.Contains(pair);
            Notify(pair.Item1, pair.Item2, stay ? 1 : 0);
        }
        foreach (var pair in _triggerPairs)
        {
            if (now.Contains(pair)) continue;
            if (pair.Item1.destroyed || pair.Item2.destroyed) continue;
            Notify(pair.Item1, pair.Item2, 2);
        }
        _triggerScratch = _triggerPairs;
        _triggerPairs = now;
    }

    private static void Grow(ref JBoundingBox all, in JBoundingBox box, ref bool any)
    {
        if (!any)
        {
            all = box;
            any = true;
            return;
        }
        all = new JBoundingBox(JVector.Min(all.Min, box.Min), JVector.Max(all.Max, box.Max));
    }

    private static (Collider, Collider) Key(Collider a, Collider b)
        => a.sequence < b.sequence ? (a, b) : (b, a);

    /// <summary>Exact overlap of shape <paramref name="a"/> placed on body <paramref name="ba"/> with shape <paramref name="b"/>.</summary>
    private static bool Overlaps(RigidBodyShape a, RigidBody ba, RigidBodyShape b, RigidBody? bb = null)
    {
        bb ??= b.RigidBody;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>0 enter, 1 stay, 2 leave: to the behaviours of each side's object and its body's object.</summary>
    private static void Notify(Collider a, Collider b, int kind)
    {
        Send(a, b, kind);
        if (!a.destroyed && !b.destroyed) Send(b, a, kind);
    }

    private static void Send(Collider self, Collider other, int kind)
    {
        if (self.destroyed) return;
        GameObject go = self.gameObject;
        Deliver(go, other, kind);
        GameObject? bodyObject = self.boundBody?.gameObject;
        if (bodyObject is not null && bodyObject != go) Deliver(bodyObject, other, kind);
    }

    private static void Deliver(GameObject go, Collider other, int kind)
    {
        if (!go.activeInHierarchy) return;
        foreach (Component comp in go.Components.ToArray())
        {
            if (comp is not Behaviour b || comp is Collider || b.destroyed || !b.awoken) continue;
            try
            {
                switch (kind)
                {
                    case 0: b.OnTriggerEnter(other); break;
                    case 1: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name} trigger notice");
            }
            if (other.destroyed) return;
        }
    }

    // ---- solid contacts ------------------------------------------------------------------------

    private static void OnBeginCollide(Arbiter arbiter)
    {
        // Touching surfaces use the average of their two frictions.
        ref ContactData data = ref arbiter.Handle.Data;
        data.Friction = 0.5f * (arbiter.Body1.Friction + arbiter.Body2.Friction);
        ContactEvents.Add((arbiter.Body1, arbiter.Body2, true));
    }

    private static void OnEndCollide(Arbiter arbiter) => ContactEvents.Add((arbiter.Body1, arbiter.Body2, false));

    private static Collider? ColliderOf(RigidBody b)
    {
        switch (b.Tag)
        {
            case Collider c:
                return c;
            case Rigidbody rb:
                if (rb.solidCollider is null || rb.solidCollider.destroyed || rb.solidCollider.isTrigger)
                    rb.solidCollider = rb.GetComponentsInChildren<Collider>().FirstOrDefault(c => !c.isTrigger);
                return rb.solidCollider;
            default:
                return null;
        }
    }

    private static readonly Dictionary<Type, bool> CollisionListeners = new();

    /// <summary>True if a behaviour on the object (or the body's object) handles collision notices.</summary>
    private static bool ListensForCollisions(Collider c)
    {
        GameObject go = c.boundBody?.gameObject ?? c.gameObject;
        foreach (Component comp in go.Components)
        {
            Type t = comp.GetType();
            if (!CollisionListeners.TryGetValue(t, out bool wants))
            {
                wants = new[] { "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" }.Any(n =>
                    t.GetMethod(n, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, new[] { typeof(Collision) })?.DeclaringType != typeof(Behaviour));
                CollisionListeners[t] = wants;
            }
            if (wants) return true;
        }
        return false;
    }

    private static void DispatchContacts()
    {
        foreach (var (b1, b2, began) in ContactEvents)
        {
            var key = b1.RigidBodyId < b2.RigidBodyId ? (b1, b2) : (b2, b1);
            if (began)
            {
                if (!ContactPairs.Add(key)) continue;
                SendCollision(b1, b2, 0);
            }
            else if (ContactPairs.Remove(key))
            {
                SendCollision(b1, b2, 2);
            }
        }
        ContactEvents.Clear();
        foreach (var (b1, b2) in ContactPairs) SendCollision(b1, b2, 1);
    }

    private static void SendCollision(RigidBody b1, RigidBody b2, int kind)
    {
        Collider? c1 = ColliderOf(b1), c2 = ColliderOf(b2);
        if (c1 is null || c2 is null || c1.destroyed || c2.destroyed) return;
        Vector3 rel = (b1.Velocity - b2.Velocity).N();
        if (ListensForCollisions(c1)) DeliverCollision(c1, new Collision(c2, rel), kind);
        if (ListensForCollisions(c2)) DeliverCollision(c2, new Collision(c1, -rel), kind);
    }

    private static void DeliverCollision(Collider self, Collision info, int kind)
    {
        GameObject go = self.boundBody?.gameObject ?? self.gameObject;
        if (!go.activeInHierarchy) return;
        foreach (Component comp in go.Components.ToArray())
        {
            if (comp is not Behaviour b || comp is Collider || b.destroyed || !b.awoken) continue;
            try
            {
                switch (kind)
                {
                    case 0: b.OnCollisionEnter(info); break;
                    case 1: b.OnCollisionStay(info); break;
                    default: b.OnCollisionExit(info); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name} collision notice");
            }
        }
    }

    // ---- queries -----------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        Sync();
        float len = direction.Length();
        if (len < 1e-9f || maxDistance <= 0f) return false;
        Vector3 dir = direction / len;
        _rayOrigin = origin.J();
        _rayMask = layerMask;
        JVector o = _rayOrigin;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(o, dir.J(), max, RayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        Collider? owner = proxy is null ? null : OwnerOf(proxy);
        if (owner is null) return false;
        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = normal.N(),
            distance = lambda,
            collider = owner,
        };
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    private static JVector _rayOrigin;
    private static int _rayMask;
    private static readonly DynamicTree.RayCastFilterPre RayFilter = RayAccepts;

    /// <summary>Which shapes the current ray may report (one delegate for every ray: no allocation per cast).</summary>
    private static bool RayAccepts(IDynamicTreeProxy p)
    {
        Collider? c = OwnerOf(p);
        if (c is null || !c.isActiveAndEnabled) return false;
        if (c.isTrigger && !queriesHitTriggers) return false;
        if ((_rayMask & (1 << c.gameObject.layer)) == 0) return false;
        // A ray that starts inside a solid does not report it (so a car's ray ignores the car).
        if (p is RigidBodyShape s && s is not TriangleShape)
        {
            RigidBody b = s.RigidBody;
            JQuaternion q = b.Orientation;
            JVector local = JVector.ConjugatedTransform(_rayOrigin - b.Position, q);
            if (NarrowPhase.PointTest(s, local)) return false;
        }
        return true;
    }

    /// <summary>Colliders whose bounds touch a sphere (a coarse test: boxes, not exact shapes).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius)
    {
        Sync();
        var box = new JBoundingBox((center - new Vector3(radius)).J(), (center + new Vector3(radius)).J());
        QueryHits.Clear();
        _world.DynamicTree.Query(QueryHits, box);
        return QueryHits.Select(OwnerOf).Where(c => c is not null && c.isActiveAndEnabled).Distinct().ToArray()!;
    }

    /// <summary>Number of rigid bodies and static collider bodies in the world (for benchmarks).</summary>
    public static int BodyCount => _world.RigidBodies.Count;

    /// <summary>Triggers never reach the contact solver: their overlaps are found after each step.</summary>
    private static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static;

    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Two pieces of scenery never touch each other: keep them out of the pair list altogether.
            if (BothStatic(proxyA, proxyB)) return false;
            Collider? a = OwnerOf(proxyA), b = OwnerOf(proxyB);
            return a is not null && b is not null && !a.isTrigger && !b.isTrigger;
        }
    }

    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            Collider? a = OwnerOf(shapeA), b = OwnerOf(shapeB);
            if (a is null || b is null) return false;
            // Triggers are passed through; overlaps are found after the step.
            if (a.isTrigger || b.isTrigger) return false;
            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
