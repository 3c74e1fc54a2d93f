// Draws the pictures of the game's house advertisements into web/pelvane/ads/ (800×450 PNGs, no text: the
// texts are in list.json in both languages). Run from src/Pelvane.Server: dotnet run --file tools/MakeHouseAds.cs
using System.IO.Compression;
using System.Numerics;

// When the runtime does not supply the script's folder, the path starts at "tools" under the
// current directory, so the program must then be started from src/Pelvane.Server.
string outFolder = Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? "tools", "..", "web", "pelvane", "ads");
Directory.CreateDirectory(outFolder);
Night().Save(Path.Combine(outFolder, "night.png"));
Battle().Save(Path.Combine(outFolder, "battle.png"));
Stage().Save(Path.Combine(outFolder, "stage.png"));
Climb().Save(Path.Combine(outFolder, "climb.png"));
Console.WriteLine("written to " + Path.GetFullPath(outFolder));

// Paints back to front, since each shape covers what is already there: sky, stars, moon, ridges,
// road, car. The vignette comes last so that it darkens everything. The fixed seed repeats the
// same stars on each run.
static Picture Night()
{
    var p = new Picture(800, 450);
    p.VerticalGradient(0, 450, Rgb(0x060B1E), Rgb(0x1B2A55));
    var rng = new Random(7);
    // The draws are taken in argument order (x, y, radius, opacity), so adding or reordering one
    // moves the stars after it. Radii run from 0.6 to 1.7 pixels.
    for (int i = 0; i < 160; i++) p.Disc(rng.Next(800), rng.Next(260), 0.6f + (float)rng.NextDouble() * 1.1f, Rgb(0xFFFFFF), 0.35f + (float)rng.NextDouble() * 0.6f);
    p.Glow(640, 90, 90, Rgb(0xBFD4FF), 0.35f);
    p.Disc(640, 90, 34, Rgb(0xF4F1DE), 1f);
    p.Disc(626, 80, 7, Rgb(0xD9D5C0), 0.8f);
    p.Ridge(250, 70, 0.012f, 3, Rgb(0x16214A));
    p.Ridge(300, 55, 0.02f, 11, Rgb(0x0E1634));
    p.Ridge(350, 40, 0.03f, 5, Rgb(0x0A0F24));
    // The road sweeps across the slope; rail lamps along its outer edge.
    Vector2[] road = Curve(t => new Vector2(-40 + 880 * t, 390 - 80 * MathF.Sin(t * 3.2f) - 40 * t), 60);
    p.Polyline(road, 44, Rgb(0x1F2433), 1f);
    p.Polyline(road, 2.5f, Rgb(0xE8E2C8), 0.8f, dash: 18);
    // The road has 61 points; taking every fifth from index 2 to 57 gives 12 lamps, each 30 pixels
    // above the road's middle line.
    for (int i = 2; i < road.Length; i += 5) p.Glow(road[i].X, road[i].Y - 30, 16, Rgb(0xFFB347), 0.7f);
    // The car and its beams.
    Vector2 car = new(430, road[29].Y - 8);
    // Beams fading with distance: nested cones, each shorter and a little brighter.
    for (int k = 0; k < 10; k++)
    {
        // The spread is constant, so shorter cones lie inside longer ones. Reach falls from 340 to
        // about 62 pixels, and where all ten overlap near the car their 0.07 layers add up to
        // about 0.52 opacity.
        float reach = 340f * (1f - k / 11f), spread = 0.17f;
        p.Polygon([new(car.X + 48, car.Y - 5), new(car.X + 48 + reach, car.Y - 5 - reach * spread), new(car.X + 48 + reach, car.Y - 5 + reach * spread * 0.8f)], Rgb(0xFFF2B0), 0.07f);
    }
    SideCar(p, car, Rgb(0xE8E9F0), Rgb(0xFF3B30));
    p.Glow(car.X + 46, car.Y - 4, 14, Rgb(0xFFF7D6), 0.9f);
    p.Vignette(0.45f);
    return p;
}

