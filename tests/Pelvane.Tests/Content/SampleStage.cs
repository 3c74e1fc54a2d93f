using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Pelvane.Tests.Content;

/// <summary>
/// Makes the sample stage model the game's server ships (web/pelvane/stage/sample.obj, .mtl and .png): a short
/// mountain road of about 420 m that drops down the hillside through a left-hander and a tight right-hander, with
/// concrete barriers, gutters, grass slopes, two timing gates under arches, loose crates and an invisible wall at the
/// end. Every part is named by the stage model's part words. The course is laid out in the game's frame and
/// written as OBJ by mirroring X and reversing each face, which is how the loader reads it back.
/// <para>Run the tests with PELVANE_WRITE_SAMPLE_STAGE=1 to write the files into the server's web folder.</para>
/// </summary>
public static class SampleStage
{
    public const float HalfRoad = 3.5f, Gutter = 0.6f, GutterDip = 0.12f, WallThick = 0.3f, WallHigh = 0.9f, Slope = 7f;
    public const int TextureSize = 256;

    /// <summary>The course's centre line: (length, signed curvature 1/R, positive to the right).</summary>
    private static readonly (float Length, float Curvature)[] Plan =
    {
        (60f, 0f), (14f, -1f / 40f * 0.5f), (48f, -1f / 40f), (14f, -1f / 40f * 0.5f), (46f, 0f),
        (10f, 1f / 26f * 0.5f), (48f, 1f / 26f), (10f, 1f / 26f * 0.5f), (60f, 0f),
        (12f, -1f / 60f * 0.5f), (40f, -1f / 60f), (12f, -1f / 60f * 0.5f), (48f, 0f),
    };

    public readonly record struct Station(float S, Vector3 P, Vector3 Right, Vector3 Forward);

    public static float Length => Plan.Sum(p => p.Length);

