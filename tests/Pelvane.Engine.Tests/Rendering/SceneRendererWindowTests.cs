using System.Numerics;
using Pelvane.Engine.Desktop;
using Pelvane.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>
/// The renderer in a real window through <see cref="DesktopHost"/>: one small scene per feature
/// (<see cref="FeatureScenes"/>), each checked at the places of the picture where the feature must show.
/// Colours are 0..1; places are fractions of the picture, y from the top.
/// </summary>
public sealed class SceneRendererWindowTests
{
    private readonly ITestOutputHelper _out;

    public SceneRendererWindowTests(ITestOutputHelper output) => _out = output;

    /// <summary>Draws <paramref name="build"/> for a few frames without edge smoothing and returns the last frame's screenshot.</summary>
    private WindowShot Render(string name, Action build, int frames = 5)
    {
        var shot = new WindowShot("render-" + name);
        OffscreenAntialiasing aa = SceneRenderer.Antialiasing;
        SceneRenderer.Antialiasing = OffscreenAntialiasing.None;
        try
        {
            var host = new DesktopHost(new DesktopOptions { Title = $"Pelvane renderer test ({name})", Frames = frames, ScreenshotPath = shot.Path, FixedFrameSeconds = 1f / 60f, VSync = false });
            int code = host.Run(() =>
            {
                EngineLoop.Reset();
                SceneManager.Register("render-" + name, build);
                EngineLoop.LoadSceneNow("render-" + name);
            });
            Assert.Equal(0, code);
        }
        finally
        {
            SceneRenderer.Antialiasing = aa;
        }
        _out.WriteLine($"{name}: {SceneRenderer.LastStats}; gpu {SceneRenderer.LastGpuName}");
        return shot;
    }

    /// <summary>Where a point in front of the default camera (origin, looking along +Z, 60°, 16:9) lands: fractions, y from the top.</summary>
    private static (double x, double y) Seen(Vector3 p)
    {
        double t = Math.Tan(Math.PI / 6);
        return (0.5 + p.X / p.Z / (t * 16.0 / 9.0) * 0.5, 0.5 - p.Y / p.Z / t * 0.5);
    }

    private static float Distance(Vector3 a, Color b) => Vector3.Distance(a, new Vector3(b.r, b.g, b.b));

    /// <summary>
    /// A skinned renderer with no weight set draws its mesh's shared GPU copy; with a weight, its own blended copy. A
    /// white square whose one blend shape moves it to the right must be drawn where the weight puts it.
    /// </summary>
    [WindowTheory]
    [InlineData(0f)]
    [InlineData(100f)]
    public void ABlendShapeWeightMovesTheDrawnMesh(float weight)
    {
        WindowShot shot = Render("blend-" + weight, () =>
        {
            var b = new MeshBuilder();
            b.AddQuad(new Vector3(-0.4f, -0.4f, 0f), new Vector3(-0.4f, 0.4f, 0f), new Vector3(0.4f, 0.4f, 0f), new Vector3(0.4f, -0.4f, 0f));
            Mesh mesh = b.Build("square");
            mesh.AddBlendShape("right", Enumerable.Repeat(new Vector3(1.2f, 0f, 0f), mesh.vertexCount).ToArray());
            var square = new GameObject("square");
            square.transform.position = new Vector3(0f, 0f, 2f);
            var skin = square.AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = mesh;
            skin.material = new Material(Shaders.Unlit) { color = Color.white, doubleSided = true };
            skin.SetBlendShapeWeight(0, weight);
            FeatureScenes.Eye();
        });
        shot.Verify(() =>
        {
            Picture img = shot.Picture();
            bool Lit(Vector3 at) => Picture.Brightness(img.Around(Seen(at).x, Seen(at).y, 0.01)) > 0.5f;
            bool moved = weight > 0f;
            Assert.Equal(!moved, Lit(new Vector3(0f, 0f, 2f)));
            Assert.Equal(moved, Lit(new Vector3(1.2f, 0f, 2f)));
        });
    }

