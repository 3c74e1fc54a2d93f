using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Assets.Cars;

/// <summary>
/// Makes the meshes of a low-poly car from its <see cref="CarShape"/>: the lofted body (paint, glass, dark trim,
/// tail lamps) with its add-ons, a wheel, the head-lamp glow and the brake-lamp glow. Faceted on purpose: flat
/// faces catch the sun.
/// </summary>
public static partial class CarMeshFactory
{
    public const int PaintSub = 0, GlassSub = 1, TrimSub = 2, TailSub = 3;

    /// <summary>The lamp lenses (head lamps, indicators, spot lamps): after the four the body always had.</summary>
    public const int LensSub = 4;

    /// <summary>The name of the blend shape that folds pop-up lamps into the bonnet.</summary>
    public const string LampsClosed = "lamps-closed";

    /// <summary>The bonnet's and boot lid's crown: their middle stands this much above their edges.</summary>
    public const float Crown = 0.025f;

    /// <summary>The loft's ring at one station, left to right under and over the body: skirt, sill, the waist that
    /// bulges out a little, the shoulder tucked in, the roof (or the crowned bonnet), and back down the right side.</summary>
    private static Vector3[] Section(in CarShape.Station s)
    {
        const float skirt = 0.07f, bulge = 0.02f, tuck = 0.025f;
        float waist = s.Sill + (s.Shoulder - s.Sill) * 0.45f;
        bool cabin = Cabin(s);
        float roofY = cabin ? s.Roof : s.Roof + Crown;
        float roofW = cabin ? s.RoofHalfWidth : MathF.Min(s.RoofHalfWidth, s.HalfWidth - 0.12f);
        float shoulderW = s.HalfWidth - tuck;
        return new[]
        {
            new Vector3(-s.HalfWidth * 0.94f, s.Sill - skirt, s.Z),
            new Vector3(-s.HalfWidth, s.Sill, s.Z),
            new Vector3(-s.HalfWidth - bulge, waist, s.Z),
            new Vector3(-shoulderW, s.Shoulder, s.Z),
            new Vector3(-roofW, roofY, s.Z),
            new Vector3(roofW, roofY, s.Z),
            new Vector3(shoulderW, s.Shoulder, s.Z),
            new Vector3(s.HalfWidth + bulge, waist, s.Z),
            new Vector3(s.HalfWidth, s.Sill, s.Z),
            new Vector3(s.HalfWidth * 0.94f, s.Sill - skirt, s.Z),
        };
    }

    private static bool Cabin(in CarShape.Station s) => s.Roof > s.Shoulder + 0.05f;

    /// <summary>The body with five sub-meshes: paint, glass, trim, tail lamps, lamp lenses.</summary>
    public static Mesh Body(CarShape shape) => BuildBody(shape, out _).Build(shape.Name + "-body");

    /// <summary>
    /// The same body as <see cref="Body"/> for a skinned renderer, with blend shape 0 (<see cref="LampsClosed"/>)
    /// that folds the pop-up lamps flat into the bonnet: weight 100 closed, 0 standing up. A body without pop-up
    /// lamps gets the blend shape too, moving nothing.
    /// </summary>
    public static Mesh SkinnedBody(CarShape shape)
    {
        MeshBuilder b = BuildBody(shape, out List<(int first, int count, float baseY)> pods);
        Mesh mesh = b.Build(shape.Name + "-skinned-body");
        Vector3[] v = mesh.vertices;
        var delta = new Vector3[v.Length];
        foreach (var (first, count, baseY) in pods)
            for (int i = first; i < first + count; i++)
                if (v[i].Y > baseY + 0.02f) delta[i] = new Vector3(0f, baseY + 0.015f - v[i].Y, 0f);
        mesh.AddBlendShape(LampsClosed, delta);
        return mesh;
    }

    private static MeshBuilder BuildBody(CarShape shape, out List<(int first, int count, float baseY)> pods)
    {
        var b = new MeshBuilder();
        CarShape.Station[] st = shape.Stations;
        float bedEnd = st[0].Z + shape.LoadBed;
        for (int i = 0; i + 1 < st.Length; i++)
        {
            Vector3[] A = Section(st[i]), B = Section(st[i + 1]);
            bool cabinA = Cabin(st[i]), cabinB = Cabin(st[i + 1]);
            bool openBed = shape.LoadBed > 0f && st[i + 1].Z <= bedEnd + 0.001f;
            int ring = A.Length;
            for (int e = 0; e < ring; e++)
            {
                if (openBed && e == 4) continue;
                int f = (e + 1) % ring;
                int sub = e switch
                {
                    0 or 8 or 9 => TrimSub,                                   // skirts and underbody
                    3 or 5 => cabinA && cabinB ? GlassSub : PaintSub,        // side windows
                    4 => MathF.Abs(st[i].Roof - st[i + 1].Roof) > 0.04f && (cabinA || cabinB) ? GlassSub : PaintSub, // sloped: windscreen, rear window
                    _ => PaintSub,
                };
                b.SubMesh = sub;
                b.AddQuad(B[e], B[f], A[f], A[e]);
            }
        }
        // End caps: rear faces back, front faces forward.
        Cap(b, Section(st[0]), true);
        Cap(b, Section(st[^1]), false);

        TailAndNose(b, shape);
        Mirrors(b, shape);
        Pillars(b, shape);
        if (shape.LoadBed > 0f) Bed(b, shape);
        if (shape.FenderFlare > 0f) Flares(b, shape);
        if (shape.SideSkirts) Skirts(b, shape);
        if (shape.BonnetScoop) Scoop(b, shape);
        if (shape.Stripes) Stripes(b, shape);
        if (shape.Wing != RearWing.None) Wing(b, shape);
        if (shape.LightBar) LightBarBase(b, shape);
        if (shape.BullBar) BullBarTubes(b, shape);
        if (shape.RoofRails) Rails(b, shape);
        if (shape.LampPod) Pod(b, shape);
        if (shape.TwinExhaust) Exhaust(b, shape);
        pods = new List<(int, int, float)>();
        if (shape.PopUpLamps) PopUps(b, shape, pods);
        return b;
    }

