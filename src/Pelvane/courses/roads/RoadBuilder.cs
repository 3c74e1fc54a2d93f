using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Scenery;
using Pelvane.Engine;

namespace Pelvane.Courses.Roads;

/// <summary>
/// Builds a stretch of mountain road along a sampled centre line: asphalt with markings, a concrete gutter
/// and a cut rock face on the mountain side, a shoulder and a guard rail on the valley side, the hillside above
/// and the embankment below with trees. Each chunk of samples becomes one object with its meshes and colliders:
/// the road grips, rails and rock faces are walls (tag "wall"), gutters carry trigger zones (tag "mizo").
/// Geometry is made in the parent's local frame.
/// </summary>
public sealed class RoadBuilder
{
    private readonly RoadStyle _style;
    private readonly List<RoadPath.Sample> _samples;
    private readonly Func<float, int> _mountainSide;
    private readonly Func<float, float> _relief;
    private readonly Random _rnd;
    private readonly Dictionary<(int, int), List<(Vector3 p, int index)>> _grid = new();
    private const float Cell = 12f;

    /// <param name="mountainSide">For a distance along the road: +1 mountain on the right, -1 on the left, 0 rails both sides.</param>
    /// <param name="relief">For a distance along the road: how high the mountain side rises, 0 (a low verge) to 1.</param>
    public RoadBuilder(List<RoadPath.Sample> samples, RoadStyle style, Func<float, int> mountainSide, int seed, Func<float, float>? relief = null)
    {
        _relief = relief ?? (_ => 1f);
        _samples = samples;
        _style = style;
        _mountainSide = mountainSide;
        _rnd = new Random(seed);
        for (int i = 0; i < samples.Count; i++) Index(samples[i].Position, i);
    }

    /// <summary>Marks more road (another leg of the course) that trees must keep clear of.</summary>
    public void AvoidRoad(IEnumerable<RoadPath.Sample> other)
    {
        foreach (RoadPath.Sample s in other) Index(s.Position, int.MinValue / 2);
    }

    /// <summary>Marks a point that scenery must keep clear of (a car park, say).</summary>
    public void AvoidPoint(Vector3 p) => Index(p, int.MinValue / 2);

    private void Index(Vector3 p, int index)
    {
        var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
        if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<(Vector3, int)>();
        list.Add((p, index));
    }