    [WindowFact]
    public void TheSkyFadesFromZenithToHorizon()
    {
        WindowShot shot = Render("sky", FeatureScenes.Sky);
        shot.Verify(() =>
        {
            Picture p = shot.Picture();
            Vector3 high = p.Around(0.5, 0.04), horizon = p.Around(0.5, 0.49);
            Assert.True(high.Z > high.X + 0.2f, $"30° up the sky is {Picture.Show(high)}, not the blue zenith");
            Assert.True(horizon.X > horizon.Z + 0.2f, $"at the horizon the sky is {Picture.Show(horizon)}, not the orange horizon");
        });
    }

    /// <summary>With shadows, the ground on the sun's far side of a floating cube is darker than the ground before it; without, both are alike.</summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFloatingCubeShadowsTheGroundBeyondIt(bool shadows)
    {
        WindowShot shot = Render("shadows-" + shadows, () =>
        {
            FeatureScenes.Shadows();
            RenderSettings.sun!.shadows = shadows;
        });
        shot.Verify(() =>
        {
            Picture p = shot.Picture();
            // From 10 m up, 1.4 m on the ground is 0.12 of the picture's height from the middle.
            Vector3 shade = p.Around(0.5, 0.379), lit = p.Around(0.5, 0.621);
            float ratio = Picture.Brightness(shade) / Math.Max(1e-3f, Picture.Brightness(lit));
            _out.WriteLine($"shadows {shadows}: beyond {Picture.Show(shade)}, before {Picture.Show(lit)}");
            if (shadows) Assert.True(ratio < 0.7f, $"the ground in the cube's shadow {Picture.Show(shade)} is not darker than the lit ground {Picture.Show(lit)}");
            else Assert.InRange(ratio, 0.9f, 1.1f);
        });
    }

    [WindowFact]
    public void FogSwallowsTheFarCubeAndSparesTheNearOne()
    {
        WindowShot shot = Render("fog", FeatureScenes.Fog);
        shot.Verify(() =>
        {
            Picture p = shot.Picture();
            var (nx, ny) = Seen(new Vector3(-1.5f, 0f, 5f));
            var (fx, fy) = Seen(new Vector3(18f, 0f, 60f));
            Vector3 near = p.Around(nx, ny, 0.01), far = p.Around(fx, fy, 0.01);
            Assert.True(Distance(far, FeatureScenes.FogColour) < 0.15f, $"the cube 60 m away is {Picture.Show(far)}, not the fog's colour");
            Assert.True(Distance(near, FeatureScenes.FogColour) > 0.3f, $"the cube 5 m away is {Picture.Show(near)}, lost in the fog");
        });
    }

    [WindowFact]
    public void PointAndSpotLampsLightTheWallWhereTheyShine()
    {
        WindowShot shot = Render("lamps", FeatureScenes.Lamps);
        shot.Verify(() =>
        {
            Picture p = shot.Picture();
            var (lx, ly) = Seen(new Vector3(-4f, 0f, 10f));
            var (rx, ry) = Seen(new Vector3(4f, 0f, 10f));
            Vector3 point = p.Around(lx, ly, 0.01), spot = p.Around(rx, ry, 0.01), middle = p.Around(0.5, 0.5, 0.01);
            Assert.True(point.X > 0.25f && point.X > 2f * point.Y, $"the wall by the red point lamp is {Picture.Show(point)}");
            Assert.True(Math.Min(spot.X, Math.Min(spot.Y, spot.Z)) > 0.25f, $"the wall in the spot lamp's beam is {Picture.Show(spot)}");
            Assert.True(Picture.Brightness(middle) < 0.05f, $"the wall between the lamps is {Picture.Show(middle)}, not dark");
        });
    }

