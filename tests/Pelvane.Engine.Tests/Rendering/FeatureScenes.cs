using System.Numerics;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>
/// One small scene per renderer feature, each laid out so that what the feature must show falls at known places
/// of the picture. The camera stands at the origin looking along +Z (60° vertical field of view, 16:9) unless a
/// scene places it otherwise.
/// </summary>
public static class FeatureScenes
{
    /// <summary>The main camera; a solid black background unless <paramref name="sky"/>.</summary>
    public static Camera Eye(bool sky = false)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera c = go.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 500f;
        if (!sky)
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = Color.black;
        }
        return c;
    }

    public static Light Sun(Quaternion rotation, float intensity = 1f, bool shadows = false)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = rotation;
        sun.intensity = intensity;
        sun.color = Color.white;
        sun.shadows = shadows;
        RenderSettings.sun = sun;
        return sun;
    }

    public static GameObject Box(Vector3 at, Vector3 size, Material m, string name = "Box") => Thing(name, Primitives.CubeMesh(), at, size, m);

    /// <summary>A quad facing the camera (towards −Z).</summary>
    public static GameObject Panel(Vector3 at, Vector2 size, Material m, string name = "Panel") => Thing(name, Primitives.QuadMesh(), at, new Vector3(size.X, size.Y, 1f), m);

    private static GameObject Thing(string name, Mesh mesh, Vector3 at, Vector3 scale, Material m)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().material = m;
        return go;
    }

    /// <summary>A dark blue zenith over a pale orange horizon, no sun disc or clouds; the camera looks at the horizon.</summary>
    public static void Sky()
    {
        Eye(sky: true);
        RenderSettings.sky = new SkySettings
        {
            zenithColor = new Color(0.05f, 0.1f, 0.6f),
            horizonColor = new Color(0.95f, 0.7f, 0.4f),
            groundColor = new Color(0.2f, 0.2f, 0.2f),
            sunSize = 0f,
            clouds = 0f,
        };
    }

    /// <summary>
    /// A pale ground seen straight from 10 m above (the top of the picture is +Z), a 1 m cube floating 1.5 to 2.5 m
    /// over the middle and a sun 60° up, shining towards +Z: the cube's shadow falls 0.9 to 1.9 m on the +Z side,
    /// nothing on the −Z side.
    /// </summary>
    public static void Shadows()
    {
        Camera eye = Eye();
        eye.transform.SetPositionAndRotation(new Vector3(0f, 10f, 0f), Quaternion.Euler(90f, 0f, 0f));
        Sun(Quaternion.Euler(60f, 0f, 0f), 1f, shadows: true);
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f);
        RenderSettings.ambientGroundColor = new Color(0.2f, 0.2f, 0.2f);
        var ground = new GameObject("Ground");
        ground.transform.localScale = new Vector3(3f, 1f, 3f);
        ground.AddComponent<MeshFilter>().sharedMesh = Primitives.PlaneMesh();
        ground.AddComponent<MeshRenderer>().material = new Material { color = new Color(0.8f, 0.8f, 0.8f) };
        Box(new Vector3(0f, 2f, 0f), Vector3.One, new Material { color = new Color(0.8f, 0.2f, 0.2f) });
    }

    public static readonly Color FogColour = new(0.9f, 0.3f, 0.3f);

    /// <summary>Two grey cubes that look the same size, one 5 m away left of the middle, one 60 m away right of it, in a red fog.</summary>
    public static void Fog()
    {
        Eye();
        Sun(Quaternion.Euler(30f, 20f, 0f));
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.03f;
        RenderSettings.fogColor = FogColour;
        var grey = new Material { color = new Color(0.3f, 0.5f, 0.3f) };
        Box(new Vector3(-1.5f, 0f, 5f), Vector3.One, grey, "Near");
        Box(new Vector3(18f, 0f, 60f), Vector3.One * 12f, grey, "Far");
    }

    /// <summary>
    /// A white wall 10 m ahead in the dark: a red point lamp just in front of its left part, a spot lamp shining
    /// at its right part, nothing in the middle.
    /// </summary>
    public static void Lamps()
    {
        Eye();
        RenderSettings.ambientLight = Color.black;
        RenderSettings.ambientGroundColor = Color.black;
        RenderSettings.sky = new SkySettings { sunSize = 0f };
        Panel(new Vector3(0f, 0f, 10f), new Vector2(20f, 12f), new Material { color = Color.white }, "Wall");
        var point = new GameObject("Point").AddComponent<Light>();
        point.type = LightType.Point;
        point.transform.position = new Vector3(-4f, 0f, 9f);
        point.range = 3f;
        point.intensity = 2f;
        point.color = new Color(1f, 0.1f, 0.1f);
        var spot = new GameObject("Spot").AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.transform.position = new Vector3(4f, 0f, 4f);
        spot.range = 20f;
        spot.spotAngle = 20f;
        spot.intensity = 3f;
        spot.color = Color.white;
    }

    /// <summary>White smoke rising from a point 6 m ahead and 1.5 m down, on black.</summary>
    public static void Particles()
    {
        Eye();
        var go = new GameObject("Smoke");
        go.transform.SetPositionAndRotation(new Vector3(0f, -1.5f, 6f), Quaternion.Euler(-90f, 0f, 0f));
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.rateOverTime = 60f;
        ps.startLifetimeMin = ps.startLifetimeMax = 3f;
        ps.startSpeedMin = ps.startSpeedMax = 1f;
        ps.startSizeMin = ps.startSizeMax = 0.5f;
        ps.startColor = Color.white;
        ps.endColor = Color.white;
        ps.gravityModifier = 0f;
    }

    /// <summary>A small glowing square in the middle of a black screen; with <paramref name="bloom"/> on the camera.</summary>
    public static void Bloom(bool bloom)
    {
        Camera eye = Eye();
        if (bloom) eye.gameObject.AddComponent<Bloom>().threshold = 0.9f;
        var glow = new Material(Shaders.Unlit) { color = Color.white };
        glow.SetColor("_EmissionColor", new Color(6f, 6f, 6f));
        Panel(new Vector3(0f, 0f, 10f), new Vector2(0.6f, 0.6f), glow, "Glow");
    }

    /// <summary>A full-screen camera clearing to red, and a second one drawn after it into the top-right quarter clearing to blue.</summary>
    public static void Viewports() => CornerOverRed(Color.blue);

    /// <summary>A main camera clearing to red and one drawn after it into the top-right quarter clearing to <paramref name="corner"/>.</summary>
    private static Camera CornerOverRed(Color corner)
    {
        Camera main = Eye();
        main.backgroundColor = Color.red;
        var second = new GameObject("Corner Camera").AddComponent<Camera>();
        second.clearFlags = CameraClearFlags.SolidColor;
        second.backgroundColor = corner;
        second.rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        second.depth = 1f;
        return second;
    }

    /// <summary>
    /// <see cref="Viewports"/> with a corner camera that may repeat its picture: it clears to green, and to blue from
    /// the third frame on, when it also takes a slightly smaller corner if <paramref name="shrinks"/>.
    /// </summary>
    public static void RepeatedInset(bool shrinks)
    {
        Camera second = CornerOverRed(Color.green);
        second.mayRepeatPicture = true;
        second.gameObject.AddComponent<TurnsBlue>().shrinks = shrinks;
    }

    private sealed class TurnsBlue : Behaviour
    {
        public bool shrinks;
        private int _frames;

        protected override void Update()
        {
            if (++_frames != 3) return;
            Camera c = GetComponent<Camera>()!;
            c.backgroundColor = Color.blue;
            if (shrinks) c.rect = new Rect(0.55f, 0.55f, 0.45f, 0.45f);
        }
    }

    /// <summary>
    /// An alpha-tested fence (opaque bars, see-through gaps) 4 m ahead in front of a green wall: the bars hide the
    /// wall, the gaps show it.
    /// </summary>
    public static void Cutout()
    {
        Eye();
        var bars = new Texture2D(8, 8) { name = "fence", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        // The left half opaque white, the right half clear.
        bars.Fill((u, v) => u < 0.5f ? Color.white : new Color(0f, 0f, 0f, 0f));
        Panel(new Vector3(0f, 0f, 4f), new Vector2(4f, 4f), new Material(Shaders.Unlit) { mainTexture = bars, blendMode = 3 }, "Fence");
        Panel(new Vector3(0f, 0f, 8f), new Vector2(20f, 12f), new Material(Shaders.Unlit) { color = Color.green }, "Wall");
    }
}

/// <summary>A rear-view mirror: the picture is flipped left-right, and so culling is inverted while it draws.</summary>
public sealed class MirrorCamera : Behaviour, ICameraCallbacks
{
    private Camera? _cam;

    public void OnPreCull()
    {
        _cam ??= GetComponent<Camera>();
        if (_cam is null) return;
        _cam.ResetProjectionMatrix();
        _cam.projectionMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * _cam.projectionMatrix;
    }

    public void OnPreRender() => RenderState.invertCulling = true;

    public void OnPostRender() => RenderState.invertCulling = false;
}
