/*
 * Dresses a pass in a single run of Start: it measures the course, recolours the kit, builds the
 * far ridges, then adds lake, houses and haze as the PassLook asks. Positions follow from a floor
 * height below the course's lowest point and from the direction the stage faces. The course must
 * already stand, because its bounds and renderers are looked up in the scene. Random numbers are
 * seeded from the look, so a pass keeps its layout from run to run, and the order of the draws is
 * part of that layout.
 */
using System.Numerics;
using Pelvane.Assets.Scenery;
using Pelvane.Courses.Kit;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Assets.Passes;

/// <summary>
/// The scenery of a modelled pass, set up once the pass's course stands: the road kit recoloured to the pass,
/// ridges and a valley floor far below, a lake or a town in the valley past the end of the course, a barrier
/// where the road ends, and the pass's own haze.
/// </summary>
public sealed class PassScenery : Behaviour
{
    /// <summary>
    /// PassTemplates sets this right after adding the component; while it is null, Start changes
    /// nothing.
    /// </summary>
    public PassLook? look;

    protected override void Start()
    {
        if (look is null) return;
        UserStage? stage = FindObjectOfType<UserStage>();
        // With no stage, or one without road, a box of zero size at this object stands in, so the
        // floor height is still defined.
        Bounds course = stage is not null && stage.roadnum > 0 ? stage.courseBounds : new Bounds(transform.position, Vector3.Zero);
        float floorY = course.min.Y - 70f;
        Vector3 end = stage?.transform.position ?? course.center;
        Vector3 ahead = stage is null ? Vector3.UnitZ : Flat(stage.transform.forward);
        // The horizontal direction at right angles to ahead: facing +Z (0, 0, 1) gives +X (1, 0,
        // 0).
        Vector3 side = new(ahead.Z, 0f, -ahead.X);

        // Only renderers that exist at this moment are recoloured, so the course has to be built
        // first.
        Recolour(look);
        GameObject far = Ridges(look, new Vector3(end.X, floorY, end.Z));
        far.transform.SetParent(transform, true);
        // Only the ridges and valley floor follow the camera. The lake and town stay fixed in the
        // world, and since the floor keeps its height as it slides, they remain 0.6 above it.
        far.AddComponent<FollowViewLevel>();

        int time = ProgressStore.GetInt(StoreKeys.TimeOfDay);
        bool night = time == 2;
        // Lake and Town share this sequence, Lake drawing first, so a change in how many numbers
        // Lake takes also rearranges the village. Ridges has its own generator with the same seed
        // and is not affected.
        var rnd = new Random(look.Seed);
        if (look.Lake) Lake(new Vector3(end.X, floorY + 0.6f, end.Z) + ahead * 520f, 360f, rnd);
        if (look.TownHouses > 0)
        {
            // Beside a lake the village sits off to one side, about 452 from the lake's centre and
            // so near its shore. Without a lake the town takes the lake's distance ahead and
            // spreads wider.
            Vector3 centre = look.Lake
                ? new Vector3(end.X, floorY + 0.6f, end.Z) + ahead * 150f + side * 260f
                : new Vector3(end.X, floorY + 0.6f, end.Z) + ahead * 520f - side * 120f;
            Town(centre, look.Lake ? 120f : 420f, look.TownHouses, night, rnd);
        }
        if (time is >= 0 and <= 2)
        {
            // Scales the density already in force, so the time of day must have set its fog before
            // this, and running it twice would apply the factor twice.
            RenderSettings.fogDensity *= look.Mist;
            if (time == 0 && look.MistColor is { } mist) RenderSettings.fogColor = mist;
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        // A direction that is almost vertical has no usable heading; +Z replaces it, as
        // normalising a zero vector would give NaN.
        v.Y = 0f;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    /// <summary>Swaps the road kit's shared rock, grass and tree materials for the pass's tinted copies.</summary>
    private static void Recolour(PassLook look)
    {
        // The tint goes onto copies, which leaves the kit's shared materials unchanged for other
        // passes. Renderers that shared a material share its copy afterwards.
        var map = new Dictionary<Material, Material>
        {
            [Materials.Rock] = Tinted(Materials.Rock, look.Rock, look.Name),
            [Materials.Grass] = Tinted(Materials.Grass, look.Grass, look.Name),
            [Materials.Foliage] = Tinted(Materials.Foliage, look.Trees, look.Name),
        };
        foreach (MeshRenderer r in FindObjectsOfType<MeshRenderer>())
            if (r.sharedMaterial is { } m && map.TryGetValue(m, out Material? tinted)) r.sharedMaterial = tinted;
    }

    private static Material Tinted(Material source, Color tint, string pass) => new(source) { color = source.color * tint, name = source.name + "-" + pass };

    /// <summary>Two rings of ridges and the valley floor in the pass's colours.</summary>
    private static GameObject Ridges(PassLook look, Vector3 centre)
    {
        var b = new MeshBuilder();
        var rnd = new Random(look.Seed);
        Ridge(b, centre, 950f, 1300f, 160f, 420f, look.NearRidgeLow, look.NearRidgeHigh, rnd, 72);
        Ridge(b, centre, 1900f, 2600f, 360f, 820f, look.FarRidgeLow, look.FarRidgeHigh, rnd, 60);
        // The floor disc reaches 2700, past the far ridge's foot at 1900 - 260 = 1640, so its rim
        // is hidden behind the slopes.
        b.VertexColor = look.Valley;
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.PI * 2f / n, a1 = (i + 1) * MathF.PI * 2f / n;
            b.AddTriangle(centre, centre + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * 2700f, centre + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * 2700f);
        }
        var go = new GameObject("ridges");
        go.transform.position = centre;
        var mesh = new MeshBuilder();
        // The rings were built around centre in world positions. Shifting them back to the origin
        // lets the object's own position carry them, which FollowViewLevel needs in order to move
        // them.
        mesh.Append(b, Matrix4x4.CreateTranslation(-centre));
        go.AddComponent<MeshFilter>().sharedMesh = mesh.Build("pass-ridges-" + look.Name);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = Materials.Backdrop;
        r.castShadows = false;
        return go;
    }

    private static void Ridge(MeshBuilder b, Vector3 centre, float rIn, float rOut, float hMin, float hMax, Color low, Color high, Random rnd, int n)
    {
        var peaks = new float[n];
        var reach = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // The sine makes three broad swells around the ring and the random factors roughen
            // them, always within hMin to hMax. For the near ring, a full swell with a last factor
            // of 0.8 gives 160 + 260 * 0.8 = 368.
            peaks[i] = hMin + (hMax - hMin) * (0.5f + 0.5f * MathF.Sin(t * MathF.PI * 6f + (float)rnd.NextDouble() * 0.8f)) * (0.6f + 0.4f * (float)rnd.NextDouble());
            reach[i] = rIn + (rOut - rIn) * (float)rnd.NextDouble();
        }
        for (int i = 0; i < n; i++)
        {
            // The last segment wraps to the first point, and heights and reaches were fixed
            // beforehand, so neighbours share their edges and the ring closes without a gap.
            int j = (i + 1) % n;
            float a0 = i * MathF.PI * 2f / n, a1 = j * MathF.PI * 2f / n;
            Vector3 d0 = new(MathF.Sin(a0), 0f, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0f, MathF.Cos(a1));
            // Foothills rise from the valley floor to a shoulder, then to the crest: hills, not a wall.
            Vector3 base0 = centre + d0 * (rIn - 260f), base1 = centre + d1 * (rIn - 260f);
            Vector3 mid0 = centre + d0 * rIn + Vector3.UnitY * (peaks[i] * 0.3f), mid1 = centre + d1 * rIn + Vector3.UnitY * (peaks[j] * 0.3f);
            Vector3 top0 = centre + d0 * reach[i] + Vector3.UnitY * peaks[i], top1 = centre + d1 * reach[j] + Vector3.UnitY * peaks[j];
            Vector3 back0 = centre + d0 * (rOut + 250f), back1 = centre + d1 * (rOut + 250f);
            // VertexColor applies to the quads added after it, so each band sets its own: darkest
            // on the foothills, lighter on the face, lightest on the back slope.
            b.VertexColor = Color.Lerp(low * 0.85f, low, (float)rnd.NextDouble());
            b.AddQuad(base0, mid0, mid1, base1);
            b.VertexColor = Color.Lerp(low, high, (float)rnd.NextDouble() * 0.5f);
            b.AddQuad(mid0, top0, top1, mid1);
            b.VertexColor = Color.Lerp(low, high, 0.5f + (float)rnd.NextDouble() * 0.5f);
            b.AddQuad(top0, back0, back1, top1);
        }
    }

