// Writes the sample car model that shows every agreed part name into web/pelvane/mod/sample/: sample.obj (a small
// coupé with pop-up lamps), its material library sample.mtl, the texture sample.png and the lamp mask sample_lm.png.
// Run from src/Pelvane.Server: dotnet run --file tools/MakeSampleCar.cs
// The file is a plain right-handed OBJ in metres: +Y up, the car faces +Z, so its right side is -X; y = 0 is the road.
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;

string outFolder = Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? "tools", "..", "web", "pelvane", "mod", "sample");
Directory.CreateDirectory(outFolder);
var obj = new Obj();
Car.Build(obj);
File.WriteAllText(Path.Combine(outFolder, "sample.obj"), obj.Text());
File.WriteAllText(Path.Combine(outFolder, "sample.mtl"),
    "# Material of the sample car: one texture for every part.\n" +
    "newmtl sample\nKa 0 0 0\nKd 1 1 1\nKs 0.35 0.35 0.35\nNs 120\nmap_Kd sample.png\n");
Atlas.Paint(lampMask: false).Save(Path.Combine(outFolder, "sample.png"));
Atlas.Paint(lampMask: true).Save(Path.Combine(outFolder, "sample_lm.png"));
Console.WriteLine("written to " + Path.GetFullPath(outFolder));

/// <summary>The car's shape and its parts, named with the words the game's loader looks for.</summary>
static class Car
{
    public const float Length = 3.9f, WheelRadius = 0.3f, WheelWidth = 0.21f, Track = 0.79f, FrontAxle = 1.24f, RearAxle = -1.2f;

    /// <summary>Cross-sections from tail to nose: z, sill, shoulder, roof, half width, roof half width.</summary>
    public static readonly (float Z, float Sill, float Shoulder, float Roof, float Half, float RoofHalf)[] Stations =
    {
        (-1.95f, 0.34f, 0.78f, 0.78f, 0.76f, 0.70f),
        (-1.82f, 0.28f, 0.86f, 0.86f, 0.82f, 0.76f),
        (-1.45f, 0.26f, 0.88f, 1.16f, 0.84f, 0.62f),
        (-0.55f, 0.26f, 0.87f, 1.27f, 0.85f, 0.64f),
        (0.15f, 0.26f, 0.85f, 1.26f, 0.85f, 0.64f),
        (0.80f, 0.26f, 0.81f, 0.83f, 0.85f, 0.79f),
        (1.55f, 0.27f, 0.74f, 0.74f, 0.83f, 0.77f),
        (1.95f, 0.32f, 0.6f, 0.6f, 0.75f, 0.69f),
    };

    public static bool Cabin(int i) => Stations[i].Roof > Stations[i].Shoulder + 0.05f;

    /// <summary>The shoulder line at z (for the texture's window line).</summary>
    public static float ShoulderAt(float z)
    {
        for (int i = 0; i + 1 < Stations.Length; i++)
        {
            var (a, b) = (Stations[i], Stations[i + 1]);
            if (z <= b.Z) return a.Shoulder + (b.Shoulder - a.Shoulder) * Math.Clamp((z - a.Z) / (b.Z - a.Z), 0f, 1f);
        }
        return Stations[^1].Shoulder;
    }

    public static void Build(Obj o)
    {
        o.Line("# Pelvane sample car: a small coupé with pop-up lamps, made for the game to show every part word.");
        o.Line("# Right-handed OBJ, +Y up, metres; the car faces +Z and its right side is -X; y = 0 is the road.");
        o.Line("mtllib sample.mtl");
        Body(o);
        Popups(o);
        foreach (var (name, side, z) in new[] { ("FRWHEEL", -1f, FrontAxle), ("FLWHEEL", 1f, FrontAxle), ("RRWHEEL", -1f, RearAxle), ("RLWHEEL", 1f, RearAxle) })
            Wheel(o, name, new Vector3(side * Track, WheelRadius, z), side);

        // Lamp places: where the head lamps shine from (the pods' lenses) and the tail lamps sit. Not drawn.
        foreach (var (name, side, y, z) in new[] { ("FRLIGHT", -1f, 0.83f, 1.62f), ("FLLIGHT", 1f, 0.83f, 1.62f), ("RRLIGHT", -1f, 0.7f, -1.96f), ("RLLIGHT", 1f, 0.7f, -1.96f) })
            o.Box(name, new Vector3(side * 0.55f, y, z), new Vector3(0.2f, 0.08f, 0.04f), Atlas.Flat(Atlas.Lens));

        // The body's boxes: from above the tyres' lowest point to the roof. Not drawn.
        o.Box("HITBOX", new Vector3(0f, 0.79f, -0.02f), new Vector3(1.66f, 0.94f, 3.82f), Atlas.Flat(Atlas.Under));

        // Performance markers: the radius of the sphere around each (half its side) is the value.
        o.Line("# PERFORMANCE markers: top speed 48 m/s, thrust and brake 0.0625, steering 0.28125.");
        o.Box("PERFORMANCE MAXS", Vector3.Zero, new Vector3(96f, 96f, 96f), Atlas.Flat(Atlas.Under));
        o.Box("PERFORMANCE BRAKE", Vector3.Zero, new Vector3(0.125f, 0.125f, 0.125f), Atlas.Flat(Atlas.Under));
        o.Box("PERFORMANCE STEER", Vector3.Zero, new Vector3(0.5625f, 0.5625f, 0.5625f), Atlas.Flat(Atlas.Under));
    }

