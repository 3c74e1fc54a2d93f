using System.Numerics;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// The scene-wide lighting of one frame (sun, ambient, fog) and, per camera, the point and spot lights nearest to
/// it packed for the surface shader.
/// </summary>
internal sealed unsafe class FrameLighting
{
    public const int MaxLamps = 8;

    public Light? Sun;
    /// <summary>Unit vector towards the sun (the opposite of the direction its light travels).</summary>
    public Vector3 SunDir = Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.4f));
    /// <summary>The sun's colour × intensity (zero without a sun).</summary>
    public Vector3 SunLight;
    public Vector3 AmbientSky, AmbientGround;
    public Vector4 FogParams;
    public Vector3 FogColor;

    public int LampCount;
    public readonly float[] LampPos = new float[MaxLamps * 4];
    public readonly float[] LampColor = new float[MaxLamps * 4];
    public readonly float[] LampDir = new float[MaxLamps * 4];
    private readonly Vector4[] _sphere = new Vector4[MaxLamps];
    private readonly Vector4[] _cone = new Vector4[MaxLamps]; // spot direction and half angle (0 for points)
    private readonly float[] _upPos = new float[MaxLamps * 4], _upColor = new float[MaxLamps * 4], _upDir = new float[MaxLamps * 4];
    private readonly Light?[] _pick = new Light?[MaxLamps];
    private readonly float[] _pickScore = new float[MaxLamps];

    public void BeginFrame()
    {
        Sun = RenderSettings.sun;
        if (Sun is not null && (!Sun.isActiveAndEnabled || Sun.type != LightType.Directional)) Sun = null;
        if (Sun is null)
        {
            float best = -1f;
            var lights = RenderRegistry.Lights;
            for (int i = 0; i < lights.Count; i++)
            {
                Light l = lights[i];
                if (l.type != LightType.Directional) continue;
                Color c = l.color;
                float power = l.intensity * MathF.Max(c.r, MathF.Max(c.g, c.b));
                if (power > best) { best = power; Sun = l; }
            }
        }
        if (Sun is not null)
        {
            Vector3 f = Sun.transform.forward;
            SunDir = f.LengthSquared() > 1e-12f ? -Vector3.Normalize(f) : Vector3.UnitY;
            Color c = Sun.color;
            SunLight = new Vector3(c.r, c.g, c.b) * MathF.Max(0f, Sun.intensity);
        }
        else SunLight = Vector3.Zero;

        float ai = RenderSettings.ambientIntensity;
        Color a = RenderSettings.ambientLight, g = RenderSettings.ambientGroundColor;
        AmbientSky = new Vector3(a.r, a.g, a.b) * ai;
        AmbientGround = new Vector3(g.r, g.g, g.b) * ai;

        Color fc = RenderSettings.fogColor;
        FogColor = new Vector3(fc.r, fc.g, fc.b);
        if (!RenderSettings.fog) FogParams = Vector4.Zero;
        else
        {
            float mode = RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
            FogParams = new Vector4(mode, MathF.Max(0f, RenderSettings.fogDensity), RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        }
    }

    /// <summary>Distance at which fog hides half of a surface (infinity without fog).</summary>
    public float FogHalfDistance
    {
        get
        {
            if (FogParams.X < 0.5f) return float.PositiveInfinity;
            if (FogParams.X < 1.5f) return MathF.Max(1f, (FogParams.Z + FogParams.W) * 0.5f);
            float d = MathF.Max(1e-5f, FogParams.Y);
            return FogParams.X < 2.5f ? 0.693f / d : 0.8326f / d;
        }
    }

    /// <summary>Picks the lamps nearest to <paramref name="eye"/> (by distance to their reach) for one camera.</summary>
    public void PickLamps(Vector3 eye, int cullingMask, int max = MaxLamps)
    {
        max = Math.Clamp(max, 0, MaxLamps);
        int n = 0;
        var lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            if ((cullingMask & (1 << (l.gameObject.layer & 31))) == 0) continue;
            float score = Vector3.Distance(eye, l.transform.position) - l.range;
            if (max == 0) break;
            if (n < max)
            {
                _pick[n] = l;
                _pickScore[n] = score;
                n++;
                continue;
            }
            int worst = 0;
            for (int k = 1; k < max; k++) if (_pickScore[k] > _pickScore[worst]) worst = k;
            if (score < _pickScore[worst])
            {
                _pick[worst] = l;
                _pickScore[worst] = score;
            }
        }
        LampCount = n;
        for (int k = 0; k < n; k++)
        {
            Light l = _pick[k]!;
            _pick[k] = null;
            Vector3 p = l.transform.position;
            Vector3 d = l.transform.forward;
            d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
            Color c = l.color;
            float scale = 0f, offset = 1f;
            if (l.type == LightType.Spot)
            {
                float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                float cosOuter = MathF.Cos(half), cosInner = MathF.Cos(half * 0.6f);
                scale = 1f / MathF.Max(1e-4f, cosInner - cosOuter);
                offset = -cosOuter * scale;
            }
            _sphere[k] = new Vector4(p, l.range);
            _cone[k] = l.type == LightType.Spot && l.spotAngle < 170f ? new Vector4(d, Math.Clamp(l.spotAngle, 1f, 170f) * 0.5f * MathF.PI / 180f) : Vector4.Zero;
            int o = k * 4;
            LampPos[o] = p.X; LampPos[o + 1] = p.Y; LampPos[o + 2] = p.Z; LampPos[o + 3] = 1f / l.range;
            LampColor[o] = c.r * l.intensity; LampColor[o + 1] = c.g * l.intensity; LampColor[o + 2] = c.b * l.intensity; LampColor[o + 3] = scale;
            LampDir[o] = d.X; LampDir[o + 1] = d.Y; LampDir[o + 2] = d.Z; LampDir[o + 3] = offset;
        }
    }

    /// <summary>Bit k set when lamp k of this camera's set reaches into the box.</summary>
    public int MaskFor(in Bounds b)
    {
        int mask = 0;
        Vector3 lo = b.min, hi = b.max;
        for (int k = 0; k < LampCount; k++)
        {
            Vector4 s = _sphere[k];
            var c = new Vector3(s.X, s.Y, s.Z);
            Vector3 q = Vector3.Clamp(c, lo, hi);
            if (Vector3.DistanceSquared(q, c) > s.W * s.W) continue;
            Vector4 cone = _cone[k];
            if (cone.W > 0f)
            {
                // Sphere around the box against the spot's cone ("Cull that cone", Wronski): outside when the centre is
                // further from the cone's surface than the radius, or wholly behind the lamp.
                Vector3 centre = (lo + hi) * 0.5f, v = centre - c;
                float r = (hi - lo).Length() * 0.5f;
                float a = Vector3.Dot(v, new Vector3(cone.X, cone.Y, cone.Z));
                float side = MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - a * a));
                float toSurface = MathF.Cos(cone.W) * side - a * MathF.Sin(cone.W);
                if (toSurface > r || a < -r) continue;
            }
            mask |= 1 << k;
        }
        return mask;
    }

    /// <summary>Uploads the lamps of <paramref name="mask"/> into the program's slots (unused slots dark).</summary>
    public void UploadLamps(SurfaceProgram p, int mask)
    {
        int slots = p.LampSlots;
        if (slots == 0) return;
        Array.Clear(_upPos, 0, slots * 4);
        Array.Clear(_upColor, 0, slots * 4);
        Array.Clear(_upDir, 0, slots * 4);
        int n = 0;
        for (int k = 0; k < LampCount && n < slots; k++)
        {
            if ((mask & (1 << k)) == 0) continue;
            Array.Copy(LampPos, k * 4, _upPos, n * 4, 4);
            Array.Copy(LampColor, k * 4, _upColor, n * 4, 4);
            Array.Copy(LampDir, k * 4, _upDir, n * 4, 4);
            n++;
        }
        for (int i = n; i < slots; i++) { _upDir[i * 4 + 3] = 1f; _upPos[i * 4 + 3] = 1f; }
        fixed (float* a = _upPos) GL.Uniform4fv(p.LightPos, slots, a);
        fixed (float* a = _upColor) GL.Uniform4fv(p.LightColor, slots, a);
        fixed (float* a = _upDir) GL.Uniform4fv(p.LightDir, slots, a);
    }

    /// <summary>Lamp slots of each shader level.</summary>
    public static readonly int[] Slots = { 0, 2, 4, 6, 8 };

    /// <summary>The shader level (index into <see cref="Slots"/>) that holds a lamp set.</summary>
    public static int LevelFor(int mask)
    {
        int n = System.Numerics.BitOperations.PopCount((uint)mask);
        return n == 0 ? 0 : (n + 1) / 2;
    }
}
