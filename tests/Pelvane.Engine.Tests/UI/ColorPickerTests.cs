/*
 * Drives a colour picker from code and with simulated pointer input, then reads back its colour,
 * hue and brightness. Its parts are found by object name and clicks are aimed from their screen
 * rectangles, so frames must run before those are read. The pointer test is one sequence in which
 * each step starts from the state the last one left.
 */
using System.Numerics;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class ColorPickerTests : UiTestBase
{
    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(0.2f, 0.6f, 0.9f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.3f)]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(0.95f, 0.8f, 0.1f, 0.75f)]
    public void ColourRoundTrips(float r, float g, float b, float a)
    {
        Canvas c = Ui.Canvas();
        ColorPicker p = Ui.ColorPicker(c, Color.white);
        p.color = new Color(r, g, b, a);
        Host.Frame();
        Color back = p.color;
        Assert.Equal(r, back.r, 3);
        Assert.Equal(g, back.g, 3);
        Assert.Equal(b, back.b, 3);
        Assert.Equal(a, back.a, 3);
    }

    [Fact]
    public void PointerPicksSaturationBrightnessHueAndAlpha()
    {
        Canvas c = Ui.Canvas();
        var changes = new List<Color>();
        ColorPicker p = Ui.ColorPicker(c, new Color(1f, 0f, 0f), changes.Add).Place(AnchorPreset.BottomLeft, 100, 100, 400, 300);
        Host.Frames(2);
        RectTransform sv = RectTransform.Of(GameObject.Find("Saturation-Value")!);
        RectTransform hue = RectTransform.Of(GameObject.Find("Hue")!);
        RectTransform alpha = RectTransform.Of(GameObject.Find("Alpha")!);
        Assert.Equal(300f, sv.screenRect.height, 1);
        Assert.Equal(sv.screenRect.width, sv.screenRect.height, 1);
        Assert.True(hue.screenRect.x > sv.screenRect.xMax && alpha.screenRect.x > hue.screenRect.xMax);

        // Top-right corner of the square: full saturation and brightness of the hue (red).
        Rect s = sv.screenRect;
        // Half a pixel inside the corner keeps the click on the square; over 300 px that costs
        // under 0.002, which two decimals hide.
        Click(new Vector2(s.xMax - 0.5f, s.yMax - 0.5f));
        Assert.Equal(1f, p.color.r, 2);
        Assert.True(p.color.g < 0.02f && p.color.b < 0.02f);
        // A third up the hue strip: green.
        Rect h = hue.screenRect;
        // Screen y grows upwards, so a third of the height is hue 1/3, or 120 degrees.
        Click(new Vector2(h.center.X, h.y + h.height / 3f));
        Assert.Equal(1f / 3f, p.hue, 2);
        Assert.True(p.color.g > 0.98f && p.color.r < 0.05f);
        // Dragging to the bottom-left: black, hue kept.
        Mouse(s.x + 20, s.y + 20, true);
        // The button is still down, so the drag goes on 50 px outside the square and the values
        // clamp at its edge.
        Mouse(s.x - 50, s.y - 50, true);
        Mouse(s.x - 50, s.y - 50, false);
        Assert.Equal(0f, p.brightness, 3);
        // Black has no hue of its own, so this one must be remembered separately from the colour.
        Assert.Equal(1f / 3f, p.hue, 2);
        // Alpha strip halfway.
        Rect al = alpha.screenRect;
        Click(new Vector2(al.center.X, al.center.Y));
        Assert.Equal(0.5f, p.color.a, 1);
        Assert.True(changes.Count >= 4);

        // Set from code moves the cursor.
        p.SetColorWithoutNotify(new Color(0f, 0f, 1f));
        Host.Frame();
        RectTransform cursor = RectTransform.Of(GameObject.Find("Cursor")!);
        // Pure blue has full saturation and brightness, hence the top-right anchor, and hue
        // 240/360.
        Assert.Equal(new Vector2(1f, 1f), cursor.anchorMin);
        Assert.Equal(2f / 3f, p.hue, 3);
    }
}
