/*
 * Checks font metrics and the line breaking, alignment and pixel placement built on them. S makes
 * the settings for a run, TextLayout.Run lays the text out, and the test then reads glyphs, lines
 * or the preferred size from that same layout object. A layout is run more than once in several
 * tests, so results must be read before the next Run. Expected widths come either from the bundled
 * font or from a fallback face, whose widths do not depend on a font file.
 */
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// The height of 1000 leaves ample room, so a test that is about height has to lower it, and
    /// set truncate, on the returned settings.
    /// </summary>
    private static TextLayout.Settings S(Font f, float size, float width, bool wrap = true) => new()
    {
        font = f, fontSize = size, lineSpacing = 1f, alignment = TextAnchor.UpperLeft, wrap = wrap, width = width, height = 1000f, spanScale = 1f,
    };

    [Fact]
    public void BundledFontMetricsAreRead()
    {
        Font f = Font.Default;
        // Checked first because the glyph and width checks below describe the real font; a
        // fallback face would make them fail for a misleading reason.
        Assert.False(f.regular.isFallback, "the bundled M+ font should be found beside the tests");
        Assert.False(f.bold!.isFallback);
        Assert.True(f.regular.HasGlyph('A'));
        Assert.True(f.regular.HasGlyph('ラ'));
        Assert.True(f.regular.HasGlyph('峠'));
        Assert.Equal(1f, f.regular.AdvanceEm('ラ'), 2);
        Assert.InRange(f.regular.AdvanceEm('i'), 0.15f, 0.4f);
        Assert.InRange(f.regular.AdvanceEm('M'), 0.6f, 1f);
        // Monospaced: every Latin character has the same advance, kana twice that.
        Font m = Font.Monospace;
        Assert.Equal(m.regular.AdvanceEm('i'), m.regular.AdvanceEm('W'), 4);
        Assert.Equal(m.regular.AdvanceEm('i') * 2f, m.regular.AdvanceEm('あ'), 2);
    }

    [Fact]
    public void FallbackMetricsGiveLatinAndFullWidthWidths()
    {
        FontFace fb = FontFace.Fallback("fallback");
        Assert.True(fb.isFallback);
        Assert.Equal(1f, fb.AdvanceEm('漢'));
        Assert.Equal(1f, fb.AdvanceEm('ア'));
        Assert.Equal(1f, fb.AdvanceEm('Ａ'));
        Assert.True(fb.AdvanceEm('i') < fb.AdvanceEm('a') && fb.AdvanceEm('a') < fb.AdvanceEm('W'));
        var font = new Font("fb", fb);
        var l = new TextLayout();
        l.Run("ランキング", S(font, 20f, 1000f));
        Assert.Equal(5, l.glyphs.Count);
        // Five full-width glyphs of 1 em at 20 px make 100 px, with 5 px of slack either way.
        Assert.InRange(l.preferredWidth, 95f, 105f);
        Assert.Equal(0.5f, FontFace.Fallback("m", monospace: true).AdvanceEm('x'));
    }

    [Fact]
    public void WrapsAtSpacesAndBetweenKanaButNotBeforeClosingPunctuation()
    {
        var l = new TextLayout();
        Font f = Font.Default;
        l.Run("the quick brown fox jumps", S(f, 20f, 110f));
        Assert.True(l.lines.Count >= 3);
        foreach (var line in l.lines) Assert.True(line.width <= 111f, $"line too wide: {line.width}");
        // No line starts with a space.
        foreach (var line in l.lines) Assert.NotEqual(' ', l.displayedText[line.start]);

        // The width is five em at the size the face is really rasterised at, not at the nominal
        // 20, plus half a pixel so that the fifth kana still fits.
        l.Run("あいうえおかきくけこ。", S(f, 20f, 5f * f.regular.EmForRaster(f.regular.RasterSize(20f)) + 0.5f));
        Assert.Equal(3, l.lines.Count);
        // "。" may not start a line: it stays with the character before it.
        var last = l.lines[^1];
        // Eleven characters at five per line would leave "。" alone on line three. Instead "こ"
        // moves down with it, giving lines of five, four and two characters.
        Assert.Equal("こ。", l.displayedText[last.start..last.end]);
    }

    [Fact]
    public void LongWordsBreakAnywhereAndNewLinesAreKept()
    {
        var l = new TextLayout();
        // Twenty letters without a space cannot fit in 60 px, so the word itself must split over
        // at least three lines; "x" after the newline adds the fourth.
        l.Run("Supercalifragilistic\nx", S(Font.Default, 20f, 60f));
        Assert.True(l.lines.Count >= 4);
        Assert.Equal("x", l.displayedText[l.lines[^1].start..l.lines[^1].end]);
        l.Run("a\n\nb", S(Font.Default, 20f, 500f, wrap: false));
        // The empty line between the two newlines counts as a line, even with wrapping off.
        Assert.Equal(3, l.lines.Count);
        Assert.True(l.preferredHeight > 2.5f * 20f);
    }

    [Fact]
    public void AlignmentAndTruncation()
    {
        var l = new TextLayout();
        TextLayout.Settings s = S(Font.Default, 20f, 200f);
        s.alignment = TextAnchor.MiddleRight;
        s.height = 100f;
        l.Run("TOTAL", s);
        var line = l.lines[0];
        Assert.Equal(200f, line.x + line.width, 0);
        // A centred line of height h has its top at (100 - h) / 2, so this range accepts heights
        // from 10 to 40 px.
        Assert.InRange(line.top, 30f, 45f);
        s.alignment = TextAnchor.UpperLeft;
        s.truncate = true;
        // At a 20 px font, 50 px has room for two lines but not a third, so "three" and "four" are
        // dropped.
        s.height = 50f;
        l.Run("one\ntwo\nthree\nfour", s);
        Assert.Equal(2, l.lines.Count);
    }

    [Fact]
    public void GlyphsSitOnWholePixels()
    {
        var l = new TextLayout();
        // The fractional size gives advances that would drift off the pixel grid unless positions
        // are rounded.
        l.Run("TOTAL: 01:23.456", S(Font.Default, 33.3f, 1000f));
        foreach (var g in l.glyphs)
        {
            Assert.Equal(MathF.Round(g.x), g.x);
            Assert.Equal(MathF.Round(g.y), g.y);
        }
    }

    [Fact]
    public void RasterSizesAreWholeAndLayoutUsesTheirEm()
    {
        FontFace face = Font.Default.regular;
        int r = face.RasterSize(24f);
        Assert.InRange(face.EmForRaster(r), 23.5f, 24.5f);
        // A request above the limit is clamped to MaxRasterSize.
        Assert.Equal(FontFace.MaxRasterSize, face.RasterSize(500f));
    }
}