    /// <summary>A lake with a ragged shore: dark water, a pale beach ring.</summary>
    private static void Lake(Vector3 centre, float radius, Random rnd)
    {
        var water = new MeshBuilder();
        var shore = new MeshBuilder();
        const int n = 56;
        var r = new float[n];
        // Each shore point lies between about 0.67 and 1.32 times the radius. The wave makes
        // almost exactly four turns over the 56 points (56 * 0.45 = 25.2, near 8 pi), so it meets
        // itself without a step.
        for (int i = 0; i < n; i++) r[i] = radius * (0.82f + 0.3f * (float)rnd.NextDouble()) * (1f + 0.18f * MathF.Sin(i * 0.45f));
        water.VertexColor = Color.white;
        shore.VertexColor = new Color(0.5f, 0.5f, 0.42f);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float a0 = i * MathF.PI * 2f / n, a1 = j * MathF.PI * 2f / n;
            Vector3 d0 = new(MathF.Sin(a0), 0f, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0f, MathF.Cos(a1));
            water.AddTriangle(Vector3.Zero, d0 * r[i], d1 * r[j]);
            // The beach starts 0.05 above the water, hiding the seam, and slopes to 0.2 below it,
            // still 0.4 above the valley floor.
            shore.AddQuad(d0 * r[i] + Vector3.UnitY * 0.05f, d0 * (r[i] + 14f) - Vector3.UnitY * 0.2f, d1 * (r[j] + 14f) - Vector3.UnitY * 0.2f, d1 * r[j] + Vector3.UnitY * 0.05f);
        }
        var lake = new GameObject("lake");
        lake.transform.position = centre;
        lake.AddComponent<MeshFilter>().sharedMesh = water.Build("lake-water");
        var wr = lake.AddComponent<MeshRenderer>();
        var waterMaterial = Materials.Solid(new Color(0.16f, 0.27f, 0.36f), 0.92f);
        waterMaterial.name = "lake";
        wr.sharedMaterial = waterMaterial;
        wr.castShadows = false;
        var beach = new GameObject("shore", lake.transform);
        beach.AddComponent<MeshFilter>().sharedMesh = shore.Build("lake-shore");
        var br = beach.AddComponent<MeshRenderer>();
        br.sharedMaterial = Materials.Backdrop;
        br.castShadows = false;
    }

    /// <summary>Houses along a few streets, with windows that light up at night, and street lamps between them.</summary>
    private static void Town(Vector3 centre, float radius, int houses, bool night, Random rnd)
    {
        var walls = new MeshBuilder();
        var lights = new MeshBuilder();
        lights.VertexColor = Color.white;
        for (int k = 0; k < houses; k++)
        {
            // Houses gather along streets in a loose grid.
            float gx = MathF.Round(((float)rnd.NextDouble() * 2f - 1f) * radius / 28f) * 28f;
            float gz = ((float)rnd.NextDouble() * 2f - 1f) * radius;
            // gx was snapped to a street line every 28 units while gz is free; swapping them for
            // half the houses makes streets run both ways.
            if (rnd.NextDouble() < 0.5) (gx, gz) = (gz, gx);
            // Houses outside the circle are dropped, not redrawn, so the requested number is an
            // upper limit.
            if (gx * gx + gz * gz > radius * radius) continue;
            var p = new Vector3(gx + ((float)rnd.NextDouble() - 0.5f) * 8f, 0f, gz);
            // About one house in ten may reach 18 high; the rest stay below 8.
            float w = 7f + (float)rnd.NextDouble() * 6f, d = 6f + (float)rnd.NextDouble() * 5f, h = 4f + (float)rnd.NextDouble() * (rnd.NextDouble() < 0.1 ? 14f : 4f);
            float shade = 0.55f + (float)rnd.NextDouble() * 0.35f;
            walls.VertexColor = new Color(0.8f * shade, 0.76f * shade, 0.7f * shade);
            walls.AddBox(p + new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d));
            walls.VertexColor = rnd.NextDouble() < 0.5 ? new Color(0.32f, 0.2f, 0.16f) : new Color(0.22f, 0.26f, 0.32f);
            walls.AddBox(p + new Vector3(0f, h + 0.5f, 0f), new Vector3(w + 0.6f, 1f, d + 0.6f));
            // Lit windows on the two long sides.
            for (int f = 0; f < Math.Max(1, (int)(h / 3.5f)); f++)
            {
                // A dark storey skips both sides at once.
                if (rnd.NextDouble() < 0.35) continue;
                // Rows are 3.2 apart but counted per 3.5 of height, which keeps the top row below
                // the roof. A house 7 high gets rows at 1.6 and 4.8.
                float y = 1.6f + f * 3.2f;
                // Big for windows: they are seen from hundreds of metres up the pass.
                lights.AddBox(p + new Vector3(((float)rnd.NextDouble() - 0.5f) * w * 0.5f, y, d * 0.5f + 0.06f), new Vector3(2.4f, 1.8f, 0.08f));
                // The pane's inner face stands 0.02 clear of the wall, so the two surfaces do not
                // flicker against each other.
                lights.AddBox(p + new Vector3(((float)rnd.NextDouble() - 0.5f) * w * 0.5f, y, -d * 0.5f - 0.06f), new Vector3(2.4f, 1.8f, 0.08f));
            }
            if (k % 3 == 0) lights.AddBox(p + new Vector3(w * 0.5f + 3f, 6f, 0f), new Vector3(1.2f, 1.2f, 1.2f));
        }
        var town = new GameObject("town");
        town.transform.position = centre;
        town.AddComponent<MeshFilter>().sharedMesh = walls.Build("town-houses");
        var tr = town.AddComponent<MeshRenderer>();
        tr.sharedMaterial = Materials.Painted;
        tr.castShadows = false;
        var glow = new GameObject("windows", town.transform);
        glow.AddComponent<MeshFilter>().sharedMesh = lights.Build("town-windows");
        var gr = glow.AddComponent<MeshRenderer>();
        // Night changes only this material; the random draws ignore it, so houses and windows
        // stand in the same places by day.
        gr.sharedMaterial = night
            ? Materials.Glow(new Color(1f, 0.85f, 0.55f), new Color(9f, 6.6f, 3.4f))
            : Materials.Glow(new Color(0.35f, 0.38f, 0.42f), new Color(0.05f, 0.05f, 0.05f));
        gr.castShadows = false;
    }
}