// The road narrows to 30 pixels at y = 262, just under the sun's centre; the middle dashes and
// both rails use the same end points and must move with it.
static Picture Battle()
{
    var p = new Picture(800, 450);
    p.VerticalGradient(0, 300, Rgb(0x3A1C5C), Rgb(0xFF8A3D));
    p.Glow(400, 250, 160, Rgb(0xFFD27A), 0.55f);
    p.Disc(400, 250, 46, Rgb(0xFFE3A3), 1f);
    p.Ridge(230, 60, 0.015f, 2, Rgb(0x6B2F5E));
    p.Ridge(265, 45, 0.025f, 9, Rgb(0x3B1A3F));
    p.Rect(0, 280, 800, 170, Rgb(0x241628), 1f);
    // The road runs to the sun between two rails.
    p.Polygon([new(385, 262), new(415, 262), new(760, 450), new(40, 450)], Rgb(0x2C2A36), 1f);
    for (int i = 0; i < 7; i++)
    {
        // The power squeezes the dashes together towards the horizon: the first two start about 8
        // pixels apart (y = 262 and 270), the last two about 37 (y = 372 and 409). Each dash fills
        // 0.45 of its step before the power is applied.
        float t0 = MathF.Pow(i / 7f, 1.6f), t1 = MathF.Pow((i + 0.45f) / 7f, 1.6f);
        float y0 = 262 + 188 * t0, y1 = 262 + 188 * t1;
        p.Polygon([new(399 - 2 * t0 - 1, y0), new(401 + 2 * t0 + 1, y0), new(402 + 9 * t1, y1), new(398 - 9 * t1, y1)], Rgb(0xF5E6B8), 0.9f);
    }
    p.Polyline([new(385, 262), new(40, 450)], 4, Rgb(0xC9C9D6), 0.8f);
    p.Polyline([new(415, 262), new(760, 450)], 4, Rgb(0xC9C9D6), 0.8f);
    // Speed streaks, then the two cars side by side.
    var rng = new Random(3);
    for (int i = 0; i < 26; i++)
    {
        float y = 300 + rng.Next(140), x = rng.Next(800);
        p.Polyline([new(x, y), new(x + 40 + rng.Next(80), y + 10)], 1.5f, Rgb(0xFFFFFF), 0.18f);
    }
    // The larger scale and lower position make the first car look nearer. The bodies span x = 214
    // to 386 and 436 to 584, so they do not overlap and can be drawn in either order.
    RearCar(p, new Vector2(300, 392), 1.05f, Rgb(0xD7263D));
    RearCar(p, new Vector2(510, 372), 0.9f, Rgb(0x2E86DE));
    p.Vignette(0.35f);
    return p;
}

static Picture Stage()
{
    var p = new Picture(800, 450);
    p.VerticalGradient(0, 450, Rgb(0x0F3B66), Rgb(0x0A2742));
    for (int x = 0; x <= 800; x += 25) p.Rect(x, 0, 1, 450, Rgb(0x6FB6FF), x % 100 == 0 ? 0.28f : 0.1f);
    for (int y = 0; y <= 450; y += 25) p.Rect(0, y, 800, 1, Rgb(0x6FB6FF), y % 100 == 0 ? 0.28f : 0.1f);
    // A course drawn piece by piece: straights, a hairpin, S-bends.
    Vector2[] course =
    [
        new(90, 380), new(250, 380), new(330, 360), new(370, 300), new(350, 240), new(280, 215), new(210, 190),
        new(190, 130), new(240, 85), new(330, 80), new(420, 110), new(470, 170), new(540, 200), new(620, 170),
        new(680, 110), new(720, 70),
    ];
    // 16 points at 12 steps a span give 181 points. The short segments matter for the dashes
    // below, because Polyline draws or skips whole segments.
    Vector2[] smooth = Smooth(course, 12);
    // One path is drawn at shrinking widths: a shifted shadow, a 26 pixel pale band, then an 18
    // pixel surface that leaves a 4 pixel rim on either side. The order must stay, or the wider
    // bands would hide the narrower ones.
    p.Polyline(smooth, 30, Rgb(0x000000), 0.3f, offset: new Vector2(4, 6));
    p.Polyline(smooth, 26, Rgb(0xEAF4FF), 1f);
    p.Polyline(smooth, 18, Rgb(0x31455E), 1f);
    p.Polyline(smooth, 2, Rgb(0xFFD23F), 0.9f, dash: 12);
    // Piece joints, checkpoints and the start and finish.
    for (int i = 1; i < course.Length - 1; i++) p.Disc(course[i].X, course[i].Y, 4, Rgb(0x8FD0FF), 0.9f);
    // The indices pick points of course, not of smooth. The smoothed road passes through those
    // points, so the flags stay beside it.
    foreach (int i in new[] { 4, 9, 13 }) Flag(p, course[i] + new Vector2(14, -12), Rgb(0xFF6B1F));
    Checker(p, course[0] + new Vector2(-12, -14), 24, 28);
    Flag(p, course[^1] + new Vector2(14, -10), Rgb(0x3DDC84));
    // A cursor block over the course: the piece being written.
    p.Rect(560, 300, 180, 90, Rgb(0x07182B), 0.85f);
    for (int i = 0; i < 3; i++) p.Rect(575, 318 + 22 * i, 110 - 28 * i, 9, Rgb(0x8FD0FF), 0.8f);
    // The cursor stands 6 pixels after the third bar, which is 110 - 28 * 2 = 54 wide; its
    // position repeats the bar formula above and must change with it.
    p.Rect(575 + 110 - 28 * 2 + 6, 362, 3, 14, Rgb(0xFFFFFF), 0.9f);
    p.Vignette(0.3f);
    return p;
}