    [WindowFact]
    public void SmokeRisesFromItsEmitter()
    {
        // Two seconds: the smoke has risen 2 m, from 1.5 m below the middle to above it.
        WindowShot shot = Render("particles", FeatureScenes.Particles, frames: 120);
        shot.Verify(() =>
        {
            Picture p = shot.Picture();
            Vector3 column = p.Around(0.5, 0.55, 0.02), beside = p.Around(0.15, 0.55, 0.02), above = p.Around(0.5, 0.1, 0.02);
            Assert.True(Picture.Brightness(column) > 0.2f, $"the smoke column is {Picture.Show(column)}");
            Assert.True(Picture.Brightness(beside) < 0.02f, $"beside the smoke the picture is {Picture.Show(beside)}");
            Assert.True(Picture.Brightness(above) < 0.02f, $"above where the smoke can have risen the picture is {Picture.Show(above)}");
        });
    }

    /// <summary>With bloom the glow spills past the square's edge; without, the edge stays sharp.</summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void BloomSpillsLightPastABrightEdge(bool bloom)
    {
        WindowShot shot = Render("bloom-" + bloom, () => FeatureScenes.Bloom(bloom));
        shot.Verify(() =>
        {
            Picture p = shot.Picture();
            // The 0.6 m square 10 m away spans 0.026 of the height either side of the middle.
            Vector3 centre = p.Around(0.5, 0.5, 0.005), halo = p.Around(0.5, 0.56, 0.006);
            Assert.True(Picture.Brightness(centre) > 0.9f, $"the glowing square is {Picture.Show(centre)}");
            if (bloom) Assert.True(Picture.Brightness(halo) > 0.04f, $"no glow past the edge: {Picture.Show(halo)}");
            else Assert.True(Picture.Brightness(halo) < 0.02f, $"light past the edge without bloom: {Picture.Show(halo)}");
        });
    }

    [WindowFact]
    public void ASecondCameraDrawsIntoItsOwnCorner()
    {
        WindowShot shot = Render("viewports", FeatureScenes.Viewports);
        shot.Verify(() =>
        {
            Picture p = shot.Picture();
            Assert.True(p.Around(0.75, 0.25).Z > 0.6f && p.Around(0.75, 0.25).X < 0.1f, $"top right {Picture.Show(p.Around(0.75, 0.25))}, not the corner camera's blue");
            foreach (var (x, y) in new[] { (0.25, 0.25), (0.25, 0.75), (0.75, 0.75) })
                Assert.True(p.Around(x, y).X > 0.6f && p.Around(x, y).Z < 0.1f, $"at ({x}, {y}) {Picture.Show(p.Around(x, y))}, not the main camera's red");
        });
    }

    /// <summary>
    /// A corner camera that may repeat its picture, drawn every frame (interval 1) or kept from its first frame
    /// (an interval longer than the run): kept, it still shows the green it cleared to before it turned blue, in its
    /// own corner and nowhere else; a corner that changes size draws again at once.
    /// </summary>
    [WindowTheory]
    [InlineData(1, false, false)]
    [InlineData(1000, false, true)]
    [InlineData(1000, true, false)]
    public void AnInsetThatMayRepeatItsPictureShowsTheLastOneDrawn(int interval, bool shrinks, bool kept)
    {
        int before = SceneRenderer.InsetRedrawInterval;
        SceneRenderer.InsetRedrawInterval = interval;
        WindowShot shot;
        try { shot = Render($"repeated-inset-{interval}-{shrinks}", () => FeatureScenes.RepeatedInset(shrinks), frames: 6); }
        finally { SceneRenderer.InsetRedrawInterval = before; }
        Assert.Equal(interval > 1 ? 1 : 0, SceneRenderer.LastStats!.RepeatedPictures);
        shot.Verify(() =>
        {
            Picture p = shot.Picture();
            Vector3 corner = p.Around(0.75, 0.25);
            if (kept) Assert.True(corner.Y > 0.6f && corner.Z < 0.1f && corner.X < 0.1f, $"top right {Picture.Show(corner)}, not the kept green");
            else Assert.True(corner.Z > 0.6f && corner.Y < 0.1f && corner.X < 0.1f, $"top right {Picture.Show(corner)}, not this frame's blue");
            foreach (var (x, y) in new[] { (0.25, 0.25), (0.25, 0.75), (0.75, 0.75) })
                Assert.True(p.Around(x, y).X > 0.6f && p.Around(x, y).Y < 0.1f, $"at ({x}, {y}) {Picture.Show(p.Around(x, y))}, not the main camera's red");
        });
    }

