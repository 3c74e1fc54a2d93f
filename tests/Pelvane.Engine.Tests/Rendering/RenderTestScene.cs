/*
 * Builds a repeatable driving scene from one curve: Center maps a road parameter s to a point, and
 * Tangent and Side give the directions there, so meshes, props, cars and cameras all line up with
 * the same road. Build makes the materials and lighting first, then the road pieces, the roadside
 * objects, the cars and finally the cameras. The mesh helpers work out world positions and move
 * them into their piece's space. After that the nested behaviours take over: Driver advances s in
 * Update, ChaseCamera follows in LateUpdate, and MirrorCamera flips its picture through the camera
 * callbacks.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>
/// A mountain-road scene built in code for the renderer's windowed tests: a climbing, winding road in pieces
/// (asphalt with painted lines, grass banks rising on one side and falling on the other, a guard rail with posts,
/// trees, rocks), a ground plane far below, a slope, boxes and spheres at a lay-by, two cars with lamps, exhaust
/// smoke, a sun with shadows, sky and clouds, optional fog, a main camera with bloom behind the first car and a
/// mirrored rear-view camera in the top middle. A few hundred renderers in all.
/// </summary>
public static class RenderTestScene
{
    /// <summary>
    /// Picks the sun, ambient light and sky. Night and Fog also switch on the cars' lights and
    /// brighten their lamp materials, Night alone lowers the bloom threshold, and Fog alone turns
    /// distance fog on.
    /// </summary>
    public enum Look { Day, Sunset, Night, Fog }

    /// <summary>
    /// Measured in s, not along the curve: the default 24 pieces cover s from 0 to 360.
    /// </summary>
    public const float PieceLength = 15f;
    public const float RoadWidth = 8f;

    /// <summary>
    /// The parameter s is the Z coordinate itself, not the distance travelled. At s = 60 the centre
    /// is at about (30.3, 6.7, 60): two sines bend the road sideways, and a third ripples its
    /// steady 7% climb.
    /// </summary>
    public static Vector3 Center(float s) => new(
        30f * MathF.Sin(s / 60f) + 10f * MathF.Sin(s / 23f),
        0.07f * s + 2.5f * MathF.Sin(s / 40f),
        s);

    /// <summary>
    /// A central difference over one unit of s. The two points differ by 1 in Z, so the vector
    /// being normalised does not collapse to zero however the road bends.
    /// </summary>
    public static Vector3 Tangent(float s) => Vector3.Normalize(Center(s + 0.5f) - Center(s - 0.5f));

    /// <summary>Right of the road (flat, perpendicular to the tangent).</summary>
    public static Vector3 Side(float s)
    {
        // Turns the tangent a quarter turn in the XZ plane and drops its climb: a road heading
        // along (0, 0, 1) gives (1, 0, 0). Offsets along Side therefore stay level even where the
        // road is steep.
        Vector3 t = Tangent(s);
        return Vector3.Normalize(new Vector3(t.Z, 0f, -t.X));
    }

    public static void Build(Look look, int pieces = 24)
    {
        // The fixed seed makes each build place the same trees and rocks. The draws form one
        // sequence, so adding or removing one in the loops below shifts everything placed after
        // it.
        var rng = new Random(7);
        Materials m = MakeMaterials(look);
        SetLighting(look);

        // These four meshes are made once and shared by all pieces; 24 pieces place 144 trees, 120
        // posts and 48 rocks with them.
        Mesh trunk = Primitives.CylinderMesh(8, 0.5f, 2f);
        Mesh crown = ConeMesh(10, 1f, 2f);
        Mesh rock = Primitives.SphereMesh(10, 7);
        Mesh post = Primitives.CubeMesh();

        for (int i = 0; i < pieces; i++)
        {
            // Neighbouring pieces evaluate the curve at the same s where they meet, so their edges
            // coincide without any stitching.
            float s0 = i * PieceLength, s1 = s0 + PieceLength;
            var piece = new GameObject($"RoadPiece{i}");
            piece.transform.position = Center(s0);
            // Must come after the position is set. The mesh helpers compute world points and
            // multiply them by this inverse, so the piece's own transform puts them back in place
            // and vertex coordinates stay small far down the road.
            Matrix4x4.Invert(piece.transform.localToWorldMatrix, out Matrix4x4 toLocal);

            // The material order has to match the submesh numbers in RoadMesh: asphalt is 0, paint
            // is 1.
            AddMesh("Road", piece, RoadMesh(s0, s1, toLocal), m.Asphalt, m.Paint);
            AddMesh("BankUp", piece, BankMesh(s0, s1, toLocal, -1f), m.Grass);
            AddMesh("BankDown", piece, BankMesh(s0, s1, toLocal, 1f), m.Grass);
            AddMesh("Rail", piece, RailMesh(s0, s1, toLocal), m.Metal);

            for (int k = 0; k < 5; k++)
            {
                // Posts stand at 0, 3, 6, 9 and 12 m into the piece. The one at 15 m belongs to
                // the next piece, so none is doubled at a seam.
                float s = s0 + k * PieceLength / 5f;
                var p = new GameObject("Post", piece.transform);
                // The post's centre is 4.6 m from the road's centre, just outside the rail's inner
                // face at 4.5 m. Lifting it by half its 0.8 m height stands its foot at road
                // level.
                p.transform.position = Center(s) + Side(s) * (RoadWidth * 0.5f + 0.6f) + new Vector3(0f, 0.4f, 0f);
                p.transform.rotation = Quaternion.LookRotation(Tangent(s), Vector3.UnitY);
                p.transform.localScale = new Vector3(0.12f, 0.8f, 0.12f);
                AddMesh(p, post, m.Metal);
            }
            for (int k = 0; k < 6; k++)
            {
                float s = s0 + (float)rng.NextDouble() * PieceLength;
                float off = 6f + (float)rng.NextDouble() * 16f;
                // BankHeight counts from the road's edge, so half the width is taken off: a tree
                // 10 m from the centre uses the height at 6 m. The extra 0.2 m sinks the foot
                // below the grass, which BankMesh draws only 0.05 m below that height.
                Vector3 basePos = Center(s) - Side(s) * off + new Vector3(0f, BankHeight(-1f, off - RoadWidth * 0.5f) - 0.2f, 0f);
                float h = 3f + (float)rng.NextDouble() * 3f;
                var tree = new GameObject("Tree", piece.transform);
                tree.transform.position = basePos;
                tree.transform.rotation = Quaternion.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
                var t = new GameObject("Trunk", tree.transform);
                t.transform.localPosition = new Vector3(0f, h * 0.25f, 0f);
                t.transform.localScale = new Vector3(0.35f, h * 0.25f, 0.35f);
                AddMesh(t, trunk, m.Bark);
                var c = new GameObject("Crown", tree.transform);
                c.transform.localPosition = new Vector3(0f, h * 0.35f, 0f);
                c.transform.localScale = new Vector3(1.4f + h * 0.15f, h * 0.75f, 1.4f + h * 0.15f);
                // Equal but separate materials: the batcher groups them by content.
                AddMesh(c, crown, new Material(k % 2 == 0 ? m.Leaves : m.Leaves2));
            }
            for (int k = 0; k < 2; k++)
            {
                float s = s0 + (float)rng.NextDouble() * PieceLength;
                // The first rock goes on the uphill side and gets the mirrored scale below, the
                // second goes downhill, so each piece holds one of each kind.
                float side = k == 0 ? -1f : 1f;
                float off = RoadWidth * 0.5f + 2f + (float)rng.NextDouble() * 4f;
                var r = new GameObject("Rock", piece.transform);
                r.transform.position = Center(s) + Side(s) * (side * off) + new Vector3(0f, BankHeight(side, off - RoadWidth * 0.5f) + 0.2f, 0f);
                r.transform.rotation = Quaternion.Euler((float)rng.NextDouble() * 40f, (float)rng.NextDouble() * 360f, 0f);
                // Non-uniform scale (normals) and a mirrored one (culling).
                r.transform.localScale = new Vector3(k == 0 ? -1.6f : 1.2f, 0.9f, 1.3f);
                AddMesh(r, rock, m.Rock);
            }
        }

        // Valley floor, a slope and a lay-by with boxes and spheres.
        var ground = new GameObject("Valley");
        // The downhill bank ends almost 16 m below the road, so at s = 0 its outer edge dips under
        // this floor at −14 m; further on the climb lifts the bank above it.
        ground.transform.position = new Vector3(40f, -14f, 150f);
        ground.transform.localScale = new Vector3(60f, 1f, 60f);
        AddMesh(ground, Primitives.PlaneMesh(), m.Valley);

        // The lay-by sits on a flat shelf cut into the mountain side, left of the road ahead.
        float ls = 95f;
        // The anchor for the whole lay-by: shelf, slope, crates and balls are offset from it along
        // the road's Side and Tangent at the same s, so changing ls moves them together. The road
        // must have at least seven pieces to reach s = 95.
        Vector3 lay = Center(ls) - Side(ls) * 9.5f + new Vector3(0f, 0.05f, 0f);
        var shelf = new GameObject("Shelf");
        shelf.transform.position = lay;
        shelf.transform.rotation = Quaternion.LookRotation(Tangent(ls), Vector3.UnitY);
        shelf.transform.localScale = new Vector3(1.1f, 1f, 2.2f);
        AddMesh(shelf, Primitives.PlaneMesh(), m.Concrete);
        var slope = new GameObject("Slope");
        slope.transform.position = lay + Tangent(ls) * 9f - Side(ls) * 1.5f + new Vector3(0f, 1.2f, 0f);
        // The tilt is on the right of the product, so it is applied in the slope's own frame
        // before the turn to the road's heading. A negative pitch raises the far end.
        slope.transform.rotation = Quaternion.LookRotation(Tangent(ls), Vector3.UnitY) * Quaternion.Euler(-14f, 0f, 0f);
        slope.transform.localScale = new Vector3(0.5f, 1f, 0.8f);
        AddMesh(slope, Primitives.PlaneMesh(), m.Concrete);
        for (int k = 0; k < 4; k++)
        {
            var b = new GameObject("Crate");
            // The half-height of 0.55 m rests the 1.1 m cubes at the anchor's level; the balls
            // below are lifted by 0.65 m for the same reason. Going from crate to crate shifts
            // both sideways and forwards, and each is turned 25° more than the last.
            b.transform.position = lay + Side(ls) * (k * 1.3f - 2f) + Tangent(ls) * (-4f + k * 0.7f) + new Vector3(0f, 0.55f, 0f);
            b.transform.rotation = Quaternion.Euler(0f, k * 25f, 0f);
            b.transform.localScale = new Vector3(1.1f, 1.1f, 1.1f);
            AddMesh(b, Primitives.CubeMesh(), m.Crate);
            var sp = new GameObject("Ball");
            sp.transform.position = lay + Side(ls) * (k * 1.5f - 2.2f) + Tangent(ls) * 1.5f + new Vector3(0f, 0.65f, 0f);
            sp.transform.localScale = Vector3.One * 1.3f;
            AddMesh(sp, Primitives.SphereMesh(), k % 2 == 0 ? m.BallRed : m.BallBlue);
        }

        // A glass panel (alpha blended), a glowing sign (additive), a cut-out fence (alpha tested) and a flag that
        // waves through a blend shape (skinned renderer, blended on the CPU).
        float ps0 = 96f;
        // 5.6 m right of the centre, which puts the panels and the flag about a metre beyond the
        // guard rail.
        Vector3 sideOff = Center(ps0) + Side(ps0) * (RoadWidth * 0.5f + 1.6f);
        // Local +Z points at the road. The materials used with this rotation are double-sided, so
        // the flat shapes can be seen from either side.
        Quaternion face = Quaternion.LookRotation(-Side(ps0), Vector3.UnitY);
        var glass = new GameObject("Glass");
        glass.transform.SetPositionAndRotation(sideOff + new Vector3(0f, 1.4f, 0f), face);
        glass.transform.localScale = new Vector3(2.4f, 1.6f, 1f);
        var glassMat = new Material { name = "glass-panel", color = new Color(0.5f, 0.75f, 1f, 0.35f), blendMode = 1, renderQueue = 3000, doubleSided = true };
        glassMat.SetFloat("_Glossiness", 0.9f);
        AddMesh(glass, Primitives.QuadMesh(), glassMat);
        var sign = new GameObject("Sign");
        sign.transform.SetPositionAndRotation(sideOff + Tangent(ps0) * 3f + new Vector3(0f, 2.6f, 0f), face);
        sign.transform.localScale = new Vector3(1.6f, 0.5f, 1f);
        var signMat = new Material(Shaders.Unlit) { name = "sign", color = new Color(1f, 0.45f, 0.1f, 0.9f), blendMode = 2, renderQueue = 3000, doubleSided = true };
        signMat.SetColor("_EmissionColor", new Color(1.5f, 0.6f, 0.1f));
        AddMesh(sign, Primitives.QuadMesh(), signMat);
        var fenceTex = new Texture2D(32, 32) { name = "fence", wrapMode = TextureWrapMode.Repeat };
        // Two crossing diagonals plus a strip along the left and right edges are opaque, and the
        // rest has zero alpha for the alpha test to discard. The edge strips of repeated copies
        // would join into one post.
        fenceTex.Fill((u, v) => (MathF.Abs(u - v) < 0.12f || MathF.Abs(u + v - 1f) < 0.12f || u < 0.06f || u > 0.94f) ? new Color(0.6f, 0.62f, 0.6f, 1f) : new Color(0f, 0f, 0f, 0f));
        var fence = new GameObject("Fence");
        fence.transform.SetPositionAndRotation(sideOff - Tangent(ps0) * 4f + new Vector3(0f, 1f, 0f), face);
        fence.transform.localScale = new Vector3(4f, 1.6f, 1f);
        var fenceMat = new Material { name = "fence", mainTexture = fenceTex, blendMode = 3, doubleSided = true };
        AddMesh(fence, Primitives.QuadMesh(), fenceMat);
        var flagGo = new GameObject("Flag");
        flagGo.transform.SetPositionAndRotation(sideOff - Tangent(ps0) * 1f + new Vector3(0f, 3.2f, 0f), face);
        var flag = flagGo.AddComponent<SkinnedMeshRenderer>();
        flag.sharedMesh = FlagMesh();
        flag.material = new Material { name = "flag", color = new Color(0.9f, 0.85f, 0.2f), doubleSided = true };
        flagGo.AddComponent<Waver>();

        bool lamps = look is Look.Night or Look.Fog;
        GameObject car1 = Car("PlayerCar", m.PaintRed, m, lamps, rng);
        // The player starts 22 units of s behind the rival and gains 2 per second, so it draws
        // level after about 11 seconds. The lane value is added to Driver's 1.8 m offset: the
        // player drives 1.8 m right of the centre, the rival on the centre line.
        car1.AddComponent<Driver>().Init(40f, 14f, 0f);
        GameObject car2 = Car("RivalCar", m.PaintBlue, m, lamps, rng);
        car2.AddComponent<Driver>().Init(62f, 12f, -1.8f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 600f;
        // A lower threshold at night lets dimmer lamps and highlights glow; by day it stays near
        // white so that lit surfaces mostly do not.
        camGo.AddComponent<Bloom>().threshold = look == Look.Night ? 0.7f : 0.95f;
        camGo.AddComponent<ChaseCamera>().Target = car1.transform;

        var mirrorGo = new GameObject("Mirror Camera");
        // As a child of the car the mirror camera rides along without a follow script. It sits
        // just above and behind the cabin, turned to look back and tipped 6° down.
        mirrorGo.transform.SetParent(car1.transform, false);
        mirrorGo.transform.localPosition = new Vector3(0f, 1.75f, -1.6f);
        mirrorGo.transform.localRotation = Quaternion.Euler(6f, 180f, 0f);
        var mc = mirrorGo.AddComponent<Camera>();
        // Rect coordinates start at the bottom left, so this spans 35% to 65% of the width and 83%
        // to 97% of the height. The depth of 1 draws it after the main camera, on top of that
        // picture.
        mc.rect = new Rect(0.35f, 0.83f, 0.3f, 0.14f);
        mc.depth = 1f;
        mc.fieldOfView = 40f;
        mc.farClipPlane = 250f;
        // Inside this class the name means the nested MirrorCamera, which hides the type of the
        // same name in the namespace.
        mirrorGo.AddComponent<MirrorCamera>();
    }

    // ---- lighting and materials ------------------------------------------------------------------

    private static void SetLighting(Look look)
    {
        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = true;
        // Each look changes only some of the sky's values; whatever a case leaves out, such as the
        // sun size by day, keeps its SkySettings default.
        SkySettings sky = new();
        // There is no default case: a new Look compiles without one here and is lit with the unset
        // light, ambient and sky values.
        switch (look)
        {
            case Look.Day:
                sunGo.transform.rotation = Quaternion.Euler(48f, 35f, 0f);
                sun.color = new Color(1f, 0.94f, 0.84f);
                sun.intensity = 1.15f;
                RenderSettings.ambientLight = new Color(0.42f, 0.5f, 0.62f);
                RenderSettings.ambientGroundColor = new Color(0.3f, 0.27f, 0.22f);
                sky.zenithColor = new Color(0.18f, 0.38f, 0.76f);
                sky.horizonColor = new Color(0.66f, 0.79f, 0.92f);
                sky.groundColor = new Color(0.36f, 0.38f, 0.35f);
                sky.clouds = 0.45f;
                break;
            case Look.Sunset:
                // At 5° above the horizon a 1 m object throws a shadow of about 11 m on level
                // ground, against 0.9 m for the 48° sun of Day.
                sunGo.transform.rotation = Quaternion.Euler(5f, 20f, 0f);
                sun.color = new Color(1f, 0.55f, 0.25f);
                sun.intensity = 1.2f;
                RenderSettings.ambientLight = new Color(0.36f, 0.3f, 0.4f);
                RenderSettings.ambientGroundColor = new Color(0.22f, 0.15f, 0.12f);
                sky.zenithColor = new Color(0.16f, 0.2f, 0.42f);
                sky.horizonColor = new Color(0.98f, 0.55f, 0.3f);
                sky.groundColor = new Color(0.25f, 0.2f, 0.2f);
                sky.sunColor = new Color(1f, 0.6f, 0.3f);
                sky.sunSize = 2.2f;
                sky.cloudColor = new Color(1f, 0.8f, 0.7f);
                sky.clouds = 0.4f;
                break;
            case Look.Night:
                // Moonlight from behind the camera; the sky draws the moon opposite it, low ahead.
                sunGo.transform.rotation = Quaternion.Euler(14f, 10f, 0f);
                sun.color = new Color(0.5f, 0.6f, 0.9f);
                sun.intensity = 0.16f;
                RenderSettings.ambientLight = new Color(0.07f, 0.09f, 0.16f);
                RenderSettings.ambientGroundColor = new Color(0.03f, 0.03f, 0.04f);
                sky.zenithColor = new Color(0.01f, 0.02f, 0.07f);
                sky.horizonColor = new Color(0.06f, 0.09f, 0.18f);
                sky.groundColor = new Color(0.02f, 0.02f, 0.03f);
                // Hides the sun disc, since the directional light stands in for the moon here and
                // the sky draws its own moon.
                sky.sunSize = 0f;
                sky.stars = 1f;
                sky.moon = 1f;
                sky.clouds = 0.2f;
                sky.cloudColor = new Color(0.5f, 0.55f, 0.7f);
                break;
            case Look.Fog:
                sunGo.transform.rotation = Quaternion.Euler(40f, 60f, 0f);
                sun.color = new Color(0.9f, 0.92f, 0.95f);
                sun.intensity = 0.55f;
                RenderSettings.ambientLight = new Color(0.55f, 0.58f, 0.62f);
                RenderSettings.ambientGroundColor = new Color(0.35f, 0.35f, 0.35f);
                sky.zenithColor = new Color(0.5f, 0.55f, 0.62f);
                sky.horizonColor = new Color(0.7f, 0.72f, 0.75f);
                sky.clouds = 0.85f;
                sky.sunSize = 1f;
                RenderSettings.fog = true;
                RenderSettings.fogMode = FogMode.ExponentialSquared;
                RenderSettings.fogDensity = 0.022f;
                // Nearly the sky's horizon colour, so distant road and hills fade into the horizon
                // instead of standing out against it.
                RenderSettings.fogColor = new Color(0.68f, 0.7f, 0.73f);
                break;
        }
        RenderSettings.sky = sky;
        RenderSettings.sun = sun;
    }

    private sealed class Materials
    {
        /// <summary>
        /// The null! initialisers silence the compiler, so a field that MakeMaterials does not fill
        /// shows up only when the scene is built or drawn. Add new materials in both places.
        /// </summary>
        public Material Asphalt = null!, Paint = null!, Grass = null!, Metal = null!, Bark = null!, Leaves = null!, Leaves2 = null!, Rock = null!;
        public Material Valley = null!, Concrete = null!, Crate = null!, BallRed = null!, BallBlue = null!;
        public Material PaintRed = null!, PaintBlue = null!, Glass = null!, Tyre = null!, HeadLamp = null!, TailLamp = null!, Chrome = null!;
    }

    private static Materials MakeMaterials(Look look)
    {
        bool night = look == Look.Night;
        var asphaltTex = new Texture2D(128, 128) { name = "asphalt" };
        // Separate from the generator in Build, so changes to the textures do not move trees or
        // rocks. Asphalt and grass share it, and the asphalt is filled first, so its size affects
        // the grass pattern.
        var rng = new Random(3);
        asphaltTex.Fill((u, v) =>
        {
            // One factor from 0.85 to 1.15 scales all three channels, so the grain varies in
            // brightness and not in hue: red runs from about 0.31 to 0.41.
            float n = 0.85f + (float)rng.NextDouble() * 0.3f;
            return new Color(0.36f * n, 0.36f * n, 0.38f * n);
        });
        var grassTex = new Texture2D(64, 64) { name = "grass" };
        grassTex.Fill((u, v) =>
        {
            float n = 0.8f + (float)rng.NextDouble() * 0.4f;
            return new Color(0.32f * n, 0.5f * n, 0.2f * n);
        });
        var crateTex = new Texture2D(32, 32) { name = "crate", filterMode = FilterMode.Bilinear };
        crateTex.Fill((u, v) =>
        {
            // The frame and the one diagonal brace. The marked corner is tested first when
            // choosing the colour, so (0.05, 0.05) is yellow although it also counts as edge.
            bool edge = u < 0.1f || u > 0.9f || v < 0.1f || v > 0.9f || MathF.Abs(u - v) < 0.06f;
            // Bottom-left corner marked, so a wrong row order shows.
            if (u < 0.25f && v < 0.25f) return new Color(0.9f, 0.8f, 0.2f);
            return edge ? new Color(0.45f, 0.3f, 0.15f) : new Color(0.7f, 0.52f, 0.3f);
        });
        var m = new Materials
        {
            Asphalt = new Material { name = "asphalt", mainTexture = asphaltTex },
            Paint = new Material { name = "paint", color = new Color(0.92f, 0.9f, 0.82f) },
            Grass = new Material { name = "grass", mainTexture = grassTex },
            Metal = new Material { name = "rail", color = new Color(0.72f, 0.74f, 0.76f) },
            Bark = new Material { name = "bark", color = new Color(0.35f, 0.25f, 0.17f) },
            Leaves = new Material { name = "leaves", color = new Color(0.2f, 0.42f, 0.18f) },
            Leaves2 = new Material { name = "leaves2", color = new Color(0.26f, 0.47f, 0.2f) },
            Rock = new Material { name = "rock", color = new Color(0.52f, 0.5f, 0.47f) },
            Valley = new Material { name = "valley", color = new Color(0.3f, 0.45f, 0.22f), mainTexture = grassTex },
            Concrete = new Material { name = "concrete", color = new Color(0.68f, 0.66f, 0.62f) },
            Crate = new Material { name = "crate", mainTexture = crateTex },
            BallRed = new Material { name = "ball-red", color = new Color(0.85f, 0.2f, 0.15f) },
            BallBlue = new Material { name = "ball-blue", color = new Color(0.2f, 0.4f, 0.85f) },
            PaintRed = new Material { name = "car-red", color = new Color(0.8f, 0.1f, 0.08f) },
            PaintBlue = new Material { name = "car-blue", color = new Color(0.1f, 0.3f, 0.75f) },
            Glass = new Material { name = "glass", color = new Color(0.08f, 0.1f, 0.12f) },
            Tyre = new Material { name = "tyre", color = new Color(0.08f, 0.08f, 0.08f) },
            Chrome = new Material { name = "chrome", color = new Color(0.8f, 0.8f, 0.82f) },
            HeadLamp = new Material(Shaders.Unlit) { name = "head-lamp", color = new Color(1f, 0.97f, 0.9f) },
            TailLamp = new Material(Shaders.Unlit) { name = "tail-lamp", color = new Color(0.5f, 0.02f, 0.02f) },
        };
        m.PaintRed.SetFloat("_Glossiness", 0.65f);
        m.PaintBlue.SetFloat("_Glossiness", 0.65f);
        m.Glass.SetFloat("_Glossiness", 0.9f);
        m.Chrome.SetFloat("_Glossiness", 0.85f);
        m.Metal.SetFloat("_Glossiness", 0.5f);
        m.Asphalt.SetFloat("_Glossiness", 0.15f);
        m.Grass.SetFloat("_Glossiness", 0.05f);
        // At night or in fog the head lamps emit (4, 3.8, 3.2) and the tail lamps about (3.2,
        // 0.16, 0.1). By day the red of the head lamps is 1.2, still over the 0.95 bloom
        // threshold.
        float lampGlow = night || look == Look.Fog ? 4f : 1.2f;
        m.HeadLamp.SetColor("_EmissionColor", new Color(1f, 0.95f, 0.8f) * lampGlow);
        m.TailLamp.SetColor("_EmissionColor", new Color(1f, 0.05f, 0.03f) * (lampGlow * 0.8f));
        return m;
    }

    // ---- cars --------------------------------------------------------------------------------------

    private static GameObject Car(string name, Material paint, Materials m, bool lamps, Random rng)
    {
        // The car's origin lies on the road between the wheels, with +Z forwards, which is what
        // lets Driver put it straight onto Center's height. All parts are children, so moving the
        // root moves lamps, smoke and mirror too.
        var car = new GameObject(name);
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.55f, 4.2f));
        body.AddBox(new Vector3(0f, 0.45f, 1.9f), new Vector3(1.75f, 0.35f, 0.6f));
        AddMesh("Body", car, body.Build("body"), paint);
        var cabin = new MeshBuilder();
        cabin.AddBox(new Vector3(0f, 1.1f, -0.3f), new Vector3(1.5f, 0.55f, 2.1f));
        AddMesh("Cabin", car, cabin.Build("cabin"), m.Glass);
        // One mesh serves all four wheels. Scaled to 0.68 m across and centred 0.34 m up, a wheel
        // just touches the car's ground level; the 90° roll lays its axle across the car.
        Mesh wheel = Primitives.CylinderMesh(14, 0.5f, 1f);
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel", car.transform);
            // The lowest bit of i picks left or right and the upper one front or rear: 0 is front
            // left, 1 front right, 2 rear left, 3 rear right.
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -0.88f : 0.88f, 0.34f, i < 2 ? 1.35f : -1.3f);
            w.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
            w.transform.localScale = new Vector3(0.68f, 0.26f, 0.68f);
            AddMesh(w, wheel, m.Tyre);
        }
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.62f : 0.62f;
            var hl = new GameObject("HeadLamp", car.transform);
            hl.transform.localPosition = new Vector3(x, 0.62f, 2.11f);
            hl.transform.localScale = new Vector3(0.36f, 0.14f, 0.04f);
            AddMesh(hl, Primitives.CubeMesh(), m.HeadLamp);
            var tl = new GameObject("TailLamp", car.transform);
            tl.transform.localPosition = new Vector3(x * 1.05f, 0.7f, -2.11f);
            tl.transform.localScale = new Vector3(0.34f, 0.12f, 0.04f);
            AddMesh(tl, Primitives.CubeMesh(), m.TailLamp);
            // Two beams per car and the single tail glow below make six extra lights in the scene
            // at night or in fog, and none otherwise.
            if (lamps)
            {
                var spot = new GameObject("Beam", car.transform);
                spot.transform.localPosition = new Vector3(x, 0.7f, 2.2f);
                // Tipped 9° down from 0.7 m up, the middle of the beam meets level road about 4.4
                // m ahead of the lamp.
                spot.transform.localRotation = Quaternion.Euler(9f, 0f, 0f);
                var l = spot.AddComponent<Light>();
                l.type = LightType.Spot;
                l.range = 45f;
                l.spotAngle = 55f;
                l.intensity = 3.5f;
                l.color = new Color(1f, 0.95f, 0.82f);
            }
        }
        if (lamps)
        {
            var tail = new GameObject("TailGlow", car.transform);
            tail.transform.localPosition = new Vector3(0f, 0.45f, -2.5f);
            var l = tail.AddComponent<Light>();
            l.type = LightType.Point;
            l.range = 6f;
            l.intensity = 0.9f;
            l.color = new Color(1f, 0.1f, 0.05f);
        }
        var exhaust = new GameObject("Exhaust", car.transform);
        exhaust.transform.localPosition = new Vector3(0.5f, 0.3f, -2.2f);
        // The half turn points the emitter backwards and the negative pitch lifts it by 20°, so
        // smoke leaves behind the car and upwards.
        exhaust.transform.localRotation = Quaternion.Euler(-20f, 180f, 0f);
        var ps = exhaust.AddComponent<ParticleSystem>();
        // With lifetimes of 1.2 to 2.2 seconds, about 42 puffs per car are alive on average once
        // the stream is steady.
        ps.rateOverTime = 25f;
        ps.startLifetimeMin = 1.2f;
        ps.startLifetimeMax = 2.2f;
        ps.startSpeedMin = 0.8f;
        ps.startSpeedMax = 1.6f;
        ps.startSizeMin = 0.35f;
        ps.startSizeMax = 0.6f;
        ps.endSizeMultiplier = 3f;
        ps.startColor = new Color(0.75f, 0.75f, 0.75f, 0.5f);
        // Ends at zero alpha, so a puff fades away while it grows instead of vanishing at full
        // strength when its life ends.
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.spin = 40f;
        ps.gravityModifier = -0.03f;
        ps.drag = 0.5f;
        ps.material.blendMode = 1;
        ps.material.renderQueue = 3000;
        return car;
    }

    // ---- meshes ------------------------------------------------------------------------------------

    private static float BankHeight(float side, float d)
    {
        // side -1: up the mountain; +1: down into the valley.
        d = MathF.Max(0f, d);
        // Both sides give 0 at the road's edge, and negative distances are clamped to it. Nine
        // metres out the uphill side is about 10 m high and keeps rising through its square term;
        // ten metres out the downhill side is about 10 m down and levels off towards −16.
        return side < 0f ? 14f * (1f - MathF.Exp(-d / 9f)) + 0.015f * d * d : -16f * (1f - MathF.Exp(-d / 10f));
    }

    private static Mesh RoadMesh(float s0, float s1, Matrix4x4 toLocal)
    {
        var b = new MeshBuilder();
        const int steps = 6;
        float hw = RoadWidth * 0.5f;
        for (int k = 0; k < steps; k++)
        {
            float a = s0 + (s1 - s0) * k / steps, c = s0 + (s1 - s0) * (k + 1) / steps;
            // Takes a point o metres right of the centre line and lift metres above it, and
            // returns it in the piece's space.
            Vector3 L(float s, float o, float lift = 0f) => Vector3.Transform(Center(s) + Side(s) * o + new Vector3(0f, lift, 0f), toLocal);
            // SubMesh is builder state that applies to the quads added after it, so it has to be
            // set back to asphalt at each step.
            b.SubMesh = 0;
            // The texture repeats every 8 m along s and once across the 8 m width. Using s itself,
            // not the distance into the piece, keeps the pattern running on across seams.
            b.AddQuad(L(a, -hw), L(c, -hw), L(c, hw), L(a, hw), new Vector2(0f, a / 8f), new Vector2(0f, c / 8f), new Vector2(1f, c / 8f), new Vector2(1f, a / 8f));
            // Dashes on even steps give 2.5 m of paint and 2.5 m of gap. The step count must stay
            // even, or two dashes would meet where pieces join.
            b.SubMesh = 1;
            // Centre dashes and edge lines, a hair above the asphalt.
            if (k % 2 == 0) b.AddQuad(L(a, -0.08f, 0.01f), L(c, -0.08f, 0.01f), L(c, 0.08f, 0.01f), L(a, 0.08f, 0.01f));
            // Each edge line is 0.15 m wide and stops 0.2 m short of the asphalt's edge.
            b.AddQuad(L(a, -hw + 0.2f, 0.01f), L(c, -hw + 0.2f, 0.01f), L(c, -hw + 0.35f, 0.01f), L(a, -hw + 0.35f, 0.01f));
            b.AddQuad(L(a, hw - 0.35f, 0.01f), L(c, hw - 0.35f, 0.01f), L(c, hw - 0.2f, 0.01f), L(a, hw - 0.2f, 0.01f));
        }
        return b.Build("road");
    }

    private static Mesh BankMesh(float s0, float s1, Matrix4x4 toLocal, float side)
    {
        var b = new MeshBuilder();
        const int steps = 6, cols = 7;
        float hw = RoadWidth * 0.5f;
        // Distances from the road's edge, closer together where the bank bends most. There must be
        // one more entry than cols, because column j also reads entry j + 1.
        float[] offs = { 0f, 1.5f, 4f, 8f, 13f, 20f, 30f, 44f };
        for (int k = 0; k < steps; k++)
        {
            float a = s0 + (s1 - s0) * k / steps, c = s0 + (s1 - s0) * (k + 1) / steps;
            for (int j = 0; j < cols; j++)
            {
                // The 0.05 m drop keeps the grass just under the asphalt's edge, so the two
                // surfaces do not lie at the same height.
                Vector3 P(float s, int jj) => Vector3.Transform(Center(s) + Side(s) * (side * (hw + offs[jj])) + new Vector3(0f, BankHeight(side, offs[jj]) - 0.05f, 0f), toLocal);
                Vector2 U(float s, int jj) => new(offs[jj] / 4f, s / 4f);
                // Going outwards means going left on one side and right on the other, which would
                // reverse the winding. Swapping the columns on the uphill side keeps both banks
                // facing up.
                if (side > 0f) b.AddQuad(P(a, j), P(c, j), P(c, j + 1), P(a, j + 1), U(a, j), U(c, j), U(c, j + 1), U(a, j + 1));
                else b.AddQuad(P(a, j + 1), P(c, j + 1), P(c, j), P(a, j), U(a, j + 1), U(c, j + 1), U(c, j), U(a, j));
            }
        }
        Mesh m = b.Build("bank");
        m.RecalculateNormals();
        return m;
    }

    private static Mesh RailMesh(float s0, float s1, Matrix4x4 toLocal)
    {
        var b = new MeshBuilder();
        const int steps = 6;
        // The rail's inner face, 4.5 m from the centre and half a metre beyond the asphalt.
        float o = RoadWidth * 0.5f + 0.5f;
        for (int k = 0; k < steps; k++)
        {
            float a = s0 + (s1 - s0) * k / steps, c = s0 + (s1 - s0) * (k + 1) / steps;
            // Here dx is the distance outwards from the inner face, up to the beam's thickness of
            // 0.08 m, and y the height above the road.
            Vector3 P(float s, float dx, float y) => Vector3.Transform(Center(s) + Side(s) * (o + dx) + new Vector3(0f, y, 0f), toLocal);
            // Road-facing face, top, back face of a 0.3 m beam.
            b.AddQuad(P(a, 0f, 0.55f), P(a, 0f, 0.85f), P(c, 0f, 0.85f), P(c, 0f, 0.55f));
            b.AddQuad(P(a, 0f, 0.85f), P(a, 0.08f, 0.85f), P(c, 0.08f, 0.85f), P(c, 0f, 0.85f));
            b.AddQuad(P(c, 0.08f, 0.55f), P(c, 0.08f, 0.85f), P(a, 0.08f, 0.85f), P(a, 0.08f, 0.55f));
        }
        return b.Build("rail");
    }

    private static Mesh ConeMesh(int segments, float radius, float height)
    {
        var b = new MeshBuilder();
        // The cone is centred on its origin, so a crown's local position is its middle, not its
        // base.
        Vector3 tip = new(0f, height * 0.5f, 0f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.PI * 2f / segments, a1 = (s + 1) * MathF.PI * 2f / segments;
            Vector3 p0 = new(MathF.Sin(a0) * radius, -height * 0.5f, MathF.Cos(a0) * radius);
            Vector3 p1 = new(MathF.Sin(a1) * radius, -height * 0.5f, MathF.Cos(a1) * radius);
            // The side's normal leans up by radius over height. For radius 1 and height 2 that is
            // 1 outwards to 0.5 up before normalising, at right angles to the slope.
            Vector3 n0 = Vector3.Normalize(new Vector3(p0.X, radius / height * radius, p0.Z));
            Vector3 n1 = Vector3.Normalize(new Vector3(p1.X, radius / height * radius, p1.Z));
            // Each segment has its own tip vertex with the average of its two side normals; one
            // tip shared by all segments could not hold a different direction for each.
            Vector3 nt = Vector3.Normalize(n0 + n1);
            int i0 = b.AddVertex(p0, n0, new Vector2(0f, 0f));
            int i1 = b.AddVertex(tip, nt, new Vector2(0.5f, 1f));
            int i2 = b.AddVertex(p1, n1, new Vector2(1f, 0f));
            b.AddIndices(i0, i2, i1);
            b.AddTriangle(new Vector3(0f, -height * 0.5f, 0f), p0, p1);
        }
        return b.Build("cone");
    }

    private static Mesh FlagMesh()
    {
        var b = new MeshBuilder();
        const int cols = 8;
        for (int i = 0; i < cols; i++)
        {
            float x0 = i / (float)cols * 1.6f, x1 = (i + 1) / (float)cols * 1.6f;
            b.AddQuad(new Vector3(x0, -0.5f, 0f), new Vector3(x0, 0.5f, 0f), new Vector3(x1, 0.5f, 0f), new Vector3(x1, -0.5f, 0f));
        }
        Mesh m = b.Build("flag");
        var delta = new Vector3[m.vertexCount];
        // Multiplying by X pins the edge at X = 0 and lets the swing grow outwards: 0.14 m at X =
        // 0.4, but −0.42 m at X = 1.2. Strips have matching X where they meet, so they bend
        // together without opening.
        for (int i = 0; i < delta.Length; i++) delta[i] = new Vector3(0f, 0f, 0.35f * MathF.Sin(m.vertices[i].X * 4f) * m.vertices[i].X);
        m.AddBlendShape("wave", delta);
        return m;
    }

    /// <summary>Waves a flag by its blend shape.</summary>
    public sealed class Waver : Behaviour
    {
        /// <summary>
        /// The weight swings between 0, a flat flag, and 100, the full wave, about once every 2.1
        /// seconds. Index 0 is the shape FlagMesh adds; without a renderer nothing happens.
        /// </summary>
        protected override void Update() => GetComponent<SkinnedMeshRenderer>()?.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(Time.time * 3f));
    }

    private static void AddMesh(string name, GameObject parent, Mesh mesh, params Material[] materials)
    {
        var go = new GameObject(name, parent.transform);
        AddMesh(go, mesh, materials);
    }

    private static void AddMesh(GameObject go, Mesh mesh, params Material[] materials)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Materials pair with submeshes by position, so callers list them in the order the mesh
        // was built.
        go.AddComponent<MeshRenderer>().materials = materials;
    }

    // ---- behaviours --------------------------------------------------------------------------------

    /// <summary>Drives a car along the road at a steady speed.</summary>
    public sealed class Driver : Behaviour
    {
        private float _s, _speed, _lane;

        /// <summary>
        /// Call it right after AddComponent: it places the car at once, so the first frame does not
        /// show it at the world's origin.
        /// </summary>
        public void Init(float start, float speed, float lane)
        {
            _s = start;
            _speed = speed;
            _lane = lane;
            Place();
        }

        protected override void Update()
        {
            // The speed is in units of s. At s = 0, where the road bends and climbs, 14 per second
            // is about 19 m/s along the road. Nothing stops at the last piece: the curve goes on,
            // and so does the car.
            _s += _speed * Time.deltaTime;
            Place();
        }

        private void Place()
        {
            transform.position = Center(_s) + Side(_s) * (1.8f + _lane);
            transform.rotation = Quaternion.LookRotation(Tangent(_s), Vector3.UnitY);
        }
    }

    /// <summary>Follows a target from behind and above.</summary>
    public sealed class ChaseCamera : Behaviour
    {
        public Transform? Target;

        /// <summary>
        /// Runs in LateUpdate so that it reads the position Driver set in this frame's Update;
        /// otherwise the camera could trail by a frame.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Target is null) return;
            Vector3 f = Target.forward;
            // The distance back follows the car's heading, climb included, while the 3.2 m lift is
            // straight up in the world. Aiming 6 m ahead of the car keeps the road in view above
            // it.
            transform.position = Target.position - f * 7.5f + new Vector3(0f, 3.2f, 0f);
            transform.LookAt(Target.position + f * 6f + new Vector3(0f, 0.6f, 0f));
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
            // Start from the plain projection each frame. Flipping the result of the last frame
            // would undo the mirror every second time.
            _cam.ResetProjectionMatrix();
            _cam.projectionMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * _cam.projectionMatrix;
        }

        /// <summary>
        /// Negating X reverses the winding of each triangle, so culling has to be inverted or back
        /// faces would show. The flag is static and shared by all cameras, so OnPostRender must
        /// clear it before another one draws.
        /// </summary>
        public void OnPreRender() => RenderState.invertCulling = true;

        public void OnPostRender() => RenderState.invertCulling = false;
    }
}
