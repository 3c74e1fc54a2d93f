/*
 * Chooses, builds and feeds the shader variants that draw surfaces. ProgramOf packs the frame's
 * features, the material's traits and a lamp level into a key, and Surface turns that key into a
 * cached program. SetCameraUniforms, BindMaterial and SetLamps then fill its uniforms, which
 * OpenGL writes to the program in use, so that program must be bound first. Stamps compared with
 * _pass skip repeated uploads, so _pass has to change whenever the camera or its lights do.
 */
using System.Numerics;

namespace Pelvane.Engine.Desktop;

public sealed partial class SceneRenderer
{
    // Surface shader variants, compiled when first needed. llvmpipe runs both sides of every branch, so what a
    // draw does not use is compiled out rather than switched off by a uniform.
    private const int KeyUnlit = 1, KeyCutout = 2, KeyShadows = 4, KeyFogShift = 3, KeyLampShift = 5, KeyTonemap = 256, KeyMainTex = 512, KeyEmissionMap = 1024, KeySpecular = 2048;

    /// <summary>
    /// The key indexes _surfaceCache directly: its flags and fields fill 12 bits, so the highest
    /// key, 4095, just fits the 4096 entries. A new flag needs a larger array.
    /// </summary>
    private SurfaceProgram Surface(int key)
    {
        SurfaceProgram? p = _surfaceCache[key];
        if (p is not null) return p;
        bool unlit = (key & KeyUnlit) != 0;
        // The lamp level sits in bits 5 to 7: a key of 64 gives level 2 and so Slots[2]. Levels
        // above 4 are held at 4.
        int lamps = FrameLighting.Slots[Math.Min(4, (key >> KeyLampShift) & 7)];
        string d = $"#define SHADOW_TAPS {Math.Clamp(ShadowTaps, 1, 4)}\n" + (unlit ? "#define UNLIT\n" : "") + ((key & KeyCutout) != 0 ? "#define ALPHA_TEST\n" : "")
                   + ((key & KeyShadows) != 0 ? "#define SHADOWS\n" : "") + $"#define FOG_MODE {(key >> KeyFogShift) & 3}\n"
                   + ((key & KeyTonemap) != 0 ? "#define TONEMAP\n" : "") + ((key & KeyMainTex) != 0 ? "#define MAIN_TEX\n" : "")
                   + ((key & KeyEmissionMap) != 0 ? "#define EMISSION_MAP\n" : "") + ((key & KeySpecular) != 0 ? "#define SPECULAR\n" : "");
        p = new SurfaceProgram($"surface-{key}", d, lamps);
        // Stored even if the build failed, so a broken variant is not compiled again for every
        // draw.
        _surfaceCache[key] = p;
        return p;
    }

    /// <summary>The surface variant for a material, the lamps that reach the object and this frame's features.</summary>
    private int ProgramOf(Material m, int lampMask)
    {
        // Added to the frame's bits, a lit cut-out with a main texture, glossiness above the
        // threshold and lamp level 1 gives 2 + 512 + 2048 + 32 = 2594.
        int key = _frameBits;
        if (m.blendMode == 3) key |= KeyCutout;
        if (m.mainTexture is not null) key |= KeyMainTex;
        if (m.GetTexture("_EmissionMap") is not null) key |= KeyEmissionMap;
        // Unlit surfaces leave before the specular and lamp bits and drop shadows, so they need
        // fewer variants.
        if (m.shader == Shaders.Unlit || m.shader == Shaders.Particle) return (key | KeyUnlit) & ~KeyShadows;
        if (m.GetFloat("_Glossiness") >= SpecularThreshold) key |= KeySpecular;
        return key | (FrameLighting.LevelFor(lampMask) << KeyLampShift);
    }

    /// <summary>
    /// Must name the same shaders as the unlit test in ProgramOf.
    /// </summary>
    private static bool IsUnlit(Material m) => m.shader == Shaders.Unlit || m.shader == Shaders.Particle;

    private static int MaterialId(Material m)
    {
        // Zero means no id yet; the increment returns the new value, so ids start at 1.
        if (m.rendererId == 0) m.rendererId = Interlocked.Increment(ref _nextMaterialId);
        return m.rendererId;
    }

    private void SetCameraUniforms(SurfaceProgram p, in Matrix4x4 vp, Vector3 eye, Vector2 output)
    {
        // A program keeps its uniforms between draws, so one upload per pass is enough.
        if (p.CameraStamp == _pass) return;
        p.CameraStamp = _pass;
        GL.UniformMatrix4(p.ViewProj, vp);
        GL.Uniform3f(p.CamPos, eye.X, eye.Y, eye.Z);
        Vector3 sd = _light.SunDir, sc = _light.SunLight, a = _light.AmbientSky, g = _light.AmbientGround;
        GL.Uniform3f(p.SunDir, sd.X, sd.Y, sd.Z);
        GL.Uniform3f(p.SunColor, sc.X, sc.Y, sc.Z);
        GL.Uniform3f(p.AmbientSky, a.X, a.Y, a.Z);
        GL.Uniform3f(p.AmbientGround, g.X, g.Y, g.Z);
        // Without shadows the parameters are zeroed, or the program would keep those of an earlier
        // pass.
        if (_shadowActive)
        {
            GL.UniformMatrix4(p.ShadowMatrix, _shadowTexMatrix);
            GL.Uniform4f(p.ShadowParams, _shadowParams.X, _shadowParams.Y, _shadowParams.Z, _shadowParams.W);
            GL.Uniform4f(p.ShadowSphere, _shadowSphere.X, _shadowSphere.Y, _shadowSphere.Z, _shadowSphere.W);
        }
        else GL.Uniform4f(p.ShadowParams, 0f, 0f, 0f, 0f);
        Vector4 f = _light.FogParams;
        GL.Uniform4f(p.FogParams, f.X, f.Y, f.Z, f.W);
        GL.Uniform3f(p.FogColor, _light.FogColor.X, _light.FogColor.Y, _light.FogColor.Z);
        GL.Uniform2f(p.Output, output.X, output.Y);
    }

    private void BindMaterial(SurfaceProgram p, Material m)
    {
        Color c = m.GetColor("_Color");
        GL.Uniform4f(p.Color, c.r, c.g, c.b, c.a);
        Color e = m.GetColor("_EmissionColor");
        GL.Uniform3f(p.Emission, e.r, e.g, e.b);
        GL.Uniform4f(p.Material, m.GetFloat("_Glossiness"), 0f, m.blendMode, 0f);
        Texture2D? t = m.mainTexture;
        // Both units are bound every time, with white for a missing map, so no texture carries
        // over from the previous material.
        GlState.BindTexture(0, t is null ? _white : _cache.Get(t).Id);
        Texture2D? em = m.GetTexture("_EmissionMap");
        GlState.BindTexture(1, em is null ? _white : _cache.Get(em).Id);
    }

    private void SetLamps(SurfaceProgram p, int mask)
    {
        // The mask alone is not enough: lamps are chosen per camera, so equal masks in two passes
        // can mean different lamps.
        if (p.LampSlots == 0 || (p.LampStamp == _pass && p.LampMask == mask)) return;
        p.LampStamp = _pass;
        p.LampMask = mask;
        _light.UploadLamps(p, mask);
    }
}
