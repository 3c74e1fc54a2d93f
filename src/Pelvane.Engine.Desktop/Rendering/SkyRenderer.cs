/*
 * Draws the sky as three vertices without geometry of its own, using a shader variant compiled for
 * the features in use. The constructor compiles the plain variant, whose result becomes Valid, and
 * generates the noise texture. Draw then turns the sky settings and the frame's lighting into a
 * variant key and uniforms, compiling a variant the first time its key comes up. Programs and
 * texture belong to this object until Dispose, and all of it needs a current GL context.
 */
using System.Numerics;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// The procedural sky of <see cref="RenderSettings.sky"/>: a zenith–horizon–ground gradient, the sun's disc and
/// glow, stars and a moon at night, two drifting cloud layers, and the fog colour rising from the horizon. It is
/// drawn after the opaque geometry at the far plane, so only uncovered pixels pay for it.
/// </summary>
internal sealed unsafe class SkyRenderer : IDisposable
{
    private sealed class Program : GlProgram
    {
        public readonly int InvViewProj, CamPos, Zenith, Horizon, Ground, SunDir, SunColor, SunParams, SkyParams;
        public readonly int CloudColor, CloudLit, CloudShade, FogSky, FogParams, FogColor, Output, Depth;

        public Program(string defines) : base("sky", ShaderSources.FullScreenVertex, ShaderSources.WithCommon(ShaderSources.SkyFragment), defines)
        {
            // Texture unit 3 must match the unit Draw binds the noise to.
            Sampler("u_noise", 3);
            InvViewProj = Loc("u_invViewProj");
            CamPos = Loc("u_camPos");
            Zenith = Loc("u_zenith");
            Horizon = Loc("u_horizon");
            Ground = Loc("u_ground");
            SunDir = Loc("u_sunDir");
            SunColor = Loc("u_sunColor");
            SunParams = Loc("u_sunParams");
            SkyParams = Loc("u_skyParams");
            CloudColor = Loc("u_cloudColor");
            CloudLit = Loc("u_cloudLit");
            CloudShade = Loc("u_cloudShade");
            FogSky = Loc("u_fogSky");
            FogParams = Loc("u_fogParams");
            FogColor = Loc("u_fogColor");
            Output = Loc("u_output");
            Depth = Loc("u_depth");
        }
    }

    // Variants: bit 0 stars, 1 moon, 2 clouds, 3 fog, 4 tone map (llvmpipe runs both sides of every branch,
    // so features that are off are compiled out).
    private readonly Program?[] _variants = new Program?[32];
    private uint _noise;
    private readonly bool _valid;

    public SkyRenderer()
    {
        // Variant 0 has every feature off; the other variants are checked one by one in Draw.
        _valid = Variant(0).Valid;
        _noise = MakeNoiseTexture(256);
    }

    private Program Variant(int key)
    {
        // A program that failed to compile is cached too, so it is not compiled again on the next
        // frame; Draw skips it by its Valid flag.
        Program? p = _variants[key];
        if (p is not null) return p;
        // Key 20 is 4 + 16 and so defines CLOUDS and TONEMAP. The bits must agree with those Draw
        // sets.
        string d = ((key & 1) != 0 ? "#define STARS\n" : "") + ((key & 2) != 0 ? "#define MOON\n" : "") + ((key & 4) != 0 ? "#define CLOUDS\n" : "")
                   + ((key & 8) != 0 ? "#define FOG_MODE 1\n" : "") + ((key & 16) != 0 ? "#define TONEMAP\n" : "");
        p = new Program(d);
        _variants[key] = p;
        return p;
    }

    public bool Valid => _valid;

    public uint NoiseTexture => _noise;

