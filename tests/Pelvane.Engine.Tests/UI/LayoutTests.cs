/*
 * Checks the canvas scale and the rectangles that anchors, layout groups and content fitters
 * produce. Most tests build a small tree under a canvas, run Layout() and read back screenRect
 * (window pixels, y up) or rect (canvas units around the pivot). Rectangles are results of the
 * layout pass, so a test that changes the window, a scale or an active flag runs Layout() again
 * before it reads. Tests that set no window size count on 1280×720, where one canvas unit is one
 * pixel.
 */
using System.Numerics;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class LayoutTests : UiTestBase
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1920, 720, 1.2247449f)]
    [InlineData(1280, 1440, 1.4142135f)]
    public void CanvasScaleBlendsWidthAndHeight(int w, int h, float expected)
    {
        // With the default match the scale is the geometric mean of both ratios: 1920×720 gives
        // sqrt(1.5 · 1) = 1.2247. Match 0 then uses the width ratio alone and match 1 the height
        // ratio alone. The size is passed in, so the window itself stays as it is.
        Canvas c = Ui.Canvas();
        Assert.Equal(expected, c.ComputeScale(w, h), 4);
        c.matchWidthOrHeight = 0f;
        Assert.Equal(w / 1280f, c.ComputeScale(w, h), 4);
        c.matchWidthOrHeight = 1f;
        Assert.Equal(h / 720f, c.ComputeScale(w, h), 4);
    }

    [Fact]
    public void AnchorsPivotAndOffsetsGiveScreenRectangles()
    {
        Canvas c = Ui.Canvas();
        // Offsets run from the anchor with y up, so -30 lies below the top edge and the bottom
        // ends at 720 - 30 - 100 = 590.
        Image topLeft = Ui.Image(c).Place(AnchorPreset.TopLeft, 20, -30, 200, 100);
        // The margins go left, top, right, bottom: the rectangle starts at y 40, the last value,
        // and loses 10 + 30 in width and 20 + 40 in height.
        Image stretched = Ui.Image(c).Fill(10, 20, 30, 40);
        Image centered = Ui.Image(c).Place(AnchorPreset.Center, 50, 0, 100, 60);
        Layout();
        Assert.Equal(new Rect(20, 720 - 30 - 100, 200, 100), topLeft.rectTransform.screenRect);
        Assert.Equal(new Rect(10, 40, 1280 - 40, 720 - 60), stretched.rectTransform.screenRect);
        Assert.Equal(new Rect(640 + 50 - 50, 360 - 30, 100, 60), centered.rectTransform.screenRect);
        // Local rect is relative to the pivot.
        Assert.Equal(new Rect(-50, -30, 100, 60), centered.rectTransform.rect);
    }

    [Fact]
    public void ReferenceSpaceScalesWithTheWindow()
    {
        Screen.SetSize(2560, 1440);
        Canvas c = Ui.Canvas();
        Image img = Ui.Image(c).Place(AnchorPreset.BottomRight, -10, 10, 100, 50);
        Layout();
        Assert.Equal(2f, c.scaleFactor);
        // Offsets scale along with sizes: 10 units in from the corner are 20 pixels, and 100×50
        // units become 200×100.
        Assert.Equal(new Rect(2560 - 20 - 200, 20, 200, 100), img.rectTransform.screenRect);
        Assert.Equal(new Vector2(2f, 2f), img.rectTransform.pixelScale);

        // A wide window keeps the proportions: the canvas gets wider in canvas units.
        Screen.SetSize(1920, 720);
        Layout();
        // The scale is 1.2247 here, so the canvas measures about 1568×588 units.
        Assert.True(c.size.X > 1280f && c.size.Y < 720f);
        Assert.Equal(1920f / c.scaleFactor, c.size.X, 3);
    }

    [Fact]
    public void ChildrenFollowTheHierarchyActiveFlagsAndScale()
    {
        Canvas c = Ui.Canvas();
        Image parent = Ui.Image(c).Place(AnchorPreset.BottomLeft, 100, 100, 400, 200);
        // The right half and bottom half of the parent: x = 100 + 400 / 2 = 300, and y stays at
        // the parent's 100.
        Image child = Ui.Image(parent).Anchors(0.5f, 0f, 1f, 0.5f);
        Layout();
        Assert.Equal(new Rect(300, 100, 200, 100), child.rectTransform.screenRect);

        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1f); // about the pivot (bottom left)
        Layout();
        Assert.Equal(new Rect(100, 100, 200, 100), parent.rectTransform.screenRect);
        Assert.Equal(new Rect(200, 100, 100, 50), child.rectTransform.screenRect);

        parent.gameObject.SetActive(false);
        Layout();
        // Only the parent was switched off; the child's own flag is untouched, yet it must drop
        // out of the layout as well.
        Assert.DoesNotContain(UiSystem.LaidOutElements, e => e.graphic == child);
        Assert.False(child.rectTransform.isLaidOut);
    }

    [Fact]
    public void OffsetsAndSizeDeltaAgree()
    {
        // Needs neither a canvas nor a layout pass, because ComputeRect is handed the parent
        // rectangle directly.
        var rt = RectTransform.Of(new GameObject("x"));
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.25f, 0.75f);
        rt.SetOffsets(new Vector2(10, 20), new Vector2(-30, -40));
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // With stretched anchors the size delta is offsetMax - offsetMin: -30 - 10 = -40 and -40 -
        // 20 = -60. The off-centre pivot must not change that, nor the rectangle, which spans 10
        // to 170 and 20 to 60.
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        Rect r = rt.ComputeRect(new Rect(0, 0, 200, 100));
        Assert.Equal(new Rect(10, 20, 160, 40), r);
    }

    [Fact]
    public void VerticalLayoutStacksRowsAndFitterSizesContent()
    {
        Canvas c = Ui.Canvas();
        Image box = Ui.Image(c).Place(AnchorPreset.TopLeft, 0, 0, 300, 100);
        var vg = box.gameObject.AddComponent<VerticalLayoutGroup>();
        vg.spacing = 10;
        vg.padding = new Padding(5, 5, 8, 8);
        vg.childForceExpandHeight = false;
        // The fitter replaces the placed height of 100 with the group's preferred height. The box
        // hangs from its top edge, so it grows downwards and the rows can be measured from 720.
        box.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var rows = new List<Image>();
        for (int i = 0; i < 4; i++) rows.Add(Ui.Image(box).Height(40 + i * 10));
        Layout();
        // 8 + 40 + 10 + 50 + 10 + 60 + 10 + 70 + 8
        Assert.Equal(266f, box.rectTransform.rect.height, 3);
        float top = 720f;
        Assert.Equal(new Rect(5, top - 8 - 40, 290, 40), rows[0].rectTransform.screenRect);
        Assert.Equal(new Rect(5, top - 8 - 40 - 10 - 50, 290, 50), rows[1].rectTransform.screenRect);
        rows[1].gameObject.SetActive(false);
        Layout();
        // The hidden row takes its spacing with it: 266 - 50 - 10 = 206.
        Assert.Equal(206f, box.rectTransform.rect.height, 3);
    }

    [Fact]
    public void HorizontalLayoutSharesSpareSpaceByFlexibleWidth()
    {
        Canvas c = Ui.Canvas();
        Image box = Ui.Image(c).Place(AnchorPreset.BottomLeft, 0, 0, 500, 50);
        var hg = box.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Without forced expansion only the flexible child takes the spare width: 500 - 100 - 20 -
        // 80 = 300, which makes b 80 + 300 = 380 wide, starting at 100 + 20.
        hg.childForceExpandWidth = false;
        hg.childForceExpandHeight = true;
        hg.spacing = 20;
        Image a = Ui.Image(box).Width(100);
        Image b = Ui.Image(box).Width(80).Flexible(1);
        Layout();
        Assert.Equal(100f, a.rectTransform.rect.width, 3);
        Assert.Equal(380f, b.rectTransform.rect.width, 3);
        Assert.Equal(120f, b.rectTransform.screenRect.x, 3);
        Assert.Equal(50f, b.rectTransform.rect.height, 3);
    }

    [Fact]
    public void TextPreferredSizeDrivesAFitter()
    {
        Canvas c = Ui.Canvas();
        // The placed 10×10 is far too small for the text, so both checks below fail unless the
        // fitter sets each axis.
        Text t = Ui.Text(c, "ランキング", 40).Place(AnchorPreset.TopLeft, 0, 0, 10, 10);
        var f = t.gameObject.AddComponent<ContentSizeFitter>();
        f.horizontalFit = FitMode.PreferredSize;
        f.verticalFit = FitMode.PreferredSize;
        Layout();
        // Five full-width characters of about one em each, one line.
        Assert.InRange(t.rectTransform.rect.width, 5 * 40 * 0.9f, 5 * 40 * 1.1f);
        Assert.InRange(t.rectTransform.rect.height, 40f, 40f * 1.6f);
    }

    [Fact]
    public void WrappedTextsInAColumnGetTheirOwnHeights()
    {
        Canvas c = Ui.Canvas();
        Image box = Ui.Image(c).Place(AnchorPreset.TopLeft, 0, 0, 200, 10);
        var vg = box.gameObject.AddComponent<VerticalLayoutGroup>();
        vg.childForceExpandHeight = false;
        box.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        Text shortText = Ui.Text(box, "短い", 20);
        // 38 characters of about 20 units in a column 200 wide need about four lines. The height
        // therefore depends on the width the column hands out, and has to be worked out after it.
        Text longText = Ui.Text(box, "峠の頂上でタイムアップになると、次のチェックポイントまでの時間が足りません。", 20);
        Layout();
        float h1 = shortText.rectTransform.rect.height, h2 = longText.rectTransform.rect.height;
        Assert.InRange(h1, 20f, 32f);
        Assert.True(h2 > h1 * 3f, $"{h2} vs {h1}");
        // The sum leaves no room for spacing or padding, so it relies on the group's defaults
        // adding none.
        Assert.Equal(h1 + h2, box.rectTransform.rect.height, 1);
        Assert.Equal(200f, longText.rectTransform.rect.width, 1);
    }
}