    private static void Body(Obj o)
    {
        o.Part("Body");
        var s = Stations;
        for (int i = 0; i + 1 < s.Length; i++)
        {
            var (a, b) = (s[i], s[i + 1]);
            bool ca = Cabin(i), cb = Cabin(i + 1);
            foreach (float side in new[] { -1f, 1f })
            {
                // Side panel and the window strip above it, both from the side picture (its window line follows the shoulder).
                Vector3 a0 = new(side * a.Half, a.Sill, a.Z), a1 = new(side * a.Half, a.Shoulder, a.Z);
                Vector3 b0 = new(side * b.Half, b.Sill, b.Z), b1 = new(side * b.Half, b.Shoulder, b.Z);
                Vector3 a2 = new(side * a.RoofHalf, a.Roof, a.Z), b2 = new(side * b.RoofHalf, b.Roof, b.Z);
                o.Quad(new[] { a0, b0, b1, a1 }, Atlas.Side, new Vector3(side, 0f, 0f));
                o.Quad(new[] { a1, b1, b2, a2 }, Atlas.Side, new Vector3(side, 1f, 0f));
            }
            // Top: roof, bonnet and boot in paint; the slopes between them are the screens.
            Vector3 l0 = new(a.RoofHalf, a.Roof, a.Z), r0 = new(-a.RoofHalf, a.Roof, a.Z), l1 = new(b.RoofHalf, b.Roof, b.Z), r1 = new(-b.RoofHalf, b.Roof, b.Z);
            (float, float, float, float) top = ca && cb ? Atlas.Roof : ca != cb ? Atlas.Screen : Atlas.Bonnet;
            o.Quad(new[] { r0, r1, l1, l0 }, top, Vector3.UnitY, topView: true);
            // Floor.
            o.Quad(new[] { new Vector3(-a.Half, a.Sill, a.Z), new Vector3(a.Half, a.Sill, a.Z), new Vector3(b.Half, b.Sill, b.Z), new Vector3(-b.Half, b.Sill, b.Z) }, Atlas.Flat(Atlas.Under), -Vector3.UnitY);
        }
        Cap(o, s[^1], front: true);
        Cap(o, s[0], front: false);
    }

    /// <summary>The nose or tail: the cross-section, drawn from the front or rear picture.</summary>
    private static void Cap(Obj o, (float Z, float Sill, float Shoulder, float Roof, float Half, float RoofHalf) st, bool front)
    {
        Vector3[] ring =
        {
            new(-st.Half, st.Sill, st.Z), new(st.Half, st.Sill, st.Z), new(st.Half, st.Shoulder, st.Z),
            new(st.RoofHalf, st.Roof, st.Z), new(-st.RoofHalf, st.Roof, st.Z), new(-st.Half, st.Shoulder, st.Z),
        };
        // A nose or tail without a cabin above it is a plain four-sided panel (no corners on a straight edge).
        if (st.Roof - st.Shoulder < 0.01f) ring = new[] { ring[0], ring[1], ring[2], ring[5] };
        o.Polygon(ring, front ? Atlas.Front : Atlas.Rear, new Vector3(0f, 0f, front ? 1f : -1f));
    }

