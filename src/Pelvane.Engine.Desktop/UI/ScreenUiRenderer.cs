using System.Diagnostics;
using System.Numerics;
using Pelvane.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Draws the screen UI over the scene: asks the engine for this frame's draw list (canvases in sort order,
/// hierarchy order inside) and draws it with raylib 2D in screen pixels — textured quads through DrawTexturePro,
/// glyphs from the on-demand glyph atlas, clipping with scissor rectangles. Plain rectangles use a white block of
/// the glyph atlas, so text and flat panels batch into the same draw calls. Installs the system clipboard.
/// </summary>
public sealed class ScreenUiRenderer : IDisposable
{
    private readonly GlyphAtlas _atlas = new();
    private readonly UiTextureCache _textures = new();
    private readonly IClipboard? _previousClipboard;

    public ScreenUiRenderer()
    {
        _previousClipboard = UiSystem.clipboard;
        if (Raylib.IsWindowReady()) UiSystem.clipboard = new RaylibClipboard();
    }

    /// <summary>Draw commands of the last frame.</summary>
    public static int LastCommandCount { get; private set; }

    /// <summary>Milliseconds of the last frame spent laying out and building the draw list.</summary>
    public static double LastBuildMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last frame spent rasterising new glyphs.</summary>
    public static double LastRasterMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last frame spent handing the draw list to raylib (CPU side).</summary>
    public static double LastSubmitMilliseconds { get; private set; }

    /// <summary>Glyphs of the last frame the font lacks or that came out empty (drawn as "?" or not at all).</summary>
    public static int LastMissingGlyphs { get; private set; }

    /// <summary>Milliseconds of the last frame's final batch flush (GPU work on software renderers).</summary>
    public static double LastFlushMilliseconds { get; private set; }

    /// <summary>Milliseconds spent uploading UI textures since start.</summary>
    public static double TextureUploadMilliseconds { get; private set; }

    /// <summary>Glyphs in the atlas.</summary>
    public int GlyphCount => _atlas.glyphCount;

    public void Render(int screenWidth, int screenHeight)
    {
        long t0 = Stopwatch.GetTimestamp();
        UiDrawList list = UiSystem.BuildDrawList(screenWidth, screenHeight);
        long t1 = Stopwatch.GetTimestamp();
        LastBuildMilliseconds = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        LastRasterMilliseconds = 0;
        ReadOnlySpan<UiDrawCommand> cmds = list.commands;
        LastCommandCount = cmds.Length;
        if (cmds.Length == 0)
        {
            Rlgl.DrawRenderBatchActive();
            _textures.EndFrame();
            return;
        }

        // Rasterise the glyphs this frame needs first, in batches per face and size.
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly UiDrawCommand c = ref cmds[i];
            if (c.kind == UiDrawKind.Glyph && c.face is not null && !_atlas.TryGet(c.face, c.raster, c.codepoint, out _))
                _atlas.Request(c.face, c.raster, c.codepoint);
        }
        if (_atlas.HasRequests && !_atlas.Flush())
        {
            // The atlas started over: request again (a frame needs far less than the whole atlas).
            for (int i = 0; i < cmds.Length; i++)
            {
                ref readonly UiDrawCommand c = ref cmds[i];
                if (c.kind == UiDrawKind.Glyph && c.face is not null && !_atlas.TryGet(c.face, c.raster, c.codepoint, out _))
                    _atlas.Request(c.face, c.raster, c.codepoint);
            }
            _atlas.Flush();
        }