// The trees are painted before the road so that it cuts through them, and the car comes after
// both.
static Picture Climb()
{
    var p = new Picture(800, 450);
    p.VerticalGradient(0, 450, Rgb(0x7EC8F5), Rgb(0xD8F0FF));
    p.Disc(120, 80, 40, Rgb(0xFFF6D5), 1f);
    p.Glow(120, 80, 110, Rgb(0xFFFFFF), 0.4f);
    p.Ridge(170, 80, 0.01f, 4, Rgb(0x9DB8D6));
    p.Ridge(260, 60, 0.018f, 8, Rgb(0x4F8A5B));
    p.Ridge(330, 50, 0.03f, 1, Rgb(0x2F6B3F));
    // Switchbacks climbing the green slope.
    var rng = new Random(11);
    for (int i = 0; i < 70; i++)
    {
        float x = rng.Next(800), y = 300 + rng.Next(150);
        p.Polygon([new(x, y - 26), new(x + 9, y), new(x - 9, y)], Rgb(0x1E4D2B), 0.95f);
    }
    Vector2[] road = Smooth([new(60, 440), new(560, 410), new(620, 380), new(560, 350), new(250, 330), new(200, 305), new(260, 285), new(520, 265), new(560, 248), new(520, 232), new(380, 222)], 10);
    p.Polyline(road, 22, Rgb(0x5A5F6A), 1f);
    p.Polyline(road, 2, Rgb(0xFFFFFF), 0.8f, dash: 14);
    // Y grows downwards, so a negative tilt lifts the nose: a point 50 pixels ahead rises by about
    // 3.
    SideCar(p, new Vector2(330, 432), Rgb(0xFFC300), Rgb(0xB22222), -0.06f);
    p.Vignette(0.2f);
    return p;
}

// Draws a car facing right around the point at; the wheels reach 19 units below it. R turns each
// corner about that point, while the tail light and wheels only have their positions turned.
static void SideCar(Picture p, Vector2 at, Vector3 paint, Vector3 tail, float tilt = 0f)
{
    Vector2 R(float x, float y) => at + new Vector2(x * MathF.Cos(tilt) - y * MathF.Sin(tilt), x * MathF.Sin(tilt) + y * MathF.Cos(tilt));
    p.Polygon([R(-50, 8), R(-48, -8), R(-30, -12), R(-14, -26), R(18, -26), R(34, -12), R(50, -8), R(52, 8)], paint, 1f);
    p.Polygon([R(-10, -23), R(16, -23), R(28, -12), R(-24, -12)], Rgb(0x1A2B44), 1f);
    p.Rect(R(-50, -6).X, R(-50, -6).Y, 5, 5, tail, 1f);
    foreach (float wx in new[] { -30f, 32f })
    {
        p.Disc(R(wx, 8).X, R(wx, 8).Y, 11, Rgb(0x111111), 1f);
        p.Disc(R(wx, 8).X, R(wx, 8).Y, 5, Rgb(0xB8BCC6), 1f);
    }
}

