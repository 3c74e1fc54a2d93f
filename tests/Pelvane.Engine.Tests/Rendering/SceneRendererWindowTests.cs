using Pelvane.Engine.Desktop;
using StbImageSharp;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>A test that needs a display; skipped (with the reason) when there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopHost.DisplayAvailable())
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run -a -s \"-screen 0 1280x720x24\" to test the renderer.";
    }
}

/// <summary>
/// Renders the mountain-road test scene in a real window through <see cref="DesktopHost"/> at four times of
/// day, checks that the screenshot is a picture (many colours, sky unlike the road) and prints frame timings and
/// renderer statistics. Set PELVANE_RENDER_SHOTS to a folder to keep the screenshots.
/// </summary>
public sealed class SceneRendererWindowTests
{
    private readonly ITestOutputHelper _out;

    public SceneRendererWindowTests(ITestOutputHelper output) => _out = output;

    [WindowTheory]
    [InlineData(RenderTestScene.Look.Day)]
    [InlineData(RenderTestScene.Look.Sunset)]
    [InlineData(RenderTestScene.Look.Night)]
    [InlineData(RenderTestScene.Look.Fog)]
    public void DrawsTheMountainRoad(RenderTestScene.Look look)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"pelvane-render-{look.ToString().ToLowerInvariant()}-{Environment.ProcessId}.png");
        File.Delete(shot);
        int frames = int.TryParse(Environment.GetEnvironmentVariable("PELVANE_RENDER_FRAMES"), out int f) && f > 30 ? f : 150;
        var host = new DesktopHost(new DesktopOptions
        {
            Title = $"Pelvane renderer test ({look})",
            Frames = frames,
            ScreenshotPath = shot,
            FixedFrameSeconds = 1f / 60f,
            VSync = false,
        });
        int code = host.Run(() =>
        {
            EngineLoop.Reset();
            SceneManager.Register("render-test", () => RenderTestScene.Build(look));
            EngineLoop.LoadSceneNow("render-test");
        });
        RenderStats? stats = SceneRenderer.LastStats;
        string gpu = SceneRenderer.LastGpuName;
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), "no screenshot was written");

        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        string? keep = Environment.GetEnvironmentVariable("PELVANE_RENDER_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot).Replace($"-{Environment.ProcessId}", "")), true);
        }

        var colours = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 4 * 7) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        (double r, double g, double b) sky = Average(img, 0.75, 0.03, 0.97, 0.12);
        (double r, double g, double b) road = Average(img, 0.4, 0.8, 0.6, 0.97);
        double diff = Math.Abs(sky.r - road.r) + Math.Abs(sky.g - road.g) + Math.Abs(sky.b - road.b);

        var ms = host.FrameMilliseconds.Skip(30).OrderBy(x => x).ToArray();
        string timing = ms.Length == 0 ? "no frames" : $"median {ms[ms.Length / 2]:F2} ms, p99 {ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))]:F2} ms over {ms.Length} frames";
        string line = $"{look}: {img.Width}x{img.Height}, {colours.Count} colours, sky {Fmt(sky)} road {Fmt(road)}; frame {timing}; {stats}; gpu {gpu}; screenshot {shot}";
        _out.WriteLine(line);
        Console.WriteLine(line);

        Assert.True(colours.Count > 400, $"only {colours.Count} distinct colours: the picture looks blank");
        Assert.True(diff > 0.12, $"sky {Fmt(sky)} and road {Fmt(road)} look the same");
        if (string.IsNullOrEmpty(keep)) File.Delete(shot);
    }

    /// <summary>
    /// The endless road: every frame a new piece with its own meshes is built ahead and the oldest destroyed. GPU
    /// copies of meshes that are no longer drawn must be freed, so their number stays near what is on screen.
    /// </summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void GpuMemoryStaysBoundedWhileMeshesComeAndGo(bool batching)
    {
        double evict = SceneRenderer.EvictSeconds;
        bool batch = SceneRenderer.StaticBatching;
        SceneRenderer.EvictSeconds = 0.5;
        SceneRenderer.StaticBatching = batching;
        // Age copies by frames drawn (60 to the second), not by a wall clock that a busy machine slows down.
        SceneRenderer.CacheClock = () => Time.frameCount / 60.0;
        int maxMeshes = 0, maxBatches = 0, maxEarly = 0;
        long maxBytes = 0;
        try
        {
            var host = new DesktopHost(new DesktopOptions { Title = "Pelvane renderer churn test", Frames = 480, FixedFrameSeconds = 1f / 60f, VSync = false });
            int code = host.Run(() =>
            {
                EngineLoop.Reset();
                SceneManager.Register("render-churn", () =>
                {
                    var cam = new GameObject("cam") { tag = "MainCamera" };
                    cam.AddComponent<Camera>();
                    cam.transform.position = new System.Numerics.Vector3(0f, 5f, -10f);
                    cam.AddComponent<Churn>();
                    var sun = new GameObject("sun").AddComponent<Light>();
                    sun.type = LightType.Directional;
                    sun.shadows = true;
                });
                EngineLoop.LoadSceneNow("render-churn");
                EngineLoop.AfterFrame += Probe;
            });
            EngineLoop.AfterFrame -= Probe;
            Assert.Equal(0, code);
        }
        finally
        {
            SceneRenderer.EvictSeconds = evict;
            SceneRenderer.StaticBatching = batch;
            SceneRenderer.CacheClock = null;
        }
        string line = $"churn (batching {batching}): at most {maxEarly} GPU meshes in frames 60-240 and {maxMeshes} after ({maxBytes / 1024} KiB), {maxBatches} batches, while {Churn.Made * 2} meshes were made";
        _out.WriteLine(line);
        Console.WriteLine(line);
        Assert.True(Churn.Made > 400, "the churn behaviour did not run");
        // Copies of destroyed meshes must go: the count levels off instead of growing with every piece made.
        Assert.True(maxMeshes <= maxEarly * 5 / 4 + 16, $"GPU meshes kept growing ({maxEarly} → {maxMeshes}): copies of destroyed meshes are not freed");
        Assert.True(maxMeshes < Churn.Made, $"{maxMeshes} GPU meshes alive for {Churn.Made * 2} made");
        Assert.True(maxBatches < 40, $"{maxBatches} batches alive: batches of destroyed pieces are not dropped");

        void Probe()
        {
            RenderStats? st = SceneRenderer.Current?.Stats;
            if (st is null || Time.frameCount < 60) return;
            if (Time.frameCount < 240) maxEarly = Math.Max(maxEarly, st.GpuMeshes);
            else maxMeshes = Math.Max(maxMeshes, st.GpuMeshes);
            maxBatches = Math.Max(maxBatches, st.StaticBatches);
            maxBytes = Math.Max(maxBytes, st.GpuMeshBytes + st.BatchBytes);
        }
    }

    /// <summary>
    /// A 2×2 texture on a quad facing the camera: texture coordinate (0, 0) must show the image's bottom-left
    /// pixel (GetPixel(0, 0)), u to the right and v up — and a mirrored camera must swap left and right.
    /// </summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextureCornersLandWhereTheirCoordinatesSay(bool mirrored)
    {
        ImageResult img = RenderShot.Take($"render-uv-{mirrored}", () =>
        {
            var tex = new Texture2D(2, 2) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp, mipmaps = false };
            tex.SetPixel(0, 0, Color.green);
            tex.SetPixel(1, 0, Color.blue);
            tex.SetPixel(0, 1, Color.red);
            tex.SetPixel(1, 1, Color.white);
            tex.Apply();
            var quad = new GameObject("quad");
            quad.AddComponent<MeshFilter>().sharedMesh = Primitives.QuadMesh();
            quad.AddComponent<MeshRenderer>().material = new Material(Shaders.Unlit) { mainTexture = tex };
            quad.transform.position = new System.Numerics.Vector3(0f, 0f, 2f);
            quad.transform.localScale = new System.Numerics.Vector3(4f, 4f, 1f);
            var cam = new GameObject("cam") { tag = "MainCamera" };
            var c = cam.AddComponent<Camera>();
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = Color.black;
            if (mirrored) cam.AddComponent<RenderTestScene.MirrorCamera>();
        });
        // Image rows run from the top.
        string Dominant(double x, double y)
        {
            (double r, double g, double b) = Average(img, x - 0.02, y - 0.02, x + 0.02, y + 0.02);
            if (r > 0.5 && g > 0.5 && b > 0.5) return "white";
            if (r > g && r > b) return "red";
            if (g > r && g > b) return "green";
            return "blue";
        }
        string left = mirrored ? "blue" : "green", right = mirrored ? "green" : "blue";
        string topLeft = mirrored ? "white" : "red", topRight = mirrored ? "red" : "white";
        Assert.Equal(left, Dominant(0.4, 0.6));
        Assert.Equal(right, Dominant(0.6, 0.6));
        Assert.Equal(topLeft, Dominant(0.4, 0.4));
        Assert.Equal(topRight, Dominant(0.6, 0.4));
    }

    private sealed class Churn : Behaviour
    {
        public static int Made;
        private readonly Queue<GameObject> _live = new();
        private float _z;

        protected override void Start() => Made = 0;

        protected override void Update()
        {
            var piece = new GameObject("piece");
            piece.transform.position = new System.Numerics.Vector3(((Made % 5) - 2) * 3f, 0f, _z);
            _z += 2f;
            for (int k = 0; k < 2; k++)
            {
                var part = new GameObject(k == 0 ? "slab" : "post", piece.transform);
                part.transform.localPosition = new System.Numerics.Vector3(0f, k, 0f);
                var b = new MeshBuilder();
                b.AddBox(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(2f, 0.5f + k, 1.5f));
                part.AddComponent<MeshFilter>().sharedMesh = b.Build($"piece{Made}-{k}");
                part.AddComponent<MeshRenderer>().material = new Material { color = new Color(0.5f + 0.1f * k, 0.5f, 0.5f) };
            }
            _live.Enqueue(piece);
            Made++;
            if (_live.Count > 12) Destroy(_live.Dequeue());
            transform.position = new System.Numerics.Vector3(0f, 6f, _z - 30f);
            transform.LookAt(new System.Numerics.Vector3(0f, 0f, _z - 8f));
        }
    }

    private static string Fmt((double r, double g, double b) c) => $"({c.r:F2}, {c.g:F2}, {c.b:F2})";

    /// <summary>Mean colour (0..1) of a rectangle given in fractions of the picture, y from the top.</summary>
    private static (double, double, double) Average(ImageResult img, double x0, double y0, double x1, double y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
            for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
            {
                int i = (y * img.Width + x) * 4;
                r += img.Data[i];
                g += img.Data[i + 1];
                b += img.Data[i + 2];
                n++;
            }
        n = Math.Max(1, n);
        return (r / n / 255.0, g / n / 255.0, b / n / 255.0);
    }
}