    public void Draw(in Matrix4x4 viewProj, Vector3 eye, FrameLighting light, bool tonemap, uint emptyVao)
    {
        SkySettings sky = RenderSettings.sky ?? new SkySettings();
        float stars = Math.Clamp(sky.stars, 0f, 1f), clouds = Math.Clamp(sky.clouds, 0f, 1f), moon = Math.Clamp(sky.moon, 0f, 1f);
        bool fog = light.FogParams.X > 0.5f;
        // Amounts up to 0.001 count as off. Clouds at 0.5 with fog on and the rest off give 4 | 8
        // = 12.
        int key = (stars > 0.001f ? 1 : 0) | (moon > 0.001f ? 2 : 0) | (clouds > 0.001f ? 4 : 0) | (fog ? 8 : 0) | (tonemap ? 16 : 0);
        Program p = Variant(key);
        if (!p.Valid) return;
        Matrix4x4.Invert(viewProj, out Matrix4x4 inv);
        GlState.UseProgram(p.Id);
        GL.UniformMatrix4(p.InvViewProj, inv);
        GL.Uniform3f(p.CamPos, eye.X, eye.Y, eye.Z);
        SetColor(p.Zenith, sky.zenithColor);
        SetColor(p.Horizon, sky.horizonColor);
        SetColor(p.Ground, sky.groundColor);
        Vector3 s = light.SunDir;
        GL.Uniform3f(p.SunDir, s.X, s.Y, s.Z);
        SetColor(p.SunColor, sky.sunColor);
        // The size is an angle in degrees, limited to 20 and turned into radians for the cosine
        // below.
        float radius = Math.Clamp(sky.sunSize, 0f, 20f) * MathF.PI / 180f;
        // The sun fades with its height instead of popping out at the horizon: hidden at -0.12 and
        // below, full from 0.03, half at -0.045.
        float visible = light.Sun is null || sky.sunSize <= 0f ? 0f : Smooth(-0.12f, 0.03f, s.Y);
        // Grows with the light's strength from 0.25 at no light, through 1.25 at length 1.5, to
        // the cap of 1.5 at length 1.875.
        float sunPower = MathF.Min(1.5f, light.SunLight.Length() / 1.5f + 0.25f);
        // A cosine never exceeds 1, so 2 stands for a disc of no size.
        GL.Uniform4f(p.SunParams, radius > 0f ? MathF.Cos(radius) : 2f, visible, 1f, sunPower);
        // Wrapping the time keeps the float small enough to retain its fine steps in long
        // sessions.
        GL.Uniform4f(p.SkyParams, stars, clouds, moon, Time.time % 100000f);
        SetColor(p.CloudColor, sky.cloudColor);
        // Clouds catch sunlight from a little below the horizon (-0.1) and reach the full 0.85
        // share at a height of 0.25.
        Vector3 sunOnClouds = light.SunLight * (0.85f * Smooth(-0.1f, 0.25f, s.Y));
        Vector3 lit = sunOnClouds + light.AmbientSky * 0.9f + Lin(sky.horizonColor) * 0.15f;
        Vector3 shade = lit * 0.55f + light.AmbientGround * 0.25f;
        GL.Uniform3f(p.CloudLit, lit.X, lit.Y, lit.Z);
        GL.Uniform3f(p.CloudShade, shade.X, shade.Y, shade.Z);
        float half = light.FogHalfDistance;
        // Denser fog gives a wider band: a half distance of 100 yields 0.25. Below about 23 it
        // stays at 1.1, beyond about 417 at 0.06, and an infinite distance gives no band.
        float band = float.IsInfinity(half) ? 0f : Math.Clamp(25f / half, 0.06f, 1.1f);
        GL.Uniform2f(p.FogSky, fog ? 1f : 0f, band);
        GL.Uniform4f(p.FogParams, light.FogParams.X, light.FogParams.Y, light.FogParams.Z, light.FogParams.W);
        GL.Uniform3f(p.FogColor, light.FogColor.X, light.FogColor.Y, light.FogColor.Z);
        GL.Uniform2f(p.Output, MathF.Max(0f, RenderSettings.exposure), 1f);
        GL.Uniform1f(p.Depth, 1f);
        GlState.BindTexture(3, _noise);
        GlState.BindVertexArray(emptyVao);
        GL.DrawArrays(GL.TRIANGLES, 0, 3);
    }

    private static Vector3 Lin(Color c) => new(c.r, c.g, c.b);

    private static void SetColor(int loc, Color c) => GL.Uniform3f(loc, c.r, c.g, c.b);

    private static float Smooth(float a, float b, float x)
    {
        // Smoothstep: 0 up to a, 1 from b on, with level ends between. a and b must differ.
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A tiling fractal value noise (one channel), for clouds and the moon's face.</summary>
    private static uint MakeNoiseTexture(int size)
    {
        var data = new byte[size * size];
        // The fixed seed makes the same noise on each run.
        var rng = new Random(1234);
        float[] total = new float[size * size];
        float amp = 1f, sum = 0f;
        for (int oct = 0, cells = 4; oct < 6; oct++, cells *= 2, amp *= 0.5f)
        {
            // Six octaves: the lattice doubles from 4 to 128 cells while the amplitude halves from
            // 1 to 1/32, so finer detail weighs less.
            var lattice = new float[cells * cells];
            for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
            for (int y = 0; y < size; y++)
            {
                float fy = (float)y / size * cells;
                int y0 = (int)fy;
                float ty = fy - y0;
                ty = ty * ty * (3f - 2f * ty);
                // The last row of cells blends into row 0 (with 4 cells, 3 is followed by 0), and
                // x1 does likewise. This makes the texture tile under GL.REPEAT.
                int y1 = (y0 + 1) % cells;
                for (int x = 0; x < size; x++)
                {
                    float fx = (float)x / size * cells;
                    int x0 = (int)fx;
                    float tx = fx - x0;
                    tx = tx * tx * (3f - 2f * tx);
                    int x1 = (x0 + 1) % cells;
                    float a = lattice[y0 * cells + x0], b = lattice[y0 * cells + x1];
                    float c = lattice[y1 * cells + x0], d = lattice[y1 * cells + x1];
                    // Bilinear blend of the four lattice corners: along x on both rows, then
                    // between the rows by ty.
                    float v = a + (b - a) * tx + (c + (d - c) * tx - a - (b - a) * tx) * ty;
                    total[y * size + x] += v * amp;
                }
            }
            sum += amp;
        }
        // Stretch the contrast so the full 0..1 range is used.
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (float v in total) { lo = MathF.Min(lo, v); hi = MathF.Max(hi, v); }
        for (int i = 0; i < total.Length; i++) data[i] = (byte)Math.Clamp((int)((total[i] - lo) / (hi - lo) * 255f), 0, 255);

        return GpuCache.UploadMadeTexture(size, GL.R8, GL.RED, data, GL.REPEAT);
    }

    public void Dispose()
    {
        foreach (Program? p in _variants) p?.Dispose();
        // Emptied slots and a zeroed handle leave a second Dispose nothing to release.
        Array.Clear(_variants);
        GL.DeleteTexture(_noise);
        _noise = 0;
    }
}