// The shape is laid out in units around at, about 82 to either side. V scales positions only, so
// widths, heights and radii given to Rect and Glow need their own factor s.
static void RearCar(Picture p, Vector2 at, float s, Vector3 paint)
{
    Vector2 V(float x, float y) => at + new Vector2(x, y) * s;
    p.Polygon([V(-80, 40), V(80, 40), V(80, 44), V(-80, 44)], Rgb(0x000000), 0.35f);
    p.Rect(V(-78, 20).X, V(-78, 20).Y, 26 * s, 24 * s, Rgb(0x0E0E10), 1f);
    p.Rect(V(52, 20).X, V(52, 20).Y, 26 * s, 24 * s, Rgb(0x0E0E10), 1f);
    p.Polygon([V(-82, 28), V(-80, -10), V(-56, -22), V(56, -22), V(80, -10), V(82, 28)], paint, 1f);
    p.Polygon([V(-50, -22), V(-38, -58), V(38, -58), V(50, -22)], paint * 0.85f, 1f);
    p.Polygon([V(-42, -25), V(-32, -52), V(32, -52), V(42, -25)], Rgb(0x1A2333), 1f);
    p.Rect(V(-74, -6).X, V(-74, -6).Y, 30 * s, 10 * s, Rgb(0xFF2D2D), 1f);
    p.Rect(V(44, -6).X, V(44, -6).Y, 30 * s, 10 * s, Rgb(0xFF2D2D), 1f);
    p.Glow(V(-59, -1).X, V(-59, -1).Y, 26 * s, Rgb(0xFF4040), 0.6f);
    p.Glow(V(59, -1).X, V(59, -1).Y, 26 * s, Rgb(0xFF4040), 0.6f);
    p.Rect(V(-20, 6).X, V(-20, 6).Y, 40 * s, 12 * s, Rgb(0xF2F2F2), 1f);
}

// The pole runs from 24 pixels above the point to 4 below it, so callers pass a point near its
// foot.
static void Flag(Picture p, Vector2 at, Vector3 colour)
{
    p.Rect(at.X, at.Y - 24, 2.5f, 28, Rgb(0xFFFFFF), 1f);
    p.Polygon([new(at.X + 2.5f, at.Y - 24), new(at.X + 22, at.Y - 18), new(at.X + 2.5f, at.Y - 11)], colour, 1f);
}

static void Checker(Picture p, Vector2 at, float w, float h)
{
    for (int i = 0; i < 4; i++)
        for (int j = 0; j < 4; j++)
            p.Rect(at.X + i * w / 4, at.Y + j * h / 4, w / 4, h / 4, (i + j) % 2 == 0 ? Rgb(0xFFFFFF) : Rgb(0x111111), 1f);
}

// Samples f at n + 1 evenly spaced values, with both 0 and 1 included.
static Vector2[] Curve(Func<float, Vector2> f, int n) => Enumerable.Range(0, n + 1).Select(i => f(i / (float)n)).ToArray();

// Replaces each span between neighbouring points by steps samples of a curve through them. The
// result has (points - 1) * steps + 1 entries; pts must not be empty.
static Vector2[] Smooth(Vector2[] pts, int steps)
{
    var result = new List<Vector2>();
    for (int i = 0; i < pts.Length - 1; i++)
    {
        // The first and last spans lack an outer neighbour, so the end point is used twice.
        Vector2 p0 = pts[Math.Max(0, i - 1)], p1 = pts[i], p2 = pts[i + 1], p3 = pts[Math.Min(pts.Length - 1, i + 2)];
        // k stops short of steps because the next span starts at that very point; the final point
        // is added after the loop.
        for (int k = 0; k < steps; k++) result.Add(CatmullRom(p0, p1, p2, p3, k / (float)steps));
    }
    result.Add(pts[^1]);
    return result.ToArray();
}

// At t = 0 the terms leave p1 and at t = 1 they leave p2, so neighbouring spans meet exactly; p0
// and p3 only shape the bend.
static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
{
    float t2 = t * t, t3 = t2 * t;
    return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
}

