using Pelvane.Engine;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>Text drawn into a picture: where the glyphs land, how a long text is squeezed, what is never drawn.</summary>
public sealed class TextTextureTests : IDisposable
{
    private readonly Func<FontFace, int, int, GlyphBitmap?>? _before = TextTexture.GlyphRasteriser;
    private readonly List<int> _asked = new();

    public TextTextureTests()
    {
        // Every glyph a solid block as wide as half the line, advancing by that width.
        TextTexture.GlyphRasteriser = (_, line, cp) =>
        {
            _asked.Add(cp);
            if (cp == 'x') return null;
            int w = line / 2;
            return new GlyphBitmap(w, line, 0, 0, w, Enumerable.Repeat((byte)255, w * line).ToArray());
        };
    }

    public void Dispose() => TextTexture.GlyphRasteriser = _before;

    private static Texture2D White(int w, int h)
    {
        var t = new Texture2D(w, h);
        Array.Fill(t.RawPixels, (byte)255);
        return t;
    }

    private static int InkedColumns(Texture2D t, int row) =>
        Enumerable.Range(0, t.width).Count(x => t.RawPixels[(row * t.width + x) * 4 + 1] < 128);

    [Theory]
    [InlineData("ab", 40, 20, 20)]      // fits: two glyphs of 10 px, centred
    [InlineData("abcdefgh", 40, 20, 40)] // 80 px of text squeezed into the 40 px box
    [InlineData("axb", 40, 20, 20)]     // a glyph the face lacks is left out
    public void GlyphsAreCentredInTheBoxAndSqueezedToFit(string text, int boxWidth, int boxHeight, int inked)
    {
        Texture2D t = White(64, 32);
        Assert.True(TextTexture.Draw(t, text, 12, 6, boxWidth, boxHeight, new Color(0f, 0f, 0f)));
        Assert.Equal(inked, InkedColumns(t, 10));
        Assert.Equal(0, InkedColumns(t, 2));   // above the box
        Assert.Equal(0, InkedColumns(t, 28));  // below it
    }

    [Fact]
    public void ALongTextIsCutAndNothingIsDrawnOutsideThePicture()
    {
        Texture2D t = White(16, 16);
        Assert.True(TextTexture.Draw(t, new string('a', 5000), -20, -20, 200, 400, new Color(0f, 0f, 0f)));
        Assert.Equal(TextTexture.MaxChars, _asked.Count);
    }

    [Fact]
    public void WithoutARasteriserThePictureKeepsWhatItHad()
    {
        TextTexture.GlyphRasteriser = null;
        Texture2D t = White(16, 16);
        Assert.False(TextTexture.Draw(t, "12-34", 0, 0, 16, 16, new Color(0f, 0f, 0f)));
        Assert.All(t.RawPixels, b => Assert.Equal(255, b));
    }
}