        int missing = 0;
        long t2 = Stopwatch.GetTimestamp();
        LastRasterMilliseconds = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        IReadOnlyList<Rect> clips = list.clipRects;
        int clip = -1;
        RlTexture white = _atlas.WhitePage;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly UiDrawCommand c = ref cmds[i];
            if (c.clip != clip)
            {
                if (clip >= 0) Raylib.EndScissorMode();
                clip = c.clip;
                if (clip >= 0)
                {
                    Rect r = clips[clip];
                    int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
                    int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                }
            }
            RlColor col = ToRl(c.color);
            if (c.kind == UiDrawKind.Quad)
            {
                RlTexture tex;
                Rectangle src;
                if (c.texture is null)
                {
                    tex = white;
                    src = GlyphAtlas.WhiteSource;
                }
                else
                {
                    tex = _textures.Get(c.texture);
                    float tw = tex.Width, th = tex.Height;
                    src = new Rectangle(c.u0 * tw, c.v0 * th, (c.u1 - c.u0) * tw, (c.v1 - c.v0) * th);
                }
                if (c.rotation == 0f)
                    Raylib.DrawTexturePro(tex, src, new Rectangle(c.x, c.y, c.w, c.h), Vector2.Zero, 0f, col);
                else
                    Raylib.DrawTexturePro(tex, src, new Rectangle(c.x + c.ox, c.y + c.oy, c.w, c.h), new Vector2(c.ox, c.oy), c.rotation, col);
            }
            else if (c.kind == UiDrawKind.Polygon)
            {
                RlTexture tex = c.texture is null ? white : _textures.Get(c.texture);
                if (c.texture is null)
                {
                    // The white block's centre, in page coordinates.
                    float wu = (GlyphAtlas.WhiteSource.X + 1f) / GlyphAtlas.PageSize;
                    DrawPolygon(tex, c.x, c.y, c.x1, c.y1, c.x2, c.y2, c.x3, c.y3, wu, wu, wu, wu, wu, wu, wu, wu, col);
                }
                else DrawPolygon(tex, c.x, c.y, c.x1, c.y1, c.x2, c.y2, c.x3, c.y3, c.u0, c.v0, c.u1, c.v1, c.u2, c.v2, c.u3, c.v3, col);
            }
            else if (c.face is null || !_atlas.TryGet(c.face, c.raster, c.codepoint, out GlyphAtlas.Entry e) || e.page < 0 || e.substitute)
            {
                // Blank glyphs (no bitmap) are fine; a substitute "?" or a failed raster is a missing glyph.
                GlyphAtlas.Entry m = default;
                bool found = c.face is not null && _atlas.TryGet(c.face, c.raster, c.codepoint, out m);
                if (!found || m.substitute || c.face!.isFallback) missing++;
                if (found && m.page >= 0)
                    Raylib.DrawTexturePro(_atlas.PageTexture(m.page), new Rectangle(m.sx, m.sy, m.w, m.h),
                        new Rectangle(c.x + m.offX * c.w, c.y + m.top * c.w, m.w * c.w, m.h * c.w), Vector2.Zero, 0f, col);
            }
            else
            {
                RlTexture page = _atlas.PageTexture(e.page);
                float s = c.w;
                var src = new Rectangle(e.sx, e.sy, e.w, e.h);
                var dst = new Rectangle(c.x + e.offX * s, c.y + e.top * s, e.w * s, e.h * s);
                float bold = c.fakeBold ? MathF.Max(1f, MathF.Round(c.raster / 30f)) : 0f;
                if (c.skew != 0f)
                {
                    float ps = GlyphAtlas.PageSize;
                    float su0 = e.sx / ps, sv0 = e.sy / ps, su1 = (e.sx + e.w) / ps, sv1 = (e.sy + e.h) / ps;
                    float top = dst.Y, bottom = dst.Y + dst.Height;
                    float lt = c.skew * (c.y - top), lb = c.skew * (c.y - bottom);
                    for (float dx = 0f; ; dx += bold)
                    {
                        float x0 = dst.X + dx, x1 = dst.X + dst.Width + dx;
                        DrawPolygon(page, x0 + lt, top, x0 + lb, bottom, x1 + lb, bottom, x1 + lt, top, su0, sv0, su0, sv1, su1, sv1, su1, sv0, col);
                        if (bold == 0f || dx >= bold) break;
                    }
                }
                else
                {
                    Raylib.DrawTexturePro(page, src, dst, Vector2.Zero, 0f, col);
                    if (bold > 0f)
                    {
                        dst.X += bold;
                        Raylib.DrawTexturePro(page, src, dst, Vector2.Zero, 0f, col);
                    }
                }
            }
        }
        if (clip >= 0) Raylib.EndScissorMode();
        LastMissingGlyphs = missing;
        // Draw what is batched now, so a screenshot taken before EndDrawing shows the whole UI.
        long t3 = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        _textures.EndFrame();
        LastSubmitMilliseconds = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        LastFlushMilliseconds = Stopwatch.GetElapsedTime(t3).TotalMilliseconds;
        TextureUploadMilliseconds = _textures.uploadMilliseconds;
    }

    /// <summary>A textured quad through rlgl (corners top left, bottom left, bottom right, top right; uv in 0..1).</summary>
    private static void DrawPolygon(RlTexture tex, float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3,
        float u0, float v0, float u1, float v1, float u2, float v2, float u3, float v3, RlColor col)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u2, v2);
        Rlgl.Vertex2f(x2, y2);
        Rlgl.TexCoord2f(u3, v3);
        Rlgl.Vertex2f(x3, y3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        // The host may close the window before disposing: GPU objects died with the context then.
        bool gpu = Raylib.IsWindowReady();
        _atlas.Dispose(gpu);
        _textures.Dispose(gpu);
        if (_previousClipboard is not null && UiSystem.clipboard is RaylibClipboard) UiSystem.clipboard = _previousClipboard;
    }
}