// Splits 0xRRGGBB into fractions without any gamma step: 0xFF8A3D becomes about (1, 0.54, 0.24).
// Save reverses this by multiplying by 255.
static Vector3 Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);

/// <summary>A picture in linear floats with antialiased shapes (4×4 samples a pixel) and a PNG writer.</summary>
sealed class Picture(int width, int height)
{
    /// <summary>
    /// Rows from the top, pixel (x, y) at y * width + x. Values may rise above 1 where glows add
    /// up; they are clamped only in Save.
    /// </summary>
    private readonly Vector3[] _px = new Vector3[width * height];

    /// <summary>
    /// Overwrites every pixel, including rows outside y0 to y1, which take the nearer end colour;
    /// it therefore has to be the first call on a picture. y0 and y1 must differ.
    /// </summary>
    public void VerticalGradient(float y0, float y1, Vector3 top, Vector3 bottom)
    {
        for (int y = 0; y < height; y++)
        {
            float t = Math.Clamp((y - y0) / (y1 - y0), 0f, 1f);
            Vector3 c = Vector3.Lerp(top, bottom, t);
            for (int x = 0; x < width; x++) _px[y * width + x] = c;
        }
    }

    public void Rect(float x, float y, float w, float h, Vector3 c, float alpha)
        => Polygon([new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)], c, alpha);

    public void Disc(float cx, float cy, float r, Vector3 c, float alpha)
        => Shape(cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, c, alpha);

    /// <summary>A soft light: adds colour falling off with distance.</summary>
    public void Glow(float cx, float cy, float r, Vector3 c, float strength)
    {
        for (int y = Math.Max(0, (int)(cy - r)); y < Math.Min(height, (int)(cy + r) + 1); y++)
            for (int x = Math.Max(0, (int)(cx - r)); x < Math.Min(width, (int)(cx + r) + 1); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
                // The squared falloff leaves a quarter of the strength at half the radius and none
                // at the rim. The light is added, not blended, so it never darkens a pixel when
                // colour and strength are positive.
                if (d < 1f) _px[y * width + x] += c * strength * (1f - d) * (1f - d);
            }
    }

    /// <summary>A mountain range from <paramref name="baseY"/> down to the bottom edge, its crest a sum of waves.</summary>
    public void Ridge(float baseY, float amplitude, float frequency, int seed, Vector3 c)
    {
        // The weights sum to 1.05, so a crest rises at most 1.05 amplitudes above baseY, and the
        // box below, starting at 1.1, cannot cut it off.
        float Crest(float x) => baseY - amplitude * (0.6f * MathF.Sin(x * frequency + seed) + 0.3f * MathF.Sin(x * frequency * 2.3f + seed * 1.7f) + 0.15f * MathF.Sin(x * frequency * 5.1f + seed * 3.1f));
        Shape(0, baseY - amplitude * 1.1f, width, height, (x, y) => y >= Crest(x), c, 1f);
    }

    public void Polyline(Vector2[] pts, float thickness, Vector3 c, float alpha, float dash = 0f, Vector2 offset = default)
    {
        float r = thickness / 2f;
        float along = 0f;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            Vector2 a = pts[i] + offset, b = pts[i + 1] + offset;
            float length = Vector2.Distance(a, b);
            // A segment is drawn or skipped whole, by the distance at its start. With dash 18 and
            // segments of 10 pixels, those starting at 0 and 10 are drawn and those at 20 and 30
            // skipped. Skipped ones still add their length, or the line would never resume.
            if (dash > 0f && ((int)(along / dash) % 2 == 1)) { along += length; continue; }
            along += length;
            Shape(MathF.Min(a.X, b.X) - r - 1, MathF.Min(a.Y, b.Y) - r - 1, MathF.Max(a.X, b.X) + r + 1, MathF.Max(a.Y, b.Y) + r + 1,
                (x, y) => SegmentDistance(new Vector2(x, y), a, b) <= r, c, alpha, segmentsMerge: true);
        }
        // Until this call the segments have only left their coverage in _merge; the colour reaches
        // the picture here, once for the whole line.
        FlushMerge(c, alpha);
    }

    public void Polygon(Vector2[] poly, Vector3 c, float alpha)
    {
        float x0 = poly.Min(v => v.X), y0 = poly.Min(v => v.Y), x1 = poly.Max(v => v.X), y1 = poly.Max(v => v.Y);
        Shape(x0 - 1, y0 - 1, x1 + 1, y1 + 1, (x, y) => Inside(poly, x, y), c, alpha);
    }

    /// <summary>Darkens the corners a little, as a lens does.</summary>
    public void Vignette(float strength)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Both offsets run from -1 to 1 across the picture, so the factor is 1 at the
                // centre, 1 - strength / 2 at the middle of an edge and 1 - strength in a corner.
                float dx = (x - width / 2f) / (width / 2f), dy = (y - height / 2f) / (height / 2f);
                _px[y * width + x] *= 1f - strength * MathF.Min(1f, 0.5f * (dx * dx + dy * dy));
            }
    }

    // Segments of one polyline overlap at their joints: their coverage is merged first so joints are not drawn twice.
    private float[]? _merge;

    /// <summary>
    /// The common path of filled shapes: the box limits which pixels are tested, and inside decides
    /// for each sample. A box that is too small cuts the shape, which is why callers widen theirs
    /// by a pixel or more.
    /// </summary>
    private void Shape(float x0, float y0, float x1, float y1, Func<float, float, bool> inside, Vector3 c, float alpha, bool segmentsMerge = false)
    {
        int ix0 = Math.Max(0, (int)x0), iy0 = Math.Max(0, (int)y0), ix1 = Math.Min(width - 1, (int)x1), iy1 = Math.Min(height - 1, (int)y1);
        if (segmentsMerge) _merge ??= new float[width * height];
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                int hits = 0;
                // The 16 samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel in each
                // direction. A pixel with 8 hits and alpha 0.5 is blended a quarter of the way to
                // the colour.
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (inside(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) hits++;
                if (hits == 0) continue;
                float cover = hits / 16f;
                int i = y * width + x;
                // The maximum, not the sum, keeps a joint covered by two segments at the coverage
                // of one, so a translucent line has no darker spots.
                if (segmentsMerge) _merge![i] = MathF.Max(_merge[i], cover);
                else _px[i] = Vector3.Lerp(_px[i], c, cover * alpha);
            }
    }

    private void FlushMerge(Vector3 c, float alpha)
    {
        // Null means that no segment was drawn, as with fewer than two points.
        if (_merge is null) return;
        for (int i = 0; i < _px.Length; i++)
            if (_merge[i] > 0f) _px[i] = Vector3.Lerp(_px[i], c, _merge[i] * alpha);
        // Dropping the buffer makes the next polyline start from empty coverage.
        _merge = null;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Clamping t to the segment gives lines round ends. The small minimum avoids dividing by
        // zero when a and b coincide; the result is then the distance to that point.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool Inside(Vector2[] poly, float x, float y)
    {
        // Counts the edges crossed by a ray to the right; an odd count means inside. The one-sided
        // Y test counts a shared corner consistently and rules out level edges before the division
        // by their height.
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > y) != (poly[j].Y > y) && x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    public void Save(string path)
    {
        // Each row starts with a filter byte, left at 0 for no filtering, followed by three bytes
        // a pixel; at 800 pixels that is 2401 bytes a row.
        var raw = new byte[height * (width * 3 + 1)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (width * 3 + 1);
            for (int x = 0; x < width; x++)
            {
                Vector3 c = Vector3.Clamp(_px[y * width + x], Vector3.Zero, Vector3.One) * 255f;
                // Adding 0.5 before the cast rounds to the nearest value; the clamp above keeps
                // the result within a byte.
                raw[row + 1 + x * 3] = (byte)(c.X + 0.5f);
                raw[row + 2 + x * 3] = (byte)(c.Y + 0.5f);
                raw[row + 3 + x * 3] = (byte)(c.Z + 0.5f);
            }
        }
        using var compressed = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, because only then are its
        // last block and checksum written; true keeps the memory stream open.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, true)) z.Write(raw);
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits a channel and colour type 2, plain RGB. The three bytes left at 0 select the
        // standard compression and filtering and no interlacing.
        header[8] = 8; header[9] = 2;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// The CRC-32 that PNG requires, worked out bit by bit without a table.
    /// </summary>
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
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(typed));
        s.Write(n);
    }
}

