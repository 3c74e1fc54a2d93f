/*
 * Turns what a camera can see into two sorted lists and draws them. Collect walks the gathered
 * renderers, the live static batches and the particle batches, and Add files each as an opaque or
 * a transparent item with a 64-bit sort key and an index. DrawOpaque and DrawTransparent sort keys
 * and indices together, leaving the large items in place. The arrays are reused by each camera, so
 * drawing must follow that camera's Collect, and the lamps must be picked before it because Add
 * asks for lamp masks.
 */
using System.Numerics;

namespace Pelvane.Engine.Desktop;

// Each camera's draw lists: what it sees, sorted for few state changes (opaque) or back to front (transparent), then drawn.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// A skinned mesh with blend shapes needs vertices blended for this renderer, so it comes from
    /// SkinBlender; other meshes come straight from the mesh cache.
    /// </summary>
    private GpuMesh? ResolveMesh(RendererState s)
    {
        Mesh mesh = s.Mesh!;
        if (s.Renderer is SkinnedMeshRenderer skin && mesh.blendShapeCount > 0) return SkinBlender.Get(skin, s, mesh, _cache);
        return _cache.Get(mesh);
    }

    private void Collect(in Frustum frustum, int mask, Vector3 eye)
    {
        _opaqueCount = 0;
        _transCount = 0;
        foreach (RendererState s in _items)
        {
            if ((mask & s.LayerBit) == 0) continue;
            int subs = s.Mesh!.subMeshCount;
            // One bit per sub-mesh: 3 give binary 111. From 64 up the full mask is set directly,
            // because C# wraps a shift by 64 to 0 and the result would be an empty mask. A mesh
            // with no sub-meshes gets mask 0 and is skipped below.
            ulong all = subs >= 64 ? ulong.MaxValue : (1UL << subs) - 1;
            if ((s.BatchedSubs & all) == all) continue;
            if (!frustum.Intersects(s.WorldBounds)) continue;
            GpuMesh? g = ResolveMesh(s);
            if (g is null) continue;
            Material[] mats = s.Renderer.materials;
            for (int sub = 0; sub < g.SubMeshCount; sub++)
            {
                // Sub-meshes from 63 up share the last bit, so they count as batched together.
                if ((s.BatchedSubs & (1UL << Math.Min(sub, 63))) != 0) continue;
                if (g.SubCount[sub] <= 0) continue;
                // With fewer materials than sub-meshes the last one is reused: with 2 materials,
                // sub-mesh 4 takes index 1.
                Material m = mats.Length > 0 ? mats[Math.Min(sub, mats.Length - 1)] : DefaultMaterial;
                Add(g, sub, m, s.World, s.Mirrored, -1, s.WorldBounds, eye);
            }
        }
        foreach (StaticBatcher.Batch b in _batcher.Live)
        {
            if ((mask & b.LayerBit) == 0 || b.Gpu is null) continue;
            if (!frustum.Intersects(b.Bounds)) continue;
            // A batch is drawn with the identity matrix because its vertices are already in world
            // space, and it is a single sub-mesh with a single material.
            Add(b.Gpu, 0, b.Material, Matrix4x4.Identity, false, -1, b.Bounds, eye);
        }
        var parts = _particles!.Batches;
        for (int i = 0; i < parts.Count; i++)
        {
            ParticleSystem ps = parts[i].System;
            if ((mask & (1 << (ps.gameObject.layer & 31))) == 0) continue;
            // Particle batches are filtered by layer but not by frustum. The item carries the
            // batch index in place of a mesh, and the zero-size bounds supply only the centre to
            // sort by.
            Add(null, 0, ps.material ?? DefaultMaterial, Matrix4x4.Identity, false, i, new Bounds(parts[i].Center, Vector3.Zero), eye);
        }
        Stats.VisibleObjects += _opaqueCount + _transCount;
    }

    private void Add(GpuMesh? g, int sub, Material m, in Matrix4x4 world, bool mirrored, int particle, in Bounds bounds, Vector3 eye)
    {
        bool transparent = particle >= 0 || m.IsTransparent;
        Vector3 center = bounds.center;
        // Particles, unlit materials and frames without lamps get an empty lamp mask.
        int lamps = particle < 0 && _light.LampCount > 0 && !IsUnlit(m) ? _light.MaskFor(bounds) : 0;
        int prog = ProgramOf(m, lamps);
        if (!transparent)
        {
            if (_opaqueCount == _opaque.Length) GrowOpaque();
            int i = _opaqueCount++;
            _opaque[i] = new DrawItem { Mesh = g, Sub = sub, Mat = m, World = world, Mirrored = mirrored, Program = prog, Particle = -1, Lamps = lamps };
            // Program, then near to far in coarse steps (early depth rejection), lamp set, material, mesh.
            float dist = Vector3.Distance(center, eye) - bounds.extents.Length();
            // Distance to the near side of the bounding sphere, in steps that double: up to 8
            // units is bucket 1, 8 to 16 is 2, and 40 gives log2(10), cut to 3, plus 1, so 4. The
            // cap of 15 fits the key's four bits.
            long bucket = Math.Clamp((int)MathF.Log2(MathF.Max(1f, dist / 4f)) + 1, 0, 15);
            // Program from bit 52, bucket in 48..51, lamps in 40..47, material in 20..39, mesh in
            // 0..19. The masks keep a large id out of its neighbour's bits; two ids that then look
            // alike only group less well, since drawing compares the real materials.
            _opaqueKeys[i] = ((long)prog << 52) | (bucket << 48) | ((long)(lamps & 0xFF) << 40) | ((long)(MaterialId(m) & 0xFFFFF) << 20) | (long)(g!.Id & 0xFFFFF);
            _opaqueOrder[i] = i;
        }
        else
        {
            if (_transCount == _trans.Length) GrowTrans();
            int i = _transCount++;
            _trans[i] = new DrawItem { Mesh = g, Sub = sub, Mat = m, World = world, Mirrored = mirrored, Program = prog, Particle = particle, Lamps = lamps };
            // Particles sort no earlier than queue 3000, even if their material asks for 2000.
            int q = Math.Clamp(particle >= 0 ? Math.Max(m.renderQueue, 3000) : m.renderQueue, 0, 65535);
            int d = (int)Math.Clamp(Vector3.Distance(center, eye) * 100f, 0f, int.MaxValue - 1);
            // The queue decides first, then the inverted distance in hundredths, so far items get
            // smaller keys: at 5 and 2 units, 500 and 200 are subtracted and the one at 5 is drawn
            // first.
            _transKeys[i] = ((long)q << 32) | (uint)(int.MaxValue - d);
            _transOrder[i] = i;
        }
    }

    /// <summary>
    /// The three arrays share one index, so they must grow together. Doubling relies on a starting
    /// length above zero.
    /// </summary>
    private void GrowOpaque()
    {
        int n = _opaque.Length * 2;
        Array.Resize(ref _opaque, n);
        Array.Resize(ref _opaqueKeys, n);
        Array.Resize(ref _opaqueOrder, n);
    }

    private void GrowTrans()
    {
        int n = _trans.Length * 2;
        Array.Resize(ref _trans, n);
        Array.Resize(ref _transKeys, n);
        Array.Resize(ref _transOrder, n);
    }

    private void DrawOpaque(in Matrix4x4 vp, Vector3 eye, bool invert, Vector2 output)
    {
        if (_opaqueCount == 0) return;
        // Only the filled part is sorted, and the index array is reordered along with the keys.
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, _opaqueCount);
        GlState.SetBlend(GlState.Blend.Off);
        GlState.SetDepth(true, true);
        SurfaceProgram? cur = null;
        Material? curMat = null;
        int curMatVersion = -1;
        for (int k = 0; k < _opaqueCount; k++)
        {
            ref DrawItem d = ref _opaque[_opaqueOrder[k]];
            SurfaceProgram p = Surface(d.Program);
            if (!p.Valid) continue;
            // Uniforms belong to a program, so after a switch the material has to be bound again
            // even if it is the same one.
            if (UseSurface(p, ref cur, vp, eye, output)) curMat = null;
            if (!ReferenceEquals(d.Mat, curMat) || d.Mat.version != curMatVersion)
            {
                BindMaterial(p, d.Mat);
                curMat = d.Mat;
                curMatVersion = d.Mat.version;
            }
            SetLamps(p, d.Lamps);
            DrawSurface(p, ref d, invert);
        }
    }

    private void DrawTransparent(in Matrix4x4 vp, Vector3 eye, Vector3 right, Vector3 up, bool invert, Vector2 output)
    {
        if (_transCount == 0) return;
        Array.Sort(_transKeys, _transOrder, 0, _transCount);
        // Depth is tested but not written: opaque surfaces hide transparent ones, which do not
        // hide each other.
        GlState.SetDepth(true, false);
        SurfaceProgram? cur = null;
        bool particlesReady = false;
        for (int k = 0; k < _transCount; k++)
        {
            ref DrawItem d = ref _trans[_transOrder[k]];
            if (d.Particle >= 0)
            {
                // The particle set-up runs once per camera, and only if a particle item turns up.
                if (!particlesReady)
                {
                    _particles!.BeginCamera(vp, eye, right, up, _light, output, !_usePost);
                    particlesReady = true;
                }
                GlState.SetCull(-1);
                Stats.Triangles += _particles!.Draw(_particles.Batches[d.Particle], _light, _cache);
                Stats.DrawCalls++;
                // Particle drawing leaves its own program bound, so forgetting the current one
                // makes the next surface bind its program and camera uniforms again.
                cur = null;
                continue;
            }
            SurfaceProgram p = Surface(d.Program);
            if (!p.Valid) continue;
            UseSurface(p, ref cur, vp, eye, output);
            BindMaterial(p, d.Mat);
            SetLamps(p, d.Lamps);
            GlState.SetBlend(d.Mat.blendMode == 2 ? GlState.Blend.Additive : GlState.Blend.Alpha);
            DrawSurface(p, ref d, invert);
        }
        GlState.SetBlend(GlState.Blend.Off);
    }

    /// <summary>Switches to <paramref name="p"/> with this camera's uniforms unless it is already current; true when it switched.</summary>
    private bool UseSurface(SurfaceProgram p, ref SurfaceProgram? cur, in Matrix4x4 vp, Vector3 eye, Vector2 output)
    {
        if (p == cur) return false;
        cur = p;
        GlState.UseProgram(p.Id);
        SetCameraUniforms(p, vp, eye, output);
        return true;
    }

    /// <summary>Draws one item with its program and material bound: the faces for its side, its mesh, its place.</summary>
    private void DrawSurface(SurfaceProgram p, ref DrawItem d, bool invert)
    {
        // -1 turns culling off. The winding swaps when exactly one of mirrored object and inverted
        // camera holds; with both, the two reversals cancel.
        GlState.SetCull(d.Mat.doubleSided ? -1 : ((d.Mirrored ^ invert) ? GL.CCW : GL.CW));
        GlState.BindVertexArray(d.Mesh!.Vao);
        GL.UniformMatrix4(p.Model, d.World);
        Stats.Triangles += d.Mesh.DrawSubMesh(d.Sub);
        Stats.DrawCalls++;
    }
}