    /// <summary>The pop-up lamp pods on the bonnet: up (shown) with the lights on, down (hidden) with them off.</summary>
    private static void Popups(Obj o)
    {
        o.Part("POPUPLIGHT pods");
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 c = new(side * 0.55f, 0.83f, 1.52f);
            o.BoxInto(c, new Vector3(0.34f, 0.16f, 0.22f), Atlas.Flat(Atlas.PaintArea), front: Atlas.Lens);
        }
    }

    private static void Wheel(Obj o, string name, Vector3 c, float side)
    {
        o.Part(name);
        const int n = 18;
        float hw = WheelWidth / 2f;
        var outer = new Vector3[n];
        var inner = new Vector3[n];
        for (int k = 0; k < n; k++)
        {
            float t = k * MathF.Tau / n;
            var ring = new Vector3(0f, MathF.Sin(t) * WheelRadius, MathF.Cos(t) * WheelRadius);
            outer[k] = c + ring + new Vector3(side * hw, 0f, 0f);
            inner[k] = c + ring - new Vector3(side * hw, 0f, 0f);
        }
        for (int k = 0; k < n; k++)
        {
            int j = (k + 1) % n;
            o.Quad(new[] { inner[k], inner[j], outer[j], outer[k] }, Atlas.Flat(Atlas.Tyre), (outer[k] + outer[j]) / 2f - c - new Vector3(side * hw, 0f, 0f));
        }
        // The outer face shows the rim picture, the inner face is tyre.
        var rim = Atlas.Rim;
        var face = outer.Select((p, k) => (p, new Vector2(rim.u0 + (rim.u1 - rim.u0) * (0.5f + 0.5f * MathF.Cos(k * MathF.Tau / n)),
            rim.v0 + (rim.v1 - rim.v0) * (0.5f + 0.5f * MathF.Sin(k * MathF.Tau / n))))).ToArray();
        o.PolygonUv(face, new Vector3(side, 0f, 0f));
        o.Polygon(inner, Atlas.Flat(Atlas.Tyre), new Vector3(-side, 0f, 0f));
    }
}

/// <summary>The texture: the body's side, top, nose and tail pictures and small flat areas, 512 pixels square.</summary>
static class Atlas
{
    public const int Size = 512;

    // Areas in texture coordinates (u0, v0, u1, v1), v = 0 at the picture's bottom as OBJ counts.
    public static readonly (float u0, float v0, float u1, float v1) Side = A(0, 0, 512, 192), Bonnet = A(0, 192, 128, 320),
        Roof = A(128, 192, 256, 320), Screen = A(0, 320, 128, 448), Front = A(256, 192, 512, 320), Rear = A(256, 320, 512, 448),
        Rim = A(128, 320, 256, 448);

    public static readonly (int x0, int y0, int x1, int y1) Tyre = (0, 448, 64, 512), PaintArea = (64, 448, 128, 512), Under = (128, 448, 192, 512),
        Lens = (192, 448, 256, 512), Glass = (256, 448, 320, 512);

    /// <summary>An area in pixels (y down) as texture coordinates.</summary>
    private static (float, float, float, float) A(int x0, int y0, int x1, int y1) => (x0 / (float)Size, 1f - y1 / (float)Size, x1 / (float)Size, 1f - y0 / (float)Size);

    /// <summary>The middle of a flat area, so that every corner of a face takes its one colour.</summary>
    public static (float, float, float, float) Flat((int x0, int y0, int x1, int y1) p)
    {
        float u = (p.x0 + p.x1) * 0.5f / Size, v = 1f - (p.y0 + p.y1) * 0.5f / Size;
        return (u, v, u, v);
    }

    private static readonly Vector3 PaintColour = Rgb(0x1C6FB8), PaintDark = Rgb(0x0F3F6E), Stripe = Rgb(0xF2F2EE), GlassColour = Rgb(0x1A2430),
        TrimColour = Rgb(0x16181C), TyreColour = Rgb(0x1B1B1D), RimColour = Rgb(0xC9CDD3), LensColour = Rgb(0xE9EEF2), TailColour = Rgb(0xB3121A),
        AmberColour = Rgb(0xFF9A1F);

