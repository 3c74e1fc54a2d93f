using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Pelvane.Engine;

// Large static triangle meshes laid while the game runs (a player's stage model of a hundred thousand triangles):
// their collision mesh is built on a worker thread from copies of the mesh's arrays, and their triangles then join
// the world a bounded number per frame, so no single frame builds them all.
public static partial class Physics
{
    /// <summary>Static meshes with at least this many triangles, bound while the game runs, are built off the main thread and joined over frames.</summary>
    public static int JoinTriangleThreshold { get; set; } = 4000;

    /// <summary>Triangles of large meshes joining the world in one frame, over every such mesh.</summary>
    public static int JoinTrianglesPerFrame { get; set; } = 4000;

    private sealed class MeshJoin
    {
        public required MeshCollider collider;
        public required Task<(Jitter2.Collision.Shapes.TriangleMesh? mesh, string? problem)> build;
        public required Vector3 at;
        public required Quaternion turn;
        public required Vector3 scale;
        public required int version;
        public bool cached;
        public int next;
    }

    private static readonly List<MeshJoin> Joins = new();
    private static int _joinFrame = -1, _joinedThisFrame;

    /// <summary>Large meshes whose triangles are still being built or joined.</summary>
    public static int joiningMeshes => Joins.Count;

    /// <summary>A mesh that joins over frames and is not wholly in yet (waiting to be bound, building, or joining).</summary>
    internal static bool IsJoining(MeshCollider c)
    {
        if (c.destroyed || !c.isActiveAndEnabled || !c.joinOverFrames) return false;
        if (Joins.Exists(j => j.collider == c)) return true;
        return DirtyColliders.ContainsKey(c) && c.triangleCount >= JoinTriangleThreshold;
    }

    /// <summary>
    /// Hands a large static mesh collider over to be joined over the coming frames; false when it is bound at once
    /// as usual (a scene that is loading, a small mesh, a sheared placement).
    /// </summary>
    private static bool TryBeginJoin(MeshCollider mc, Matrix4x4 world)
    {
        if (!mc.joinOverFrames || Time.frameCount <= _unboundedUntilFrame || mc.sharedMesh is not { } mesh) return false;
        if (mc.triangleCount < JoinTriangleThreshold || !mc.TryPlacement(world, out Vector3 at, out Quaternion turn, out Vector3 scale)) return false;
        Task<(Jitter2.Collision.Shapes.TriangleMesh?, string?)> build;
        bool cached = mc.TryCachedMesh(scale, out Jitter2.Collision.Shapes.TriangleMesh? known);
        if (cached)
        {
            build = Task.FromResult<(Jitter2.Collision.Shapes.TriangleMesh?, string?)>((known, null));
        }
        else
        {
            // Copies: game code may change the mesh on this thread while the worker reads it.
            var vertices = (Vector3[])mesh.vertices.Clone();
            int[][] triangles = MeshCollider.Triangles(mesh, copy: true);
            Matrix4x4 toBody = Matrix4x4.CreateScale(scale);
            build = Task.Run(() =>
            {
                Jitter2.Collision.Shapes.TriangleMesh? tm = MeshCollider.BuildTriangleMesh(vertices, triangles, toBody, out string? problem);
                return (tm, problem);
            });
        }
        Joins.Add(new MeshJoin { collider = mc, build = build, at = at, turn = turn, scale = scale, version = mesh.version, cached = cached });
        mc.placedAt = world;
        StaticColliders.Add(mc);
        return true;
    }

    /// <summary>
    /// Adds the next triangles of the joining meshes, oldest first, up to this frame's share. A mesh whose build
    /// has not finished holds the ones after it back, so meshes reach the world in the order they were laid.
    /// </summary>
    private static void AdvanceJoins()
    {
        if (Joins.Count == 0) return;
        if (_joinFrame != Time.frameCount)
        {
            _joinFrame = Time.frameCount;
            _joinedThisFrame = 0;
        }
        while (Joins.Count > 0 && _joinedThisFrame < JoinTrianglesPerFrame)
        {
            MeshJoin j = Joins[0];
            if (!j.build.IsCompleted) return;
            if (JoinSome(j, JoinTrianglesPerFrame - _joinedThisFrame)) Joins.RemoveAt(0);
        }
    }

