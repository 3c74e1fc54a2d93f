using System.Numerics;
using Jitter2;
using Jitter2.Collision;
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
    /// <summary>Earth's gravity, the world's until something sets another.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static Vector3 _gravity = DefaultGravity;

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
            Gravity = DefaultGravity.J(),
            // Static geometry sleeps at once so the broad phase only tracks what moves; moving bodies never sleep.
            AllowDeactivation = true,
            SubstepCount = 1,
            SolverIterations = (6, 2),
            // Contacts are solved by island and shape id, not in the order the broad phase met them: that order
            // follows hash values seeded afresh in every process, and a race would drive differently each time.
            SolveMode = SolveMode.Deterministic,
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
        _gravity = DefaultGravity;
        Bodies.Clear();
        DirtyColliders.Clear();
        Joins.Clear();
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

    /// <summary>Number of rigid bodies and static collider bodies in the world (for benchmarks).</summary>
    public static int BodyCount => _world.RigidBodies.Count;
}