    /// <summary>The texture, or with <paramref name="lampMask"/> the lamp mask: black but for the lamps, as they glow.</summary>
    public static Picture Paint(bool lampMask)
    {
        var p = new Picture(Size, Size);
        Vector3 Pick(Vector3 colour, Vector3 glow) => lampMask ? glow : colour;
        Vector3 black = Vector3.Zero, white = new(1f, 0.97f, 0.9f), red = new(1f, 0.08f, 0.05f);

        // Side: paint with a darker skirt, a white stripe, door seams, black wheel arches and the window band.
        for (int y = 0; y < 192; y++)
        {
            float height = (191 - y) / 191f * 1.4f;
            for (int x = 0; x < 512; x++)
            {
                float z = -Car.Length / 2 + x / 511f * Car.Length;
                float shoulder = Car.ShoulderAt(z);
                Vector3 c = height < 0.36f ? PaintDark : PaintColour;
                if (Math.Abs(height - 0.62f) < 0.025f) c = Stripe;
                if (height > shoulder - 0.02f) c = Math.Abs(z - 0.15f) < 0.05f || Math.Abs(z + 0.55f) < 0.06f ? TrimColour : GlassColour;
                if (Math.Abs(z - 0.2f) < 0.008f && height < shoulder) c *= 0.6f;
                if (Math.Abs(z + 0.95f) < 0.008f && height < shoulder) c *= 0.6f;
                foreach (float axle in new[] { Car.FrontAxle, Car.RearAxle })
                    if (Vector2.Distance(new(z, height), new(axle, Car.WheelRadius)) < Car.WheelRadius + 0.06f) c = TrimColour;
                p.Set(x, y, lampMask ? black : c);
            }
        }
        Fill(p, (0, 192, 128, 320), lampMask ? black : PaintColour);
        Fill(p, (128, 192, 256, 320), lampMask ? black : PaintColour);
        Fill(p, (0, 320, 128, 448), lampMask ? black : GlassColour);
        if (!lampMask)
        {
            // Stripes along the bonnet and roof; a sheen on the screen.
            Fill(p, (52, 192, 76, 320), Stripe);
            Fill(p, (180, 192, 204, 320), Stripe);
            for (int y = 320; y < 448; y++)
                for (int x = 0; x < 128; x++)
                    if (Math.Abs(x - (y - 320) * 0.8f - 20) < 6) p.Set(x, y, GlassColour + new Vector3(0.12f));
        }

        // Nose: a slim grille, two amber indicators, the bumper; tail: two wide red lamps and the plate.
        Fill(p, (256, 192, 512, 320), lampMask ? black : PaintColour);
        if (!lampMask)
        {
            Fill(p, (256, 296, 512, 320), TrimColour);
            Fill(p, (330, 270, 438, 286), TrimColour);
        }
        Fill(p, (272, 272, 310, 284), Pick(AmberColour, AmberColour * 0.6f));
        Fill(p, (458, 272, 496, 284), Pick(AmberColour, AmberColour * 0.6f));
        Fill(p, (256, 320, 512, 448), lampMask ? black : PaintColour);
        if (!lampMask)
        {
            Fill(p, (256, 424, 512, 448), TrimColour);
            Fill(p, (352, 392, 416, 414), Rgb(0xF4F1E4));
        }
        Fill(p, (268, 362, 340, 384), Pick(TailColour, red));
        Fill(p, (428, 362, 500, 384), Pick(TailColour, red));

        // Rim: five spokes on a silver disc inside the tyre.
        for (int y = 320; y < 448; y++)
        {
            for (int x = 128; x < 256; x++)
            {
                float dx = (x - 192) / 64f, dy = (y - 384) / 64f, r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                bool spoke = MathF.Abs(MathF.IEEERemainder(a * 5f / MathF.Tau, 1f)) < 0.12f;
                Vector3 c = r > 0.78f ? TyreColour : r > 0.7f || r < 0.16f || spoke ? RimColour : TrimColour;
                if (r < 0.08f) c = TrimColour;
                p.Set(x, y, lampMask ? black : c);
            }
        }
        Fill(p, Tyre, lampMask ? black : TyreColour);
        Fill(p, PaintArea, lampMask ? black : PaintColour);
        Fill(p, Under, lampMask ? black : TrimColour);
        Fill(p, Lens, Pick(LensColour, white));
        Fill(p, Glass, lampMask ? black : GlassColour);
        return p;
    }

    private static void Fill(Picture p, (int x0, int y0, int x1, int y1) r, Vector3 c)
    {
        for (int y = r.y0; y < r.y1; y++)
            for (int x = r.x0; x < r.x1; x++) p.Set(x, y, c);
    }

    public static Vector3 Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);
}

/// <summary>An OBJ text being written: parts, vertices with texture coordinates, faces.</summary>
sealed class Obj
{
    private readonly StringBuilder _text = new();
    private int _v, _t;

    public void Line(string line) => _text.Append(line).Append('\n');

    public void Part(string name)
    {
        Line("o " + name);
        Line("usemtl sample");
    }

    private static string F(float f) => f.ToString("0.#####", CultureInfo.InvariantCulture);

