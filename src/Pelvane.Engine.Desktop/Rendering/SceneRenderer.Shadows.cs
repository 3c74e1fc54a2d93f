/*
 * Renders the sun's depth map around the main camera and keeps the matrix, sphere and parameters
 * that SetCameraUniforms later hands to the surface programs. RenderShadowMap decides whether the
 * map is off, reused or redrawn. A redraw fits the light projection first, because
 * DrawShadowCasters culls and projects with it, then submits loose renderers and live static
 * batches through DrawShadowCaster.
 */
using System.Numerics;

namespace Pelvane.Engine.Desktop;

public sealed partial class SceneRenderer
{
    private void RenderShadowMap(Camera? main, int sw, int sh)
    {
        // Cleared first, so an early return leaves the camera passes uploading zero shadow
        // parameters.
        _shadowActive = false;
        Light? sun = _light.Sun;
        if (!ShadowsEnabled || main is null || sun is null || !sun.shadows || _light.SunLight.LengthSquared() <= 1e-6f || _light.SunDir.Y <= -0.05f)
        {
            // The largest age makes the next frame with shadows redraw at once, whatever the
            // interval.
            _shadowAge = int.MaxValue;
            return;
        }
        int size = Math.Clamp(ShadowMapSize, 256, 8192);
        if (!_shadow.Ensure(size)) return;
        // The largest age is held, since adding one would wrap it negative and put off the redraw.
        // With an interval of 3, a redraw sets 0, ages 1 and 2 reuse the map, and 3 redraws.
        _shadowAge = _shadowAge == int.MaxValue ? int.MaxValue : _shadowAge + 1;
        bool redraw = !_shadow.Valid || _shadowAge >= Math.Max(1, ShadowUpdateInterval);
        if (redraw)
        {
            Matrix4x4 view = main.worldToCameraMatrix;
            Matrix4x4.Invert(view, out Matrix4x4 inv);
            Vector3 eye = inv.Translation;
            Vector3 fwd = Vector3.TransformNormal(-Vector3.UnitZ, inv);
            // A degenerate camera matrix falls back to +Z, as normalizing a zero vector would give
            // NaN.
            fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
            Rect r = main.rect;
            float aspect = MathF.Max(0.1f, r.width * sw / MathF.Max(1f, r.height * sh));
            float dist = MathF.Min(ShadowDistance, main.farClipPlane);
            _shadow.Fit(eye, fwd, main.orthographic ? 60f : main.fieldOfView, aspect, main.nearClipPlane, dist, _light.SunDir);
            DrawShadowCasters(main.cullingMask);
            _shadowAge = 0;
            Stats.ShadowsRendered = true;
            // Copied only on a redraw: reused depth must be read with the projection it was drawn
            // with, even after the camera has moved.
            _shadowTexMatrix = _shadow.TextureMatrix;
            _shadowSphere = _shadow.Sphere;
            _shadowParams = new Vector4(1f, _shadow.TexelUv * 1.6f, _shadow.TexelWorld * 1.2f, 1f);
        }
        _shadowActive = _shadow.Valid;
    }

    private void DrawShadowCasters(int mask)
    {
        _shadow.Begin();
        Matrix4x4 vp = _shadow.ViewProj;
        ShadowProgram? cur = null;
        foreach (RendererState s in _items)
        {
            Renderer r = s.Renderer;
            if (!r.castShadows || (mask & s.LayerBit) == 0) continue;
            if (!_shadow.Covers(s.WorldBounds)) continue;
            GpuMesh? g = ResolveMesh(s);
            if (g is null) continue;
            Material[] mats = r.materials;
            for (int sub = 0; sub < g.SubMeshCount; sub++)
            {
                // Sub-meshes marked here are left to the batch loop below. Indices from 63 up
                // share the last bit.
                if ((s.BatchedSubs & (1UL << Math.Min(sub, 63))) != 0) continue;
                // The last material covers surplus sub-meshes: with two materials, sub-mesh 3 uses
                // material 1.
                Material m = mats.Length > 0 ? mats[Math.Min(sub, mats.Length - 1)] : DefaultMaterial;
                if (m.IsTransparent || m.shader == Shaders.Particle) continue;
                DrawShadowCaster(g, sub, m, s.World, s.Mirrored, vp, ref cur);
            }
        }
        foreach (StaticBatcher.Batch b in _batcher.Live)
        {
            if (!b.Cast || (mask & b.LayerBit) == 0 || b.Gpu is null) continue;
            if (!_shadow.Covers(b.Bounds)) continue;
            // Batches are drawn with an identity world matrix because their vertices are already
            // in world space.
            DrawShadowCaster(b.Gpu, 0, b.Material, Matrix4x4.Identity, false, vp, ref cur);
        }
        _shadow.End();
        Stats.DrawCalls += Stats.ShadowDrawCalls;
    }

    /// <summary>One sub-mesh into the shadow map, switching to the opaque or cut-out depth program as needed.</summary>
    private void DrawShadowCaster(GpuMesh g, int sub, Material m, in Matrix4x4 world, bool mirrored, in Matrix4x4 vp, ref ShadowProgram? cur)
    {
        ShadowProgram p = m.blendMode == 3 ? _shadowCutout! : _shadowOpaque!;
        if (p != cur)
        {
            cur = p;
            GlState.UseProgram(p.Id);
            // Uniforms belong to a program, so the matrix is sent at each switch; cur starts null,
            // which forces the first.
            GL.UniformMatrix4(p.ViewProj, vp);
        }
        if (p == _shadowCutout) BindShadowMaterial(p, m);
        // Only faces turned to the sun are drawn (half the depth fill of closed shapes); a right-handed
        // light projection keeps the game's winding, so the front faces stay clockwise.
        GlState.SetCull(m.doubleSided ? -1 : (mirrored ? GL.CCW : GL.CW));
        GL.UniformMatrix4(p.Model, world);
        GlState.BindVertexArray(g.Vao);
        int tris = g.DrawSubMesh(sub);
        Stats.ShadowDrawCalls++;
        Stats.ShadowTriangles += tris;
    }

    private void BindShadowMaterial(ShadowProgram p, Material m)
    {
        Color c = m.color;
        GL.Uniform4f(p.Color, c.r, c.g, c.b, c.a);
        Texture2D? t = m.mainTexture;
        // White stands in for a missing texture, so the previous caster's cut-out pattern is not
        // reused.
        GlState.BindTexture(0, t is null ? _white : _cache.Get(t).Id);
    }
}
