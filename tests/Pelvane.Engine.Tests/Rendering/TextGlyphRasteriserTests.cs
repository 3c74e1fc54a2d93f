/*
 * Draws text through TextTexture with the glyph function that TextGlyphRasteriser.Register puts in
 * place, then counts the darkened pixels. That function sits in a static property, so each test
 * registers first and Dispose restores what was there before.
 */
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>The desktop's glyphs for text in the world: the bundled faces drawn without a window.</summary>
public sealed class TextGlyphRasteriserTests : IDisposable
{
    private readonly Func<FontFace, int, int, GlyphBitmap?>? _before = TextTexture.GlyphRasteriser;

    public void Dispose() => TextTexture.GlyphRasteriser = _before;

    [Theory]
    [InlineData("12-34")]
    [InlineData("さ")]
    public void PlateTextIsDrawnFromTheBundledFont(string text)
    {
        Assert.False(Font.Default.bold!.isFallback, "the M+ faces are beside the tests");
        TextGlyphRasteriser.Register();
        var t = new Texture2D(128, 64);
        Array.Fill(t.RawPixels, (byte)255);
        Assert.True(TextTexture.Draw(t, text, 4, 4, 120, 56, new Color(0f, 0.3f, 0.1f)));
        int inked = 0;
        // The step of four visits one channel per pixel, which starts at 255 and is 0 in the text
        // colour.
        for (int i = 0; i < t.RawPixels.Length; i += 4)
            if (t.RawPixels[i] < 100) inked++;
        // Out of 8192 pixels, 150 proves that glyphs landed, and 4096 that the plate was not
        // flooded.
        Assert.InRange(inked, 150, 128 * 64 / 2);
    }

    [Fact]
    public void ACharacterTheFaceLacksIsLeftOutRatherThanDrawnAsAQuestionMark()
    {
        TextGlyphRasteriser.Register();
        Assert.Null(TextTexture.GlyphRasteriser!(Font.Default.Face(true), 40, 0x2192)); // an arrow: not in M+
    }
}
