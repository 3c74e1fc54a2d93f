/*
 * Update runs once per frame: it compares each renderer with its last snapshot, queues the stable
 * ones by key in _pending, drops the batches marked in _dirty, and builds queued groups while the
 * vertex budget lasts. Callers draw the batches in Live, and a renderer's BatchedSubs tells which
 * of its sub-meshes a batch already covers. That mask and the renderer's Batches list must mirror
 * the Parts of the live batches, so only Build, Drop and Abandon write them. _live and _byKey hold
 * the same batches. Clear frees them while the GL context lives; Abandon is for when it is gone.
 */
using System.Numerics;
using System.Text;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Merges geometry that stays still into few draws. A mesh renderer whose transform, mesh, materials, layer and
/// shadow flag have not changed for <see cref="SceneRenderer.BatchStableFrames"/> frames joins the batch of its
/// key: a cell of <see cref="SceneRenderer.BatchCellSize"/> metres (by the centre of its bounds), the content of
/// the material (materials with equal settings share a batch), the layer and the shadow flag. A batch holds its
/// members' sub-meshes baked into world space. When a member changes, is disabled or destroyed, its batches are
/// dropped and rebuilt from the members still still; rebuilding is capped per frame so a burst of new road pieces
/// spreads over a few frames (members not yet batched draw one by one meanwhile).
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>
    /// Parts share a batch when all these fields are equal. X, Y and Z are cell indices, not
    /// positions, and MaterialContent comes from ContentId.
    /// </summary>
    public readonly record struct Key(int X, int Y, int Z, int MaterialContent, int Layer, bool Cast);

    public sealed class Batch
    {
        public Key Key;
        public readonly List<(RendererState S, int Sub)> Parts = new();
        public GpuMesh? Gpu;
        public Bounds Bounds;
        public Material Material = null!;
        public int LayerBit;
        public bool Cast;
        /// <summary>
        /// Position in _live, or -1 when the batch is not live; Drop relies on it to remove in
        /// constant time and to ignore a second drop.
        /// </summary>
        public int Index = -1;
    }

    private readonly Dictionary<Key, Batch> _byKey = new();
    private readonly List<Batch> _live = new();
    /// <summary>
    /// Refilled in each Update. Groups left over when the budget ran out are not carried along:
    /// their parts are still unbatched and queue again next frame.
    /// </summary>
    private readonly Dictionary<Key, List<(RendererState, int)>> _pending = new();
    private readonly List<List<(RendererState, int)>> _listPool = new();
    private readonly Dictionary<string, int> _contentIds = new();
    private readonly List<Batch> _dirty = new();
    private readonly StringBuilder _sig = new();
    /// <summary>
    /// Static because the id is stored on the texture itself, so it must be unique across all
    /// batchers.
    /// </summary>
    private static int _nextTextureId;
    /// <summary>
    /// For a source vertex v, _remap[v] is its index in the batch, valid only while _stamp[v]
    /// equals _stampValue. Raising _stampValue thus forgets the whole map without clearing it.
    /// </summary>
    private int[] _remap = new int[1024];
    private int[] _stamp = new int[1024];
    private int _stampValue;

    public IReadOnlyList<Batch> Live => _live;
    public int BuiltThisFrame { get; private set; }
    public int BatchedRenderers { get; private set; }

    /// <summary>Checks every renderer seen this frame, drops batches that lost or changed a member, and builds new ones.</summary>
    public void Update(List<RendererState> items, long frame, int stableFrames, float cellSize, int vertexBudget)
    {
        BuiltThisFrame = 0;
        // The lists go back to the pool emptied, so that Pop hands out clean ones.
        foreach (var l in _pending.Values) { l.Clear(); _listPool.Add(l); }
        _pending.Clear();

        for (int i = 0; i < items.Count; i++)
        {
            RendererState s = items[i];
            Renderer r = s.Renderer;
            Mesh? mesh = s.Mesh;
            bool changed = r.transform.version != s.TransformVersion || mesh != s.SnapMesh || (mesh is not null && mesh.version != s.SnapMeshVersion)
                           || r.gameObject.layer != s.SnapLayer || r.castShadows != s.SnapCast || MaterialsChanged(r, s);
            if (changed)
            {
                // The snapshot is renewed at once, so that next frame compares with the new state
                // and can start counting.
                Snapshot(r, s, mesh);
                s.StableFrames = 0;
                foreach (Batch b in s.Batches) if (!_dirty.Contains(b)) _dirty.Add(b);
                continue;
            }
            // Stops at the maximum instead of overflowing to a negative count, which would read as
            // unstable.
            if (s.StableFrames < int.MaxValue) s.StableFrames++;
            // With stableFrames 3, a renderer that changed at frame 10 queues at frame 13. One
            // that already has any sub-mesh in a batch is not queued again here; the rebuild below
            // takes care of it.
            if (!s.Batchable || s.StableFrames < stableFrames || s.BatchedSubs != 0 || s.Batches.Count > 0) continue;
            Vector3 c = s.WorldBounds.center;
            // Floor rather than a plain cast: with cells of 32, x = -5 belongs to cell -1, while a
            // cast would put it in cell 0 together with x = 5.
            int cx = (int)MathF.Floor(c.X / cellSize), cy = (int)MathF.Floor(c.Y / cellSize), cz = (int)MathF.Floor(c.Z / cellSize);
            int subs = mesh!.subMeshCount;
            Material[] mats = r.materials;
            for (int sub = 0; sub < subs; sub++)
            {
                if (mesh.GetTriangles(sub).Length < 3) continue;
                // When there are fewer materials than sub-meshes, the last material serves the
                // rest. Build picks the batch's material by the same rule.
                Material m = mats[Math.Min(sub, mats.Length - 1)];
                var key = new Key(cx, cy, cz, ContentId(m), r.gameObject.layer, r.castShadows);
                if (!_pending.TryGetValue(key, out var list))
                {
                    list = _listPool.Count > 0 ? Pop() : new List<(RendererState, int)>();
                    _pending[key] = list;
                }
                list.Add((s, sub));
            }
        }

        // Batches with a changed member, or one not drawn this frame (disabled, destroyed), go; their other
        // members are queued at once so the batch is rebuilt in this frame rather than drawn piece by piece.
        for (int b = 0; b < _live.Count; b++)
        {
            Batch batch = _live[b];
            foreach (var (s, _) in batch.Parts)
            {
                if (s.SeenFrame != frame) { if (!_dirty.Contains(batch)) _dirty.Add(batch); break; }
            }
        }
        foreach (Batch batch in _dirty)
        {
            // Already dropped, so its Parts are gone.
            if (batch.Index < 0) continue;
            Key key = batch.Key;
            List<(RendererState, int)>? list = null;
            foreach (var (s, sub) in batch.Parts)
            {
                // A member that changed this frame had its StableFrames reset to 0 above, so it is
                // left out until it settles again.
                if (s.SeenFrame != frame || s.StableFrames < stableFrames || !s.Batchable) continue;
                if (list is null && !_pending.TryGetValue(key, out list))
                {
                    list = _listPool.Count > 0 ? Pop() : new List<(RendererState, int)>();
                    _pending[key] = list;
                }
                list.Add((s, sub));
            }
            // Must follow the loop, because Drop clears the Parts being queued.
            Drop(batch);
        }
        _dirty.Clear();

        int budget = vertexBudget;
        foreach (var (key, parts) in _pending)
        {
            // Tested before a group is charged, so one group may overshoot and a large one still
            // gets built. With 50,000 vertices and groups of 40,000, 30,000 and 10,000, the first
            // two are built and the third waits.
            if (budget <= 0) break;
            // Newcomers for a key that already has a batch: the old parts join the list, and one
            // larger batch replaces the old one.
            if (_byKey.TryGetValue(key, out Batch? old))
            {
                // Rebuild with the old members that are still valid.
                foreach (var (s, sub) in old.Parts)
                    if (s.SeenFrame == frame && !parts.Contains((s, sub))) parts.Add((s, sub));
                Drop(old);
            }
            int verts = 0;
            // A mesh counts in full for each of its queued sub-meshes, so this is an upper bound
            // on the vertices written.
            foreach (var (s, _) in parts) verts += s.Mesh!.vertexCount;
            budget -= verts;
            Build(key, parts);
        }

        int batched = 0;
        for (int i = 0; i < items.Count; i++) if (items[i].BatchedSubs != 0) batched++;
        BatchedRenderers = batched;
    }

    private List<(RendererState, int)> Pop()
    {
        // Takes from the end so nothing shifts; the caller checks that the pool is not empty.
        var l = _listPool[^1];
        _listPool.RemoveAt(_listPool.Count - 1);
        return l;
    }

    private static bool MaterialsChanged(Renderer r, RendererState s)
    {
        Material[] mats = r.materials;
        if (mats.Length != s.SnapMaterials.Length) return true;
        // Compares identity and version, so both a swapped material and an edited one count as
        // changes.
        for (int i = 0; i < mats.Length; i++)
            if (!ReferenceEquals(mats[i], s.SnapMaterials[i]) || mats[i].version != s.SnapMaterialVersions[i]) return true;
        return false;
    }

    private static void Snapshot(Renderer r, RendererState s, Mesh? mesh)
    {
        // Records what Update compares against and decides whether the renderer can be batched at
        // all. Batchable is therefore only re-evaluated after a change.
        s.TransformVersion = r.transform.version;
        s.SnapMesh = mesh;
        s.SnapMeshVersion = mesh?.version ?? -1;
        s.SnapLayer = r.gameObject.layer;
        s.SnapCast = r.castShadows;
        Material[] mats = r.materials;
        if (s.SnapMaterials.Length != mats.Length)
        {
            s.SnapMaterials = new Material?[mats.Length];
            s.SnapMaterialVersions = new int[mats.Length];
        }
        for (int i = 0; i < mats.Length; i++)
        {
            s.SnapMaterials[i] = mats[i];
            s.SnapMaterialVersions[i] = mats[i].version;
        }
        // The limit of 64 sub-meshes comes from BatchedSubs, which keeps one bit per sub-mesh in
        // 64 bits.
        s.Batchable = r is MeshRenderer && mesh is not null && !mesh.isDynamic && mesh.vertexCount > 0
                      && mesh.vertexCount <= SceneRenderer.BatchMaxMeshVertices && mesh.subMeshCount <= 64 && mats.Length > 0;
        if (s.Batchable)
        {
            for (int i = 0; i < mats.Length; i++)
            {
                // One transparent or particle material keeps the whole renderer out, not just that
                // sub-mesh.
                Material m = mats[i];
                if (m.IsTransparent || m.shader == Shaders.Particle) { s.Batchable = false; break; }
            }
        }
    }

    /// <summary>A small id shared by all materials with the same shader, flags and property values.</summary>
    private int ContentId(Material m)
    {
        // The signature is cached on the material and rebuilt only when its version moves.
        // Properties are sorted by name, so the order in which they were set does not split equal
        // materials.
        if (m.rendererSignatureVersion != m.version || m.rendererSignature is null)
        {
            _sig.Clear();
            _sig.Append(m.shader).Append('|').Append(m.doubleSided ? '2' : '1').Append('|').Append(m.renderQueue);
            foreach (var kv in m.ColorProperties.OrderBy(k => k.Key, StringComparer.Ordinal))
                _sig.Append('|').Append(kv.Key).Append('=').Append(kv.Value.r).Append(',').Append(kv.Value.g).Append(',').Append(kv.Value.b).Append(',').Append(kv.Value.a);
            foreach (var kv in m.FloatProperties.OrderBy(k => k.Key, StringComparer.Ordinal))
                _sig.Append('|').Append(kv.Key).Append('=').Append(kv.Value);
            foreach (var kv in m.TextureProperties.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                if (kv.Value is null) continue;
                // Zero means no id yet; Increment returns 1 for the first texture.
                if (kv.Value.rendererId == 0) kv.Value.rendererId = Interlocked.Increment(ref _nextTextureId);
                _sig.Append('|').Append(kv.Key).Append("=#").Append(kv.Value.rendererId);
            }
            m.rendererSignature = _sig.ToString();
            m.rendererSignatureVersion = m.version;
        }
        if (!_contentIds.TryGetValue(m.rendererSignature, out int id))
        {
            // Ids are only removed all together in Clear, so the count plus one is always unused.
            id = _contentIds.Count + 1;
            _contentIds[m.rendererSignature] = id;
        }
        return id;
    }

    private void Build(Key key, List<(RendererState S, int Sub)> parts)
    {
        int totalV = 0, totalI = 0;
        foreach (var (s, sub) in parts)
        {
            totalV += s.Mesh!.vertexCount;
            // Rounds down to whole triangles: 7 indices count as 6.
            totalI += s.Mesh.GetTriangles(sub).Length / 3 * 3;
        }
        if (totalI == 0) return;
        GpuVertex[] verts = Scratch.Vertices(totalV);
        int[] idx = Scratch.Ints(totalI);
        int vAt = 0, iAt = 0;
        Bounds bounds = parts[0].S.WorldBounds;
        foreach (var (s, sub) in parts)
        {
            Mesh mesh = s.Mesh!;
            int n = mesh.vertexCount;
            // The new arrays hold zeros, so the stamp restarts at 0 and the increment below makes
            // it 1, which matches no entry.
            if (_remap.Length < n) { _remap = new int[n * 2]; _stamp = new int[n * 2]; _stampValue = 0; }
            // A fresh stamp per part: two parts of the same mesh have different transforms and
            // must not share vertices.
            if (++_stampValue == int.MaxValue) { Array.Clear(_stamp); _stampValue = 1; }
            Vector3[] pos = mesh.vertices, nrm = mesh.normals;
            Vector2[] uv = mesh.uv;
            Color[] col = mesh.colors;
            bool hasN = nrm.Length >= n, hasUv = uv.Length >= n, hasC = col.Length >= n;
            Matrix4x4 w = s.World;
            Matrix4x4.Invert(w, out Matrix4x4 inv);
            // Normals need the inverse transpose to stay perpendicular under uneven scaling: a
            // scale of 2 along x multiplies a normal's x by 0.5.
            Matrix4x4 nm = Matrix4x4.Transpose(inv);
            bool flip = s.Mirrored;
            int[] tris = mesh.GetTriangles(sub);
            int len = tris.Length / 3 * 3;
            for (int i = 0; i < len; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // As uint, a negative index becomes huge, so one comparison rejects both ends. The
                // whole triangle is skipped.
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                int ra = Map(a), rb = Map(b), rc = Map(c);
                idx[iAt++] = ra;
                // Mirroring reverses the winding once the vertices are baked, so two corners are
                // swapped to keep the front face in front.
                if (flip) { idx[iAt++] = rc; idx[iAt++] = rb; }
                else { idx[iAt++] = rb; idx[iAt++] = rc; }
            }
            bounds.Encapsulate(s.WorldBounds.min);
            bounds.Encapsulate(s.WorldBounds.max);

            int Map(int v)
            {
                // Vertices are transformed on first use and reused afterwards, so those the
                // sub-mesh does not touch never enter the batch.
                if (_stamp[v] == _stampValue) return _remap[v];
                _stamp[v] = _stampValue;
                int o = vAt++;
                _remap[v] = o;
                ref GpuVertex g = ref verts[o];
                g.position = Vector3.Transform(pos[v], w);
                Vector3 nn = hasN ? Vector3.TransformNormal(nrm[v], nm) : Vector3.UnitY;
                float l = nn.Length();
                g.normal = l > 1e-12f ? nn / l : Vector3.UnitY;
                g.uv = hasUv ? uv[v] : default;
                g.color = hasC ? GpuVertex.PackColor(col[v]) : GpuVertex.White;
                return o;
            }
        }
        // Every triangle had an index out of range; nothing is registered.
        if (iAt == 0) return;
        var batch = new Batch { Key = key, Bounds = bounds, LayerBit = 1 << (key.Layer & 31), Cast = key.Cast };
        (RendererState s0, int sub0) = parts[0];
        Material[] m0 = s0.Renderer.materials;
        // Any part's material would do, since equal content ids mean equal shader, flags and
        // properties.
        batch.Material = m0[Math.Min(sub0, m0.Length - 1)];
        batch.Gpu = new GpuMesh();
        Span<int> start = stackalloc int[1] { 0 };
        Span<int> count = stackalloc int[1] { iAt };
        batch.Gpu.Upload(verts.AsSpan(0, vAt), idx.AsSpan(0, iAt), start, count, false);
        foreach (var (s, sub) in parts)
        {
            batch.Parts.Add((s, sub));
            // Sub-meshes 0 and 2 give the mask 5. A renderer may belong to several batches, one
            // per key, but each is listed once.
            s.BatchedSubs |= 1UL << sub;
            if (!s.Batches.Contains(batch)) s.Batches.Add(batch);
        }
        batch.Index = _live.Count;
        _live.Add(batch);
        _byKey[key] = batch;
        BuiltThisFrame++;
    }

    private void Drop(Batch b)
    {
        if (b.Index < 0) return;
        int last = _live.Count - 1;
        // The last batch moves into the gap, which changes the order of _live. When b is itself
        // the last, this writes its own index back, so -1 has to be set afterwards.
        _live[b.Index] = _live[last];
        _live[b.Index].Index = b.Index;
        _live.RemoveAt(last);
        b.Index = -1;
        // The entry is removed only if it still points to this batch.
        if (_byKey.TryGetValue(b.Key, out Batch? cur) && cur == b) _byKey.Remove(b.Key);
        foreach (var (s, sub) in b.Parts)
        {
            // Clears just this batch's bits, so the renderer's sub-meshes in other batches stay
            // covered.
            s.BatchedSubs &= ~(1UL << sub);
            s.Batches.Remove(b);
        }
        b.Parts.Clear();
        b.Gpu?.Delete();
        b.Gpu = null;
    }

    public long Bytes
    {
        get { long n = 0; foreach (Batch b in _live) n += b.Gpu?.Bytes ?? 0; return n; }
    }

    /// <summary>Drops every batch (engine reset).</summary>
    public void Clear()
    {
        while (_live.Count > 0) Drop(_live[^1]);
        _byKey.Clear();
        // Ids start again at 1; no live batch is left whose key could hold an old one.
        _contentIds.Clear();
    }

    /// <summary>Forgets every batch without GL calls (the context is gone).</summary>
    public void Abandon()
    {
        foreach (Batch b in _live)
        {
            // Resets the renderers entirely, so they count as unbatched and can queue again.
            foreach (var (s, sub) in b.Parts) { s.BatchedSubs = 0; s.Batches.Clear(); }
            // Only flags the mesh as deleted, since its GL objects went with the context.
            if (b.Gpu is not null) b.Gpu.Deleted = true;
        }
        _live.Clear();
        _byKey.Clear();
    }

    public void Dispose() => Clear();
}