    /// <summary>Adds up to <paramref name="room"/> triangles of one join; true when it is over (all in, or given up).</summary>
    private static bool JoinSome(MeshJoin j, int room)
    {
        MeshCollider c = j.collider;
        if (j.build.IsFaulted || j.build.IsCanceled)
        {
            Log.Warning($"MeshCollider on {c.name}: {j.build.Exception?.GetBaseException().Message ?? "the collision mesh was not built"}");
            return true;
        }
        (Jitter2.Collision.Shapes.TriangleMesh? tm, string? problem) = j.build.Result;
        if (j.next == 0 && !j.cached)
        {
            if (problem is not null) Log.Warning($"MeshCollider on {c.name}: {problem}");
            c.CacheMesh(j.scale, j.version, tm);
        }
        if (tm is null) return true;
        int count = Math.Min(room, tm.Indices.Length - j.next);
        var chunk = new List<RigidBodyShape>(count);
        for (int i = 0; i < count; i++) chunk.Add(new TriangleShape(tm, j.next + i));
        j.next += count;
        _joinedThisFrame += count;
        try
        {
            if (!WithinWorld(chunk, j.at, j.turn))
            {
                Log.Error($"physics: left the collider of \"{c.name}\" out of the world: its shape is not a finite size within {WorldLimit:0} m");
                DropJoined(c);
                return true;
            }
            RigidBody b = c.staticBody ?? NewSceneryBody(c, j.at, j.turn);
            b.AddShapes(chunk, MassInertiaUpdateMode.Preserve);
            foreach (RigidBodyShape s in chunk)
            {
                if (_world.DynamicTree.IsActive(s)) _world.DynamicTree.DeactivateProxy(s);
                ShapeOwner[s.ShapeId] = c;
            }
            c.shapes.AddRange(chunk);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"physics: could not build the collider of \"{c.name}\"");
            DropJoined(c);
            return true;
        }
        return j.next >= tm.Indices.Length;
    }

    /// <summary>A sleeping static body for scenery, as every bound static collider gets.</summary>
    private static RigidBody NewSceneryBody(Collider c, Vector3 at, Quaternion turn)
    {
        RigidBody b = _world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = at.J();
        b.Orientation = turn.J();
        b.DeactivationTime = TimeSpan.Zero;
        b.Tag = c;
        b.SetActivationState(false);
        b.Friction = c.material.dynamicFriction;
        b.Restitution = Math.Clamp(c.material.bounciness, 0f, 1f);
        c.staticBody = b;
        return b;
    }

    /// <summary>Takes out what a join had added so far; the collider stays placed, without shapes.</summary>
    private static void DropJoined(Collider c)
    {
        foreach (RigidBodyShape s in c.shapes) ShapeOwner.Remove(s.ShapeId);
        if (c.staticBody is not null)
        {
            DropContacts(c.staticBody);
            _world.Remove(c.staticBody);
            c.staticBody = null;
        }
        c.shapes.Clear();
    }

    /// <summary>
    /// A collider being unbound (changed, switched off, destroyed) stops joining; a build still running on its
    /// worker finishes there and is dropped. The caller takes out what had joined already.
    /// </summary>
    private static void CancelJoin(Collider c)
    {
        // Every collider unbound passes here (a chunk of road taken away is hundreds): no search closure each time.
        int i = 0;
        while (i < Joins.Count && Joins[i].collider != c) i++;
        if (i == Joins.Count) return;
        Joins.RemoveAt(i);
        if (c.staticBody is null) StaticColliders.Remove(c);
    }
}
