namespace Pelvane.Engine.UI;

/// <summary>
/// The screen UI of one frame as a flat list of quads and glyphs in drawing order, with the clip rectangles
/// they refer to. Built by <see cref="UiSystem.BuildDrawList"/>; the desktop backend draws it with raylib.
/// Storage is reused from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _cmds = new UiDrawCommand[256];
    private readonly List<Rect> _clips = new();

    public int count { get; private set; }

    /// <summary>The commands; only the first <see cref="count"/> are valid.</summary>
    public ReadOnlySpan<UiDrawCommand> commands => new(_cmds, 0, count);

    /// <summary>Clip rectangles in screen pixels, origin top left, y down.</summary>
    public IReadOnlyList<Rect> clipRects => _clips;

    /// <summary>The clip new commands get (-1: none).</summary>
    public int currentClip { get; set; } = -1;

    public void Clear()
    {
        count = 0;
        _clips.Clear();
        currentClip = -1;
    }

    public int AddClip(Rect r)
    {
        _clips.Add(r);
        return _clips.Count - 1;
    }

    public ref UiDrawCommand Add()
    {
        if (count == _cmds.Length) Array.Resize(ref _cmds, _cmds.Length * 2);
        ref UiDrawCommand c = ref _cmds[count++];
        c = default;
        c.clip = currentClip;
        return ref c;
    }

    /// <summary>The last command added (count must be above 0).</summary>
    public ref UiDrawCommand Last() => ref _cmds[count - 1];

    /// <summary>A rectangle of texture (null: plain colour) with texture coordinates (v = 0 at the top row).</summary>
    public void Quad(Texture2D? texture, float x, float y, float w, float h, float u0, float v0, float u1, float v1, Color color)
    {
        if (w <= 0f || h <= 0f || color.a <= 0f) return;
        ref UiDrawCommand c = ref Add();
        c.kind = UiDrawKind.Quad;
        c.texture = texture;
        c.x = x; c.y = y; c.w = w; c.h = h;
        c.u0 = u0; c.v0 = v0; c.u1 = u1; c.v1 = v1;
        c.color = color;
    }

    public void Rect(float x, float y, float w, float h, Color color) => Quad(null, x, y, w, h, 0f, 0f, 1f, 1f, color);

    public void Glyph(FontFace face, int codepoint, int raster, float penX, float baselineY, float scale, bool fakeBold, Color color, float skew = 0f)
    {
        if (color.a <= 0f) return;
        ref UiDrawCommand c = ref Add();
        c.kind = UiDrawKind.Glyph;
        c.face = face;
        c.codepoint = codepoint;
        c.raster = raster;
        c.x = penX; c.y = baselineY; c.w = scale; c.h = scale;
        c.fakeBold = fakeBold;
        c.color = color;
        c.skew = skew;
    }

    /// <summary>A textured triangle (corners a, b, c with texture coordinates; v = 0 at the top row).</summary>
    public void Triangle(Texture2D? texture, System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c,
        System.Numerics.Vector2 uvA, System.Numerics.Vector2 uvB, System.Numerics.Vector2 uvC, Color color)
    {
        // One winding for everything (the one of rectangles: top left, bottom left, bottom right), so back-face
        // culling never hides a triangle.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }
        Polygon(texture, a, b, c, c, uvA, uvB, uvC, uvC, color);
    }

    /// <summary>A textured four-cornered shape, corners in order around it.</summary>
    public void Polygon(Texture2D? texture, System.Numerics.Vector2 p0, System.Numerics.Vector2 p1, System.Numerics.Vector2 p2, System.Numerics.Vector2 p3,
        System.Numerics.Vector2 uv0, System.Numerics.Vector2 uv1, System.Numerics.Vector2 uv2, System.Numerics.Vector2 uv3, Color color)
    {
        if (color.a <= 0f) return;
        ref UiDrawCommand c = ref Add();
        c.kind = UiDrawKind.Polygon;
        c.texture = texture;
        c.x = p0.X; c.y = p0.Y; c.x1 = p1.X; c.y1 = p1.Y; c.x2 = p2.X; c.y2 = p2.Y; c.x3 = p3.X; c.y3 = p3.Y;
        c.u0 = uv0.X; c.v0 = uv0.Y; c.u1 = uv1.X; c.v1 = uv1.Y; c.u2 = uv2.X; c.v2 = uv2.Y; c.u3 = uv3.X; c.v3 = uv3.Y;
        c.color = color;
    }

    /// <summary>A 9-sliced texture: borders (left, bottom, right, top) in texture pixels drawn <paramref name="borderScale"/> pixels each.</summary>
    public void Sliced(Texture2D tex, float x, float y, float w, float h, System.Numerics.Vector4 border, float borderScale, Color color, bool fillCenter = true)
    {
        float bl = border.X * borderScale, bb = border.Y * borderScale, br = border.Z * borderScale, bt = border.W * borderScale;
        // Shrink the borders proportionally when the rectangle is smaller than them.
        float sx = bl + br > w && bl + br > 0f ? w / (bl + br) : 1f;
        float sy = bt + bb > h && bt + bb > 0f ? h / (bt + bb) : 1f;
        bl *= sx; br *= sx; bt *= sy; bb *= sy;
        float tw = tex.width, th = tex.height;
        float ul = border.X / tw, ur = 1f - border.Z / tw, vt = border.W / th, vb = 1f - border.Y / th;
        float x1 = x + bl, x2 = x + w - br, y1 = y + bt, y2 = y + h - bb;
        float mw = x2 - x1, mh = y2 - y1;
        Quad(tex, x, y, bl, bt, 0f, 0f, ul, vt, color);
        Quad(tex, x1, y, mw, bt, ul, 0f, ur, vt, color);
        Quad(tex, x2, y, br, bt, ur, 0f, 1f, vt, color);
        Quad(tex, x, y1, bl, mh, 0f, vt, ul, vb, color);
        if (fillCenter) Quad(tex, x1, y1, mw, mh, ul, vt, ur, vb, color);
        Quad(tex, x2, y1, br, mh, ur, vt, 1f, vb, color);
        Quad(tex, x, y2, bl, bb, 0f, vb, ul, 1f, color);
        Quad(tex, x1, y2, mw, bb, ul, vb, ur, 1f, color);
        Quad(tex, x2, y2, br, bb, ur, vb, 1f, 1f, color);
    }
}