    /// <summary>Height of the road at distance s: level at the start and the end, down a hillside between.</summary>
    public static float Height(float s)
    {
        // Grade: 0 → −7 % → 0, eased in and out.
        float Grade(float x)
        {
            float up = Smooth(30f, 80f, x), down = 1f - Smooth(300f, 360f, x);
            return -0.07f * up * down;
        }
        float y = 0f;
        const float step = 0.5f;
        for (float x = 0f; x < s; x += step) y += Grade(x + step * 0.5f) * MathF.Min(step, s - x);
        return y;
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static readonly Lazy<List<Station>> Laid = new(Lay);

    /// <summary>Stations along the centre line, closer together in the bends.</summary>
    public static List<Station> Stations() => Laid.Value;

    private static List<Station> Lay()
    {
        var list = new List<Station>();
        Vector3 p = Vector3.Zero;
        float heading = 0f, s = 0f, sinceLast = 0f;
        list.Add(Make(0f, p, heading));
        foreach ((float length, float k) in Plan)
        {
            float spacing = k == 0f ? 5f : 2.5f;
            const float ds = 0.25f;
            for (float d = 0f; d < length - 1e-4f; d += ds)
            {
                float step = MathF.Min(ds, length - d);
                heading += k * step * 0.5f;
                p += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * step;
                heading += k * step * 0.5f;
                s += step;
                sinceLast += step;
                if (sinceLast >= spacing - 1e-3f)
                {
                    list.Add(Make(s, p, heading));
                    sinceLast = 0f;
                }
            }
        }
        if (sinceLast > 0.5f) list.Add(Make(s, p, heading));
        return list;
    }

    private static Station Make(float s, Vector3 flat, float heading)
    {
        var forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        var right = new Vector3(MathF.Cos(heading), 0f, -MathF.Sin(heading));
        return new Station(s, flat with { Y = Height(s) }, right, forward);
    }

    public static Vector3 At(Station st, float lateral, float up = 0f) => st.P + st.Right * lateral + Vector3.UnitY * up;

    /// <summary>The point on the centre line at distance s, with its frame.</summary>
    public static Station At(float s)
    {
        List<Station> all = Stations();
        for (int i = 1; i < all.Count; i++)
        {
            if (all[i].S < s) continue;
            Station a = all[i - 1], b = all[i];
            float t = (s - a.S) / (b.S - a.S);
            return new Station(s, Vector3.Lerp(a.P, b.P, t), Vector3.Normalize(Vector3.Lerp(a.Right, b.Right, t)), Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, t)));
        }
        return all[^1];
    }

    /// <summary>The middle of the left lane every 2 m, as a driver would keep to it.</summary>
    public static List<Vector3> DrivingLine()
    {
        var line = new List<Vector3>();
        for (float s = 0f; s <= Length; s += 2f) line.Add(At(At(s), -HalfRoad * 0.5f));
        return line;
    }

    public const float StartAt = 8f, DirectionAt = 20f, FirstGateAt = 24f;
    public static float LastGateAt => Length - 40f;

    /// <summary>Where the "STARTPOS" box is centred, in the game's frame.</summary>
    public static Vector3 StartPosition => At(At(StartAt), -HalfRoad * 0.5f, 0.05f);

    // ---- the files -------------------------------------------------------------------------------

    public static string Obj()
    {
        var w = new ObjWriter();
        w.Line("# Pelvane sample stage: a short mountain road, made for the game.");
        w.Line("# Right-handed OBJ, +Y up, metres. Part names carry the stage words (ROAD, WALL, DIRT, MIZOHIT,");
        w.Line("# SECTION, RIGIDBODY, INVISIBLE, STARTPOS, DIRECTION). One texture atlas: sample.png.");
        w.Line("mtllib sample.mtl");
        List<Station> st = Stations();

        // Road, gutters, barriers and slopes: strips between stations, described by their cross-sections.
        float e = HalfRoad + Gutter;
        Strip(w, st, "ROAD asphalt", "asphalt", true, new[] { (-HalfRoad, 0f, 2f / 256f), (0f, 0f, 64f / 256f), (HalfRoad, 0f, 126f / 256f) }, 8f);
        Strip(w, st, "ROAD gutter left", "concrete", true, new[] { (-e, 0.02f, 130f / 256f), (-HalfRoad - Gutter * 0.5f, -GutterDip, 144f / 256f), (-HalfRoad, 0f, 158f / 256f) }, 4f);
        Strip(w, st, "ROAD gutter right", "concrete", true, new[] { (HalfRoad, 0f, 130f / 256f), (HalfRoad + Gutter * 0.5f, -GutterDip, 144f / 256f), (e, 0.02f, 158f / 256f) }, 4f);
        Strip(w, st, "WALL barrier left", "barrier", false, new[] { (-e - WallThick, -0.3f, 162f / 256f), (-e - WallThick, WallHigh, 172f / 256f), (-e, WallHigh, 180f / 256f), (-e, 0.02f, 190f / 256f) }, 4f);
        Strip(w, st, "WALL barrier right", "barrier", false, new[] { (e, 0.02f, 162f / 256f), (e, WallHigh, 172f / 256f), (e + WallThick, WallHigh, 180f / 256f), (e + WallThick, -0.3f, 190f / 256f) }, 4f);
        // The hillside rises on the left and falls away on the right.
        Strip(w, st, "DIRT slope left", "grass", true, new[] { (-e - WallThick - Slope * 2f, 9f, 194f / 256f), (-e - WallThick - Slope, 3.5f, 208f / 256f), (-e - WallThick, -0.3f, 222f / 256f) }, 40f);
        Strip(w, st, "DIRT slope right", "grass", true, new[] { (e + WallThick, -0.3f, 194f / 256f), (e + WallThick + Slope, -3.2f, 208f / 256f), (e + WallThick + Slope * 2f, -8.5f, 222f / 256f) }, 40f);

        // Gutter zones along the inside of the two big bends: short boxes, so that each is its own convex zone.
        int zone = 1;
        foreach ((float from, float to, bool left) in new[] { (74f, 136f, true), (182f, 250f, false) })
        {
            for (float s = from; s < to - 0.1f; s += 6f)
            {
                float side = left ? -1f : 1f;
                Station a = At(s), b = At(MathF.Min(s + 6f, to));
                float inner = side * HalfRoad, outer = side * e;
                Box(w, $"MIZOHIT gutter {zone++:00}", "concrete", a, b, MathF.Min(inner, outer), MathF.Max(inner, outer), -GutterDip - 0.1f, 0.6f);
            }
        }

        // Timing gates: hidden section zones across the road, with an arch over each that is drawn.
        foreach ((string name, float s) in new[] { ("start", FirstGateAt), ("split", LastGateAt) })
        {
            Station a = At(s - 0.5f), b = At(s + 0.5f);
            Box(w, $"SECTION {name}", "barrier", a, b, -e, e, 0f, 4f);
            Station c = At(s - 0.3f), d = At(s + 0.3f);
            w.Part($"arch {name}", "paint", smooth: false);
            BoxInto(w, c, d, -e - WallThick - 0.6f, -e - WallThick - 0.2f, -0.3f, 5.4f, 231f / 256f, 235f / 256f);
            BoxInto(w, c, d, e + WallThick + 0.2f, e + WallThick + 0.6f, -0.3f, 5.4f, 231f / 256f, 235f / 256f);
            BoxInto(w, c, d, -e - WallThick - 0.6f, e + WallThick + 0.6f, 4.9f, 5.6f, 237f / 256f, 243f / 256f);
        }

        // The start: a small mark on the left lane and a second one ahead of it for the heading.
        Box(w, "STARTPOS", "paint", At(StartAt - 0.5f), At(StartAt + 0.5f), -HalfRoad * 0.5f - 0.5f, -HalfRoad * 0.5f + 0.5f, 0f, 0.1f);
        Box(w, "DIRECTION", "paint", At(DirectionAt - 0.5f), At(DirectionAt + 0.5f), -HalfRoad * 0.5f - 0.5f, -HalfRoad * 0.5f + 0.5f, 0f, 0.1f);

        // Loose crates in the run-off before the end, and an invisible wall that closes the road.
        float end = Length;
        (float s, float lateral)[] crates = { (end - 14f, 1.1f), (end - 14f, 2.4f), (end - 15.6f, 1.75f) };
        for (int i = 0; i < crates.Length; i++)
        {
            (float s, float lateral) = crates[i];
            Box(w, $"RIGIDBODY crate {i + 1}", "crate", At(s - 0.45f), At(s + 0.45f), lateral - 0.45f, lateral + 0.45f, 0.01f, 0.91f, u0: 246f / 256f, u1: 254f / 256f);
        }
        Box(w, "WALL end board", "paint", At(end - 2.3f), At(end - 2f), -e, e, 0f, 1.2f, u0: 237f / 256f, u1: 243f / 256f);
        Box(w, "WALL INVISIBLE end", "barrier", At(end - 2f), At(end - 0.5f), -e - WallThick, e + WallThick, -0.5f, 3f);
        return w.ToString();
    }

    public static string Mtl() => """
        # Pelvane sample stage: materials, all on one texture atlas.
        newmtl asphalt
        Kd 1 1 1
        Ks 0.2 0.2 0.2
        Ns 60
        map_Kd sample.png

        newmtl concrete
        Kd 1 1 1
        Ks 0.1 0.1 0.1
        Ns 30
        map_Kd sample.png

        newmtl barrier
        Kd 1 1 1
        Ks 0.15 0.15 0.15
        Ns 40
        map_Kd sample.png

        newmtl grass
        Kd 1 1 1
        Ns 5
        map_Kd sample.png

        newmtl crate
        Kd 1 1 1
        Ns 20
        map_Kd sample.png

        newmtl paint
        Kd 1 1 1
        Ks 0.5 0.5 0.5
        Ns 300
        map_Kd sample.png

        """.Replace("\r\n", "\n");

    /// <summary>
    /// A strip along the course: at every station the cross-section's points (lateral offset, height, texture u),
    /// joined to the next station's. Faces point up and toward the road (or away from it for the outer faces).
    /// </summary>
    private static void Strip(ObjWriter w, List<Station> st, string part, string material, bool smooth, (float Lateral, float Up, float U)[] section, float tile)
    {
        w.Part(part, material, smooth);
        int n = section.Length;
        var idx = new int[st.Count, n];
        for (int i = 0; i < st.Count; i++)
            for (int j = 0; j < n; j++)
                idx[i, j] = w.Vertex(At(st[i], section[j].Lateral, section[j].Up), new Vector2(section[j].U, st[i].S / tile));
        for (int i = 0; i + 1 < st.Count; i++)
        {
            for (int j = 0; j + 1 < n; j++)
            {
                // Going across the section to the right and along the road, the face's front is on its left-up side:
                // for a floor that is up, for the inner face of a left wall it is toward the road.
                Vector3 a = At(st[i], section[j].Lateral, section[j].Up), b = At(st[i], section[j + 1].Lateral, section[j + 1].Up);
                Vector3 across = b - a;
                Vector3 front = Vector3.Cross(st[i].Forward, across); // left-handed: forward × right = up
                w.Quad(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1], front);
            }
        }
    }

    /// <summary>A closed box between two stations, from one lateral offset to another and from one height to another.</summary>
    private static void Box(ObjWriter w, string part, string material, Station a, Station b, float left, float right, float low, float high, float u0 = 233f / 256f, float u1 = 241f / 256f)
    {
        w.Part(part, material, smooth: false);
        BoxInto(w, a, b, left, right, low, high, u0, u1);
    }

    private static void BoxInto(ObjWriter w, Station a, Station b, float left, float right, float low, float high, float u0, float u1)
    {
        Vector3[] c =
        {
            At(a, left, low), At(a, right, low), At(a, right, high), At(a, left, high),
            At(b, left, low), At(b, right, low), At(b, right, high), At(b, left, high),
        };
        float v0 = a.S / 4f, v1 = v0 + 0.25f;
        Vector2[] uv = { new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1) };
        Vector3 centre = c.Aggregate(Vector3.Zero, (s, p) => s + p) / 8f;
        int[][] faces = { new[] { 0, 1, 2, 3 }, new[] { 5, 4, 7, 6 }, new[] { 4, 0, 3, 7 }, new[] { 1, 5, 6, 2 }, new[] { 3, 2, 6, 7 }, new[] { 4, 5, 1, 0 } };
        foreach (int[] f in faces)
        {
            int[] k = new int[4];
            for (int i = 0; i < 4; i++) k[i] = w.Vertex(c[f[i]], uv[i]);
            Vector3 mid = (c[f[0]] + c[f[1]] + c[f[2]] + c[f[3]]) / 4f;
            w.Quad(k[0], k[1], k[2], k[3], mid - centre);
        }
    }

    /// <summary>Writes OBJ text from the game's frame: X mirrored, faces reversed, vertices and texture coordinates numbered together.</summary>
    private sealed class ObjWriter
    {
        private readonly StringBuilder _head = new(), _body = new();
        private readonly List<Vector3> _positions = new();
        private int _count;

        public void Line(string s) => _head.Append(s).Append('\n');

        public void Part(string name, string material, bool smooth)
        {
            _body.Append("o ").Append(name).Append('\n');
            _body.Append("usemtl ").Append(material).Append('\n');
            _body.Append(smooth ? "s 1\n" : "s off\n");
        }

        public int Vertex(Vector3 p, Vector2 uv)
        {
            _positions.Add(p);
            _body.Append("v ").Append(F(-p.X, 3)).Append(' ').Append(F(p.Y, 3)).Append(' ').Append(F(p.Z, 3)).Append('\n');
            _body.Append("vt ").Append(F(uv.X, 4)).Append(' ').Append(F(uv.Y, 4)).Append('\n');
            return ++_count;
        }

        /// <summary>A quad whose front faces <paramref name="front"/>, written counter-clockwise as OBJ wants once mirrored.</summary>
        public void Quad(int a, int b, int c, int d, Vector3 front)
        {
            Vector3 pa = _positions[a - 1], pb = _positions[b - 1], pc = _positions[c - 1];
            // In the game's frame a front face winds clockwise: Cross(b - a, c - a) points to the front.
            if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), front) < 0f) (b, d) = (d, b);
            // Mirrored into OBJ's frame the same corners read the other way round.
            _body.Append("f ").Append(a).Append('/').Append(a).Append(' ').Append(d).Append('/').Append(d).Append(' ')
                .Append(c).Append('/').Append(c).Append(' ').Append(b).Append('/').Append(b).Append('\n');
        }

        private static string F(float f, int decimals)
        {
            string s = Math.Round(f, decimals).ToString("0." + new string('#', decimals), CultureInfo.InvariantCulture);
            return s == "-0" ? "0" : s;
        }

        public override string ToString() => _head.ToString() + _body;
    }

    // ---- the texture atlas --------------------------------------------------------------------------

    /// <summary>
    /// The atlas, in columns that tile along v: asphalt with edge and centre lines (u 0–0.5), gutter concrete,
    /// barrier concrete with a dark foot, grass, and painted steel and wood at the right.
    /// </summary>
    public static byte[] Png()
    {
        const int n = TextureSize;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                (float r, float g, float b) = Texel(x, y);
                int i = (y * n + x) * 4;
                px[i] = (byte)Math.Clamp((int)MathF.Round(r * 255f), 0, 255);
                px[i + 1] = (byte)Math.Clamp((int)MathF.Round(g * 255f), 0, 255);
                px[i + 2] = (byte)Math.Clamp((int)MathF.Round(b * 255f), 0, 255);
                px[i + 3] = 255;
            }
        }
        return PngFile(n, n, px);
    }

    /// <summary>Value noise that tiles every <paramref name="period"/> cells.</summary>
    private static float Noise(int x, int y, int cell, int period, int seed)
    {
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        float H(int i, int j)
        {
            uint h = (uint)(((i % period) + period) % period * 73856093) ^ (uint)(((j % period) + period) % period * 19349663) ^ (uint)(seed * 83492791);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xffff) / 65535f;
        }
        float a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * tx;
        float b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }

    private static (float, float, float) Texel(int x, int y)
    {
        const int n = TextureSize;
        float grain = Noise(x, y, 2, n / 2, 1) * 0.5f + Noise(x, y, 8, n / 8, 2) * 0.35f + Noise(x, y, 32, n / 32, 3) * 0.15f;
        if (x < 128)
        {
            // Asphalt, worn darker in the wheel tracks; white edge lines and a dashed centre line (4 m of 8).
            float v = 0.2f + grain * 0.09f;
            float track = MathF.Abs(((x + 16) % 32) - 16) / 16f;
            v -= 0.015f * (1f - track);
            (float r, float g, float b) c = (v, v, v * 1.04f);
            bool edge = x is >= 8 and <= 10 or >= 117 and <= 119;
            bool centre = x is >= 63 and <= 65 && y < 128;
            if (edge || centre)
            {
                float paint = 0.82f + grain * 0.1f;
                c = (paint, paint, paint * 0.97f);
            }
            return c;
        }
        if (x < 160)
        {
            float v = 0.52f + grain * 0.12f - (MathF.Abs(x - 144) < 4 ? 0.08f : 0f);
            return (v, v * 0.99f, v * 0.96f);
        }
        if (x < 192)
        {
            // Barrier concrete: lighter above, a dark foot at the bottom of the inner face.
            float v = 0.66f + grain * 0.1f;
            if (x >= 182) v -= 0.22f;
            if (y % 128 == 0) v -= 0.12f; // joints between barrier blocks every 2 m
            return (v, v * 0.98f, v * 0.94f);
        }
        if (x < 224)
        {
            float blade = Noise(x, y, 1, n, 7);
            float v = grain;
            return (0.17f + v * 0.12f, 0.33f + v * 0.16f + blade * 0.05f, 0.12f + v * 0.06f);
        }
        if (x < 230) return (0.2f, 0.2f, 0.22f);
        if (x < 236) return (0.93f, 0.62f, 0.1f);               // gate posts and marks: amber
        if (x < 244) return y % 32 < 16 ? (0.92f, 0.92f, 0.9f) : (0.85f, 0.12f, 0.1f); // red and white bands
        {
            // Crate wood: planks along v with dark seams.
            float w = 0.45f + grain * 0.2f;
            if (y % 16 == 0) w *= 0.45f;
            return (w, w * 0.72f, w * 0.42f);
        }
    }

    private static byte[] PngFile(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, true)) raw.WriteTo(z);
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        WriteBig(header, 0, width);
        WriteBig(header, 4, height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBig(len, 0, data.Length);
        s.Write(len);
        byte[] t = Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        uint crc = Crc(t, 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBig(c, 0, (int)crc);
        s.Write(c);
    }

    private static uint Crc(byte[] data, uint crc)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    private static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
