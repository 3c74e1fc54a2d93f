/*
 * Checks the geometry that images and italic text put into the UI draw list, without rendering
 * anything. Tests set properties on an image or text, rebuild the list through Commands and pick
 * out the commands of interest by kind or texture. Sizes, texture coordinates, rotation, skew and
 * winding are then compared with values worked out by hand. Draw commands have y going down,
 * whereas the placement of elements has y going up, which flips the sign of angles and areas.
 */
using System.Numerics;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class ImageTests : UiTestBase
{
    /// <summary>
    /// Builds the draw list anew on each call, so it reflects properties changed since the last
    /// one. The commands are copied to a plain list so that LINQ can query them.
    /// </summary>
    private static List<UiDrawCommand> Commands()
    {
        UiDrawList l = UiSystem.BuildDrawList(1280, 720);
        var list = new List<UiDrawCommand>();
        foreach (ref readonly UiDrawCommand c in l.commands) list.Add(c);
        return list;
    }

    /// <summary>
    /// The sign of the result gives the winding. Where two neighbouring corners coincide their edge
    /// adds 0, so the formula holds for triangles too.
    /// </summary>
    private static float Area(UiDrawCommand c)
    {
        // Shoelace over the four corners (y down).
        Vector2[] p = { new(c.x, c.y), new(c.x1, c.y1), new(c.x2, c.y2), new(c.x3, c.y3) };
        float a = 0f;
        for (int i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return a * 0.5f;
    }

    [Theory]
    [InlineData(0.25f, 0)]
    [InlineData(0.5f, 2)]
    [InlineData(0.62f, 1)]
    [InlineData(1f, 3)]
    public void RadialFillCoversItsShareWithOneWinding(float fill, int origin)
    {
        Canvas c = Ui.Canvas();
        Image img = Ui.Image(c, null, Color.white).Place(AnchorPreset.BottomLeft, 100, 100, 200, 120);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = origin;
        img.fillAmount = fill;
        var tris = Commands().Where(k => k.kind == UiDrawKind.Polygon).ToList();
        Assert.NotEmpty(tris);
        // For a fill of 0.25 the full area of 24000 gives a share of 6000, and the total may lie
        // between 3600 and 8400.
        float total = 0f;
        foreach (UiDrawCommand t in tris)
        {
            float a = Area(t);
            Assert.True(a <= 0f, "every triangle has the winding of rectangles");
            total += -a;
        }
        // A sweep of a rectangle from its centre covers the share of the angle only for squares; for this one check
        // full and half exactly and the rest roughly.
        if (fill == 1f) Assert.Equal(200f * 120f, total, 0);
        else if (fill == 0.5f) Assert.Equal(200f * 120f / 2f, total, 0);
        else Assert.InRange(total, 200f * 120f * fill * 0.6f, 200f * 120f * fill * 1.4f);
    }

    [Fact]
    public void FilledSlicedAndSimpleImages()
    {
        Canvas c = Ui.Canvas();
        Image bar = Ui.Image(c, Texture2D.whiteTexture).Place(AnchorPreset.BottomLeft, 0, 0, 200, 20);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        var cmd = Commands().Single(k => k.texture == Texture2D.whiteTexture);
        // A quarter of 200 is 50, and the texture is cut at the same quarter, not squeezed into
        // the smaller bar.
        Assert.Equal(50f, cmd.w, 3);
        Assert.Equal(0.25f, cmd.u1, 3);
        bar.fillOrigin = 1;
        cmd = Commands().Single(k => k.texture == Texture2D.whiteTexture);
        // From the other end the 50 wide fill starts at 200 - 50 = 150.
        Assert.Equal(150f, cmd.x, 3);

        Image panel = Ui.Panel(c, shadow: false).Place(AnchorPreset.TopLeft, 0, 0, 300, 200);
        int slices = Commands().Count(k => k.texture == UiTextures.RoundedRect);
        // Corners, edges and middle make three rows of three pieces.
        Assert.Equal(9, slices);

        var tex = new Texture2D(200, 100);
        Image fit = Ui.Image(c, tex).Place(AnchorPreset.Center, 0, 0, 100, 100);
        fit.preserveAspect = true;
        cmd = Commands().Single(k => k.texture == tex);
        // The texture is twice as wide as high, so in a 100 by 100 box the width decides and the
        // height becomes 50.
        Assert.Equal(100f, cmd.w, 3);
        Assert.Equal(50f, cmd.h, 3);
        fit.transform.localEulerAngles = new Vector3(0, 0, 90);
        cmd = Commands().Single(k => k.texture == tex);
        // A positive turn in the y-up scene becomes a negative one in the y-down draw list.
        Assert.Equal(-90f, cmd.rotation, 3);
        _ = panel;
    }

    [Fact]
    public void ItalicTextLeansItsGlyphs()
    {
        Canvas c = Ui.Canvas();
        Text t = Ui.Text(c, "a<i>b</i>", 20);
        var glyphs = Commands().Where(k => k.kind == UiDrawKind.Glyph).ToList();
        // The tags produce no glyphs, only the two letters do.
        Assert.Equal(2, glyphs.Count);
        Assert.Equal(0f, glyphs[0].skew);
        Assert.Equal(Text.Italic, glyphs[1].skew);
        t.italic = true;
        // The letter already inside the italic tag must not lean twice as far.
        Assert.All(Commands().Where(k => k.kind == UiDrawKind.Glyph), g => Assert.Equal(Text.Italic, g.skew));
    }
}