    /// <summary>One face, its corners turned so that it faces <paramref name="outward"/> (counter-clockwise seen from there).</summary>
    private void Face((Vector3 p, Vector2 uv)[] corners, Vector3 outward)
    {
        Vector3 n = Vector3.Cross(corners[1].p - corners[0].p, corners[2].p - corners[0].p);
        if (Vector3.Dot(n, outward) < 0f) corners = corners.Reverse().ToArray();
        var f = new StringBuilder("f");
        foreach (var (p, uv) in corners)
        {
            Line($"v {F(p.X)} {F(p.Y)} {F(p.Z)}");
            Line($"vt {F(uv.X)} {F(uv.Y)}");
            _v++;
            _t++;
            f.Append(' ').Append(_v).Append('/').Append(_t);
        }
        Line(f.ToString());
    }

    /// <summary>A face whose corners take texture coordinates from their place: along z and up for sides, across and along for tops, across and up for ends.</summary>
    public void Quad(Vector3[] corners, (float u0, float v0, float u1, float v1) area, Vector3 outward, bool topView = false) => Polygon(corners, area, outward, topView);

    public void Polygon(Vector3[] corners, (float u0, float v0, float u1, float v1) area, Vector3 outward, bool topView = false)
    {
        Vector3 n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        bool side = MathF.Abs(n.X) > MathF.Abs(n.Y) && MathF.Abs(n.X) > MathF.Abs(n.Z) && !topView;
        bool end = !side && !topView && MathF.Abs(n.Z) >= MathF.Abs(n.Y);
        Face(corners.Select(p =>
        {
            float s, t;
            if (side) (s, t) = ((p.Z + Car.Length / 2) / Car.Length, p.Y / 1.4f);
            else if (end) (s, t) = ((p.X * (n.Z > 0 ? -1f : 1f) + 0.9f) / 1.8f, p.Y / 1.3f);
            else (s, t) = ((p.X + 0.9f) / 1.8f, (p.Z + Car.Length / 2) / Car.Length);
            return (p, new Vector2(area.u0 + (area.u1 - area.u0) * Math.Clamp(s, 0f, 1f), area.v0 + (area.v1 - area.v0) * Math.Clamp(t, 0f, 1f)));
        }).ToArray(), outward);
    }

    public void PolygonUv((Vector3 p, Vector2 uv)[] corners, Vector3 outward) => Face(corners, outward);

    /// <summary>A box part of its own.</summary>
    public void Box(string name, Vector3 c, Vector3 size, (float, float, float, float) area)
    {
        Part(name);
        BoxInto(c, size, area);
    }

    /// <summary>A box in the current part; its +Z face may show another flat area (a lens).</summary>
    public void BoxInto(Vector3 c, Vector3 size, (float, float, float, float) area, (int x0, int y0, int x1, int y1)? front = null)
    {
        Vector3 h = size / 2f;
        Vector3 P(int x, int y, int z) => c + h * new Vector3(x, y, z);
        // The six faces; each is turned to face away from the middle.
        var faces = new Vector3[][]
        {
            new[] { P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1) },
            new[] { P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1) },
            new[] { P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1) },
            new[] { P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1) },
            new[] { P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1) },
            new[] { P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1) },
        };
        for (int i = 0; i < faces.Length; i++)
        {
            var chosen = i == 0 && front is { } lens ? Atlas.Flat(lens) : area;
            var (u, v, _, _) = chosen;
            Vector3 middle = faces[i].Aggregate(Vector3.Zero, (a, b) => a + b) / 4f;
            Face(faces[i].Select(p => (p, new Vector2(u, v))).ToArray(), middle - c);
        }
    }

    public string Text() => _text.ToString();
}

/// <summary>A picture in linear 0..1 colours, saved as an 8-bit RGB PNG.</summary>
sealed class Picture(int width, int height)
{
    private readonly Vector3[] _px = new Vector3[width * height];

    public void Set(int x, int y, Vector3 c) => _px[y * width + x] = c;

    public void Save(string path)
    {
        var raw = new byte[height * (width * 3 + 1)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (width * 3 + 1);
            for (int x = 0; x < width; x++)
            {
                Vector3 c = Vector3.Clamp(_px[y * width + x], Vector3.Zero, Vector3.One) * 255f;
                raw[row + 1 + x * 3] = (byte)(c.X + 0.5f);
                raw[row + 2 + x * 3] = (byte)(c.Y + 0.5f);
                raw[row + 3 + x * 3] = (byte)(c.Z + 0.5f);
            }
        }
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, true)) z.Write(raw);
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(typed));
        s.Write(n);
    }
}