    private static void Cap(MeshBuilder b, Vector3[] ring, bool rear)
    {
        b.SubMesh = PaintSub;
        Vector3 c = Vector3.Zero;
        foreach (Vector3 p in ring) c += p;
        c /= ring.Length;
        for (int i = 0; i < ring.Length; i++)
        {
            Vector3 p = ring[i], q = ring[(i + 1) % ring.Length];
            if (rear) b.AddTriangle(c, p, q);
            else b.AddTriangle(c, q, p);
        }
    }

    /// <summary>Height of the tail lamps' centre on the rear face.</summary>
    public static float TailLampHeight(CarShape shape)
    {
        CarShape.Station rear = shape.Rear;
        return Math.Clamp(rear.Shoulder - 0.12f, rear.Sill + 0.1f, rear.Shoulder);
    }

    /// <summary>The top of the body (bonnet, roof or boot lid) at <paramref name="z"/>, between the stations.</summary>
    public static float TopAt(CarShape shape, float z) => Along(shape, z, s => Cabin(s) ? s.Roof : s.Roof + Crown);

    /// <summary>The shoulder line at <paramref name="z"/>.</summary>
    public static float ShoulderAt(CarShape shape, float z) => Along(shape, z, s => s.Shoulder);

    /// <summary>The body's half-width at <paramref name="z"/>.</summary>
    public static float HalfWidthAt(CarShape shape, float z) => Along(shape, z, s => s.HalfWidth);

    private static float Along(CarShape shape, float z, Func<CarShape.Station, float> value)
    {
        CarShape.Station[] st = shape.Stations;
        if (z <= st[0].Z) return value(st[0]);
        for (int i = 0; i + 1 < st.Length; i++)
            if (z <= st[i + 1].Z)
            {
                float t = (z - st[i].Z) / MathF.Max(1e-4f, st[i + 1].Z - st[i].Z);
                return value(st[i]) + (value(st[i + 1]) - value(st[i])) * t;
            }
        return value(st[^1]);
    }

    /// <summary>The size of one head lamp's housing (width, height, depth).</summary>
    public static Vector3 HeadLampSize(CarShape shape) => shape.Head switch
    {
        HeadLamps.Round => new Vector3(0.17f, 0.15f, 0.08f),
        HeadLamps.Slim => new Vector3(0.36f, 0.06f, 0.08f),
        _ => new Vector3(0.3f, 0.1f, 0.08f),
    };

    /// <summary>The glow over one standard head lamp housing at the origin, facing +Z.</summary>
    public static Mesh LampGlow()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, 0.01f), new Vector3(0.31f, 0.11f, 0.08f));
        return b.Build("lamp-glow");
    }

    /// <summary>The glow over one of this body's head lamps at the origin, facing +Z (a pop-up lamp's lens for pop-ups).</summary>
    public static Mesh LampGlow(CarShape shape)
    {
        Vector3 size = shape.PopUpLamps ? new Vector3(0.32f, 0.11f, 0.02f) : HeadLampSize(shape);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, 0.01f), size + new Vector3(0.01f, 0.01f, 0f));
        return b.Build("lamp-glow");
    }

    /// <summary>The brake-lamp glow over the tail lamps.</summary>
    public static Mesh BrakeGlow(CarShape shape)
    {
        var b = new MeshBuilder();
        foreach (var (centre, size) in TailLampBoxes(shape))
            b.AddBox(centre - new Vector3(0f, 0f, 0.015f), size + new Vector3(0.01f, 0.01f, 0f));
        return b.Build("brake-glow");
    }

    /// <summary>The tail lamps' boxes on the rear face, by the body's layout.</summary>
    public static IEnumerable<(Vector3 centre, Vector3 size)> TailLampBoxes(CarShape shape)
    {
        CarShape.Station rear = shape.Rear;
        float hw = rear.HalfWidth, ty = TailLampHeight(shape), z = rear.Z - 0.01f;
        switch (shape.Tail)
        {
            case TailLamps.Bar:
                yield return (new Vector3(0f, ty, z), new Vector3(hw * 2f - 0.2f, 0.07f, 0.03f));
                break;
            case TailLamps.Twin:
                foreach (float side in new[] { -1f, 1f })
                    foreach (float x in new[] { hw - 0.17f, hw - 0.38f })
                        yield return (new Vector3(side * x, ty, z), new Vector3(0.15f, 0.13f, 0.03f));
                break;
            case TailLamps.Tall:
            {
                float tall = MathF.Min(0.36f, (rear.Shoulder - rear.Sill) * 0.6f), y = MathF.Max(rear.Sill + 0.16f + tall * 0.5f, ty - tall * 0.3f);
                foreach (float side in new[] { -1f, 1f })
                    yield return (new Vector3(side * (hw - 0.1f), y, z), new Vector3(0.14f, tall, 0.03f));
                break;
            }
            default:
                foreach (float side in new[] { -1f, 1f })
                    yield return (new Vector3(side * (hw - 0.22f), ty, z), new Vector3(0.34f, 0.1f, 0.03f));
                break;
        }
    }
}