    [WindowFact]
    public void AnAlphaTestedFenceHidesTheWallOnlyWithItsBars()
    {
        WindowShot shot = Render("cutout", FeatureScenes.Cutout);
        shot.Verify(() =>
        {
            Picture p = shot.Picture();
            Vector3 bar = p.Around(0.38, 0.5, 0.01), gap = p.Around(0.62, 0.5, 0.01);
            Assert.True(Math.Min(bar.X, Math.Min(bar.Y, bar.Z)) > 0.6f, $"the fence's opaque half is {Picture.Show(bar)}");
            Assert.True(gap.Y > 0.6f && gap.X < 0.1f, $"through the fence's clear half the picture is {Picture.Show(gap)}, not the green wall");
        });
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
                    cam.transform.position = new Vector3(0f, 5f, -10f);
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
        WindowShot shot = Render("uv-" + mirrored, () =>
        {
            var tex = new Texture2D(2, 2) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp, mipmaps = false };
            tex.SetPixel(0, 0, Color.green);
            tex.SetPixel(1, 0, Color.blue);
            tex.SetPixel(0, 1, Color.red);
            tex.SetPixel(1, 1, Color.white);
            tex.Apply();
            FeatureScenes.Panel(new Vector3(0f, 0f, 2f), new Vector2(4f, 4f), new Material(Shaders.Unlit) { mainTexture = tex }, "quad");
            Camera c = FeatureScenes.Eye();
            // The quad is drawn from its front only: a mirror that did not invert culling would show nothing.
            if (mirrored) c.gameObject.AddComponent<MirrorCamera>();
        });
        shot.Verify(() =>
        {
            Picture img = shot.Picture();
            string Dominant(double x, double y)
            {
                Vector3 c = img.Around(x, y, 0.02);
                if (c.X > 0.5f && c.Y > 0.5f && c.Z > 0.5f) return "white";
                if (c.X > c.Y && c.X > c.Z) return "red";
                if (c.Y > c.X && c.Y > c.Z) return "green";
                return c.Z > 0.3f ? "blue" : "black";
            }
            string left = mirrored ? "blue" : "green", right = mirrored ? "green" : "blue";
            string topLeft = mirrored ? "white" : "red", topRight = mirrored ? "red" : "white";
            Assert.Equal(left, Dominant(0.4, 0.6));
            Assert.Equal(right, Dominant(0.6, 0.6));
            Assert.Equal(topLeft, Dominant(0.4, 0.4));
            Assert.Equal(topRight, Dominant(0.6, 0.4));
        });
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
            piece.transform.position = new Vector3(((Made % 5) - 2) * 3f, 0f, _z);
            _z += 2f;
            for (int k = 0; k < 2; k++)
            {
                var part = new GameObject(k == 0 ? "slab" : "post", piece.transform);
                part.transform.localPosition = new Vector3(0f, k, 0f);
                var b = new MeshBuilder();
                b.AddBox(Vector3.Zero, new Vector3(2f, 0.5f + k, 1.5f));
                part.AddComponent<MeshFilter>().sharedMesh = b.Build($"piece{Made}-{k}");
                part.AddComponent<MeshRenderer>().material = new Material { color = new Color(0.5f + 0.1f * k, 0.5f, 0.5f) };
            }
            _live.Enqueue(piece);
            Made++;
            if (_live.Count > 12) Destroy(_live.Dequeue());
            transform.position = new Vector3(0f, 6f, _z - 30f);
            transform.LookAt(new Vector3(0f, 0f, _z - 8f));
        }
    }
}