    /// <summary>True if some road point other than the neighbours of sample <paramref name="self"/> is within the clearance.</summary>
    private bool NearRoad(Vector3 p, float clearance, int self = int.MinValue, float height = 9f)
    {
        int cx = (int)MathF.Floor(p.X / Cell), cz = (int)MathF.Floor(p.Z / Cell);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!_grid.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                foreach (var (q, index) in list)
                {
                    if (self != int.MinValue && Math.Abs(index - self) < 25) continue;
                    float hx = p.X - q.X, hz = p.Z - q.Z;
                    if (hx * hx + hz * hz < clearance * clearance && MathF.Abs(p.Y - q.Y) < height) return true;
                }
            }
        return false;
    }

    /// <summary>Builds all chunks under <paramref name="parent"/>; returns them in order.</summary>
    public List<GameObject> Build(Transform parent, string name = "road")
    {
        var chunks = new List<GameObject>();
        Profile[] profiles = _samples.Select((s, i) => MakeProfile(i)).ToArray();
        int step = Math.Max(2, _style.ChunkSamples);
        for (int start = 0, n = 0; start < _samples.Count - 1; start += step, n++)
        {
            int end = Math.Min(_samples.Count - 1, start + step);
            chunks.Add(BuildChunk(parent, $"{name}{n}", profiles, start, end));
        }
        return chunks;
    }

    /// <summary>Cross-section points of one sample: rows outward on each side, first row at the asphalt edge.</summary>
    private sealed class Profile
    {
        public required Vector3[] Left;
        public required Vector3[] Right;
        public required int LeftKind;  // +1 mountain, -1 valley
        public required int RightKind;
    }

    private Profile MakeProfile(int i)
    {
        RoadPath.Sample s = _samples[i];
        int side = _mountainSide(s.Distance);
        int rightKind = side == 0 ? -1 : side;
        int leftKind = side == 0 ? -1 : -side;
        return new Profile
        {
            Right = Rows(i, +1, rightKind),
            Left = Rows(i, -1, leftKind),
            RightKind = rightKind,
            LeftKind = leftKind,
        };
    }

    /// <summary>How far out scenery may reach on a side before it folds over itself on the inside of a bend.</summary>
    private float Reach(int i, int dir, float want)
    {
        float reach = want;
        for (int j = Math.Max(0, i - 6); j <= Math.Min(_samples.Count - 1, i + 6); j++)
        {
            float curv = _samples[j].Curvature; // degrees per metre, positive turning right
            if (curv == 0f || MathF.Sign(curv) != dir) continue;
            float radius = 57.29578f / MathF.Abs(curv);
            reach = MathF.Min(reach, MathF.Max(1.5f, radius * 0.85f - _style.HalfWidth));
        }
        // Stop short of another leg of the road (the far side of a hairpin, the road below).
        RoadPath.Sample s = _samples[i];
        Vector3 flatOut = Vector3.Normalize(new Vector3(s.Right.X, 0f, s.Right.Z)) * dir;
        for (float t = 3f; t <= reach; t += 3f)
        {
            Vector3 q = s.Position + flatOut * (_style.HalfWidth + t);
            if (NearRoad(q, _style.HalfWidth + 3f, i, 60f))
            {
                reach = MathF.Max(1.5f, t - 4f);
                break;
            }
        }
        return reach;
    }

    private Vector3[] Rows(int i, int dir, int kind)
    {
        RoadPath.Sample s = _samples[i];
        Vector3 right = s.Right, up = Vector3.UnitY, flatOut = Vector3.Normalize(new Vector3(right.X, 0f, right.Z)) * dir;
        Vector3 edge = s.Position + right * (_style.HalfWidth * dir);
        float d = s.Distance;
        float N(float f, int seed) => ProceduralTextures01(d * f, seed);
        var rows = new List<Vector3> { edge };
        if (kind > 0)
        {
            float rise = Math.Clamp(_relief(d), 0f, 1f);
            float w = _style.GutterWidth, depth = _style.GutterDepth, h = Mathf.Lerp(0.5f, _style.RockHeight * (0.75f + 0.5f * N(0.03f, 1)), rise);
            float reach = Reach(i, dir, _style.HillReach);
            float k = Math.Clamp(reach / _style.HillReach, 0.05f, 1f);
            rows.Add(edge + flatOut * 0.05f - up * 0.03f);
            rows.Add(edge + flatOut * 0.12f - up * depth);
            rows.Add(edge + flatOut * (w - 0.1f) - up * depth);
            rows.Add(edge + flatOut * w + up * 0.05f);
            float r0 = w + 0.08f;
            rows.Add(edge + flatOut * r0 + up * 0.08f);
            rows.Add(edge + flatOut * (r0 + (0.45f + 0.3f * N(0.11f, 2)) * k) + up * (h * 0.35f));
            rows.Add(edge + flatOut * (r0 + (1.2f + 0.6f * N(0.09f, 3)) * k) + up * (h * 0.72f));
            rows.Add(edge + flatOut * (r0 + 2.6f * k) + up * h);
            float hill = reach;
            float lift = Mathf.Lerp(0.12f, 1f, rise);
            rows.Add(edge + flatOut * (r0 + 2.6f * k + hill * 0.2f) + up * (h + lift * (hill * 0.2f * 0.5f + 1.5f * N(0.05f, 4))));
            rows.Add(edge + flatOut * (r0 + 2.6f * k + hill * 0.55f) + up * (h + lift * (hill * 0.55f * 0.45f + 3f * N(0.04f, 5))));
            rows.Add(edge + flatOut * (r0 + 2.6f * k + hill) + up * (h + lift * (hill * 0.42f + 5f * N(0.03f, 6))));
        }
        else
        {
            float reach = Reach(i, dir, _style.ValleyReach);
            float k = Math.Clamp(reach / _style.ValleyReach, 0.05f, 1f);
            rows.Add(edge + flatOut * (_style.RailOffset + 0.25f) - up * 0.03f);
            rows.Add(edge + flatOut * (_style.RailOffset + 0.7f) - up * 0.45f);
            rows.Add(edge + flatOut * (2f + 5f * k) - up * (0.6f + 4f * k + 0.8f * N(0.07f, 7)));
            rows.Add(edge + flatOut * (3f + reach * 0.45f) - up * (2f + reach * 0.45f * 0.6f + 2f * N(0.05f, 8)));
            rows.Add(edge + flatOut * (3f + reach) - up * (4f + reach * 0.62f + 4f * N(0.03f, 9)));
        }
        return rows.ToArray();
    }

    private static float ProceduralTextures01(float x, int seed) => Assets.Textures.ProceduralTextures.Noise(x, seed * 7.31f, 0, seed);

    private GameObject BuildChunk(Transform parent, string name, Profile[] p, int start, int end)
        => BuildGeometry(p, start, end).Instantiate(parent, name);

    /// <summary>The geometry of the whole sampled road as one piece (the road kit caches it per piece).</summary>
    public RoadGeometry BuildGeometry()
    {
        Profile[] profiles = _samples.Select((s, i) => MakeProfile(i)).ToArray();
        return BuildGeometry(profiles, 0, _samples.Count - 1);
    }

    private RoadGeometry BuildGeometry(Profile[] p, int start, int end)
    {
        var geometry = new RoadGeometry();

        var asphalt = new MeshBuilder();
        var concrete = new MeshBuilder();
        var rock = new MeshBuilder();
        var grass = new MeshBuilder();
        var steel = new MeshBuilder();
        var trees = new MeshBuilder();
        var roadCol = new MeshBuilder();
        var wallCol = new MeshBuilder();

        for (int i = start; i < end; i++)
        {
            RoadPath.Sample a = _samples[i], b = _samples[i + 1];
            Vector3 la = p[i].Left[0], ra = p[i].Right[0], lb = p[i + 1].Left[0], rb = p[i + 1].Right[0];
            float va = a.Distance / 10f, vb = b.Distance / 10f;
            asphalt.AddQuad(la, lb, rb, ra, new Vector2(0f, va), new Vector2(0f, vb), new Vector2(1f, vb), new Vector2(1f, va));
            Side(p[i].Right, p[i + 1].Right, p[i].RightKind, +1, a, b);
            Side(p[i].Left, p[i + 1].Left, p[i].LeftKind, -1, a, b);
        }

        void Side(Vector3[] ra, Vector3[] rb, int kind, int dir, RoadPath.Sample sa, RoadPath.Sample sb)
        {
            int rows = Math.Min(ra.Length, rb.Length);
            for (int j = 0; j + 1 < rows; j++)
            {
                Vector3 a0 = ra[j], a1 = ra[j + 1], b0 = rb[j], b1 = rb[j + 1];
                MeshBuilder target;
                float shade = 0.85f + 0.3f * Hash(sa.Distance, j);
                if (kind > 0)
                {
                    if (j < 4) target = concrete;
                    else if (j < 8) { target = rock; rock.VertexColor = new Color(0.78f * shade, 0.72f * shade, 0.64f * shade); }
                    else
                    {
                        target = grass;
                        grass.VertexColor = j == 8 ? new Color(0.45f * shade, 0.5f * shade, 0.3f * shade) : new Color(0.36f * shade, 0.52f * shade, 0.24f * shade);
                    }
                }
                else
                {
                    if (j == 0) target = concrete;
                    else
                    {
                        target = grass;
                        grass.VertexColor = new Color(0.38f * shade, 0.55f * shade, 0.25f * shade);
                    }
                }
                float ua = j * 0.5f, ub = (j + 1) * 0.5f, va = sa.Distance / 4f, vb = sb.Distance / 4f;
                if (dir > 0)
                {
                    target.AddQuad(a0, b0, b1, a1, new Vector2(ua, va), new Vector2(ua, vb), new Vector2(ub, vb), new Vector2(ub, va));
                }
                else
                {
                    target.AddQuad(a1, b1, b0, a0, new Vector2(ub, va), new Vector2(ub, vb), new Vector2(ua, vb), new Vector2(ua, va));
                }
            }
            if (kind < 0) Rail(ra[0], rb[0], dir, sa, sb);
            else Gutter(ra, rb, dir);
            Trees(ra, rb, kind);
        }

        void Rail(Vector3 edgeA, Vector3 edgeB, int dir, RoadPath.Sample sa, RoadPath.Sample sb)
        {
            Vector3 outA = Vector3.Normalize(new Vector3(sa.Right.X, 0, sa.Right.Z)) * dir, outB = Vector3.Normalize(new Vector3(sb.Right.X, 0, sb.Right.Z)) * dir;
            Vector3 pa = edgeA + outA * _style.RailOffset, pb = edgeB + outB * _style.RailOffset;
            float top = _style.RailHeight, bottom = top - 0.32f;
            Vector3 U(float y) => new(0f, y, 0f);
            // A W-shaped beam: two faces bent outward at the middle.
            Vector3 midA = pa + outA * 0.06f, midB = pb + outB * 0.06f;
            float mid = (top + bottom) * 0.5f;
            steel.AddQuad(pa + U(bottom), pb + U(bottom), midB + U(mid), midA + U(mid));
            steel.AddQuad(midA + U(mid), midB + U(mid), pb + U(top), pa + U(top));
            // Posts every 4 m.
            float d0 = sa.Distance, d1 = sb.Distance;
            for (float d = MathF.Ceiling(d0 / 4f) * 4f; d < d1; d += 4f)
            {
                float t = (d - d0) / MathF.Max(0.001f, d1 - d0);
                Vector3 post = Vector3.Lerp(pa, pb, t) + Vector3.Lerp(outA, outB, t) * 0.12f;
                steel.AddBox(post + U(top * 0.5f - 0.25f), new Vector3(0.1f, top + 0.5f, 0.1f));
            }
        }

        void Gutter(Vector3[] ra, Vector3[] rb, int dir)
        {
            if (ra.Length < 5) return;
            // A trigger zone over the gutter: a box from its floor to 0.7 m above, along this stretch.
            Vector3 a = (ra[1] + ra[4]) * 0.5f, b = (rb[1] + rb[4]) * 0.5f;
            Vector3 along = b - a;
            if (along.LengthSquared() < 1e-4f) return;
            // Runs on from the last zone while the gutter keeps its line: fewer, longer zones.
            if (gutterZones.Count > 0)
            {
                var (la, lb, lw) = gutterZones[^1];
                Vector3 lastAlong = lb - la;
                if (Vector3.DistanceSquared(lb, a) < 1e-4f && (b - la).Length() < 12f
                    && Vector3.Dot(Vector3.Normalize(lastAlong), Vector3.Normalize(along)) > 0.99f)
                {
                    gutterZones[^1] = (la, b, MathF.Max(lw, Vector3.Distance(ra[1], ra[4])));
                    return;
                }
            }
            gutterZones.Add((a, b, Vector3.Distance(ra[1], ra[4])));
        }

        void Trees(Vector3[] ra, Vector3[] rb, int kind)
        {
            float len = Vector3.Distance(ra[0], rb[0]);
            float expected = _style.TreeDensity * len / 100f;
            int count = (int)expected + (_rnd.NextDouble() < expected - (int)expected ? 1 : 0);
            int first = kind > 0 ? 8 : 2, last = ra.Length - 1;
            if (first >= last) return;
            for (int t = 0; t < count; t++)
            {
                float along = (float)_rnd.NextDouble();
                float across = first + (float)_rnd.NextDouble() * (last - first);
                int j = Math.Min((int)across, last - 1);
                float f = across - j;
                Vector3 p0 = Vector3.Lerp(ra[j], ra[j + 1], f), p1 = Vector3.Lerp(rb[j], rb[j + 1], f);
                Vector3 pos = Vector3.Lerp(p0, p1, along) - Vector3.UnitY * 0.3f;
                if (NearRoad(pos, _style.HalfWidth + 3.5f)) continue;
                TreeFactory.AddTree(trees, pos, 7f + (float)_rnd.NextDouble() * 9f, _rnd);
            }
        }

        BuildColliders(p, start, end, roadCol, wallCol);
        Add(geometry, "asphalt", asphalt, Materials.Asphalt);
        Add(geometry, "concrete", concrete, Materials.Concrete);
        Add(geometry, "rock", rock, Materials.Rock);
        Add(geometry, "slopes", grass, Materials.Grass);
        Add(geometry, "rail", steel, Materials.Steel);
        Add(geometry, "trees", trees, Materials.Foliage);
        Collide(geometry, "roadsurface", roadCol, Materials.Tarmac, "Untagged", notices: false);
        Collide(geometry, "walls", wallCol, Materials.Barrier, "wall");
        foreach (var (a, b, zoneWidth) in gutterZones)
        {
            Vector3 along = b - a;
            geometry.Zones.Add(new RoadGeometry.Zone("mizo", "mizo", (a + b) * 0.5f + Vector3.UnitY * 0.15f,
                Quaternion.LookRotation(along, Vector3.UnitY), new Vector3(zoneWidth, 0.7f, along.Length() + 0.05f)));
        }
        gutterZones.Clear();
        return geometry;
    }

    private readonly List<(Vector3 a, Vector3 b, float width)> gutterZones = new();

    /// <summary>How high the walls that keep cars on the road reach above its edge: above a car's roof, so a
    /// car leaning on a rail or the rock cannot ride over it.</summary>
    private const float WallHeight = 2.6f;

    /// <summary>
    /// The collision surfaces of a chunk, coarser than what is drawn: long strips on straights, shorter in bends
    /// and vertical curves, and only what holds a car on the road (road, gutter, shoulder, rail, the foot of the
    /// rock face). The hillside and embankment are scenery only: the walls keep cars off them, and the scenery of
    /// one kit piece must never stand in the way on the road of a neighbour that passes over or under it. Fewer
    /// triangles also keep the physics quick.
    /// </summary>
    private void BuildColliders(Profile[] p, int start, int end, MeshBuilder road, MeshBuilder walls)
    {
        int i = start;
        while (i < end)
        {
            int k = i + 1;
            while (k < end && k - i < 10
                   && MathF.Abs(Mathf.DeltaAngle(_samples[i].Heading, _samples[k + 1].Heading)) < 5f
                   && MathF.Abs(_samples[k + 1].Grade - _samples[i].Grade) < 0.02f
                   && MathF.Abs(_samples[k + 1].Bank - _samples[i].Bank) < 1.5f
                   && p[k + 1].RightKind == p[i].RightKind && p[k + 1].LeftKind == p[i].LeftKind)
                k++;
            RoadPath.Sample sa = _samples[i], sb = _samples[k];
            road.AddQuad(p[i].Left[0], p[k].Left[0], p[k].Right[0], p[i].Right[0]);
            // Where the mountain changes sides the two sections differ; the rail's edge row serves there.
            CollideSide(p[i].Right, p[k].Right, p[i].RightKind == p[k].RightKind ? p[i].RightKind : -1, +1, sa, sb);
            CollideSide(p[i].Left, p[k].Left, p[i].LeftKind == p[k].LeftKind ? p[i].LeftKind : -1, -1, sa, sb);
            i = k;
        }

        void CollideSide(Vector3[] ra, Vector3[] rb, int kind, int dir, RoadPath.Sample sa, RoadPath.Sample sb)
        {
            if (kind > 0)
            {
                Strip(road, ra, rb, new[] { 0, 2, 3, 4 }, dir);
                // A sheer face at the foot of the cut, as high as the cut up to 3.5 m: a car that slides wide scrapes
                // along it instead of climbing the sloped rock, and it stands even where the cut is low (the ends of
                // a kit piece). It stops short of a road that crosses a few metres above; the sloped rock behind it
                // needs no collider of its own.
                Vector3 fa = ra[4], fb = rb[4];
                float topA = fa.Y + Math.Clamp(ra[7].Y - fa.Y, WallHeight, 3.5f), topB = fb.Y + Math.Clamp(rb[7].Y - fb.Y, WallHeight, 3.5f);
                Vector3 lowA = fa - Vector3.UnitY * 0.5f, lowB = fb - Vector3.UnitY * 0.5f;
                Vector3 highA = new(fa.X, topA, fa.Z), highB = new(fb.X, topB, fb.Z);
                WallFace(walls, lowA, highA, highB, lowB, Inward(sa, dir));
            }
            else
            {
                Strip(road, ra, rb, new[] { 0, 1 }, dir);
                Vector3 outA = Vector3.Normalize(new Vector3(sa.Right.X, 0, sa.Right.Z)) * dir, outB = Vector3.Normalize(new Vector3(sb.Right.X, 0, sb.Right.Z)) * dir;
                Vector3 pa = ra[0] + outA * _style.RailOffset, pb = rb[0] + outB * _style.RailOffset;
                Vector3 low = new(0f, -0.5f, 0f), high = new(0f, WallHeight, 0f);
                WallFace(walls, pa + low, pa + high, pb + high, pb + low, -outA);
            }
        }
    }

    /// <summary>Across the road, towards its middle, from the side <paramref name="dir"/> (+1 right, -1 left).</summary>
    private static Vector3 Inward(RoadPath.Sample s, int dir) => -Vector3.Normalize(new Vector3(s.Right.X, 0f, s.Right.Z)) * dir;

    /// <summary>
    /// A wall quad facing the road: contacts are taken on the side a triangle faces, so one face, turned towards
    /// the road, holds the cars (the mesh collider keeps faces pointing out when a piece is mirrored).
    /// </summary>
    private static void WallFace(MeshBuilder walls, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 towardRoad)
    {
        if (Vector3.Dot(MeshBuilder.FaceNormal(a, b, c), towardRoad) >= 0f) walls.AddQuad(a, b, c, d);
        else walls.AddQuad(d, c, b, a);
    }

    /// <summary>Quads between rows of two cross-sections, facing up and towards the road.</summary>
    private static void Strip(MeshBuilder m, Vector3[] ra, Vector3[] rb, int[] rows, int dir)
    {
        for (int r = 0; r + 1 < rows.Length; r++)
        {
            int j = rows[r], n = rows[r + 1];
            if (n >= ra.Length || n >= rb.Length) break;
            if (dir > 0) m.AddQuad(ra[j], rb[j], rb[n], ra[n]);
            else m.AddQuad(ra[n], rb[n], rb[j], ra[j]);
        }
    }

    private static float Hash(float d, int j) => Assets.Textures.ProceduralTextures.Hash((int)(d * 0.5f), j, 0, 77);

    private static void Add(RoadGeometry g, string name, MeshBuilder b, Material m)
    {
        if (b.VertexCount > 0) g.Visuals.Add(new RoadGeometry.Visual(name, b.Build(name), m));
    }

    private static void Collide(RoadGeometry g, string name, MeshBuilder b, PhysicMaterial material, string tag, bool notices = true)
    {
        if (b.VertexCount > 0) g.Solids.Add(new RoadGeometry.Solid(name, b.Build(name), material, tag, notices));
    }
}
