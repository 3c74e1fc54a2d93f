using System.Numerics;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

/// <summary>Rows, columns and grids built with <see cref="Ui"/>, read back as screen rectangles (pixels, y up).</summary>
public class LayoutGroupTests : UiTestBase
{
    private static Rect R(Component c) => RectTransform.Of(c.gameObject).screenRect;

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    [Theory]
    // Window, then the canvas scale: 1280×720 is the reference; 800×600 scales by sqrt(0.625 · 0.8333).
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void AColumnAnchoredToTheWindowScalesWithIt(int w, int h)
    {
        Screen.SetSize(w, h);
        Canvas c = Ui.Canvas();
        // The right half of the window, 20 units in from its edges.
        VerticalLayoutGroup col = Ui.Column(c, 10f, new Padding(5f, 5f, 8f, 8f)).Anchors(0.5f, 0f, 1f, 1f).Margins(20f, 20f, 20f, 20f);
        Image a = Ui.Image(col).Height(40);
        Image hidden = Ui.Image(col).Height(500);
        hidden.gameObject.SetActive(false);
        Image b = Ui.Image(col).Height(60);
        Layout();

        float s = c.scaleFactor, cw = w / s, ch = h / s;
        float left = cw / 2f + 20f + 5f, width = cw / 2f - 40f - 10f, top = ch - 20f - 8f;
        AssertRect(new Rect(left * s, (top - 40f) * s, width * s, 40f * s), R(a));
        // The inactive child takes no room: b follows a by the spacing.
        AssertRect(new Rect(left * s, (top - 40f - 10f - 60f) * s, width * s, 60f * s), R(b));
    }

    [Theory]
    // Fixed-size children (neither expanded nor flexible) in a 500×100 row: where the leftover goes.
    [InlineData(TextAnchor.UpperLeft, 10f, 60f)]
    [InlineData(TextAnchor.MiddleCenter, 10f + 160f, 35f)]
    [InlineData(TextAnchor.LowerRight, 10f + 320f, 10f)]
    public void ChildAlignmentSharesOutTheLeftover(TextAnchor align, float firstX, float firstY)
    {
        Canvas c = Ui.Canvas();
        HorizontalLayoutGroup row = Ui.Row(c, 20f, new Padding(10f, 10f, 10f, 10f)).Place(AnchorPreset.BottomLeft, 0, 0, 500, 100).Align(align);
        row.childForceExpandHeight = false;
        Image a = Ui.Image(row).Width(100).Height(30);
        Image b = Ui.Image(row).Width(40).Height(30);
        Layout();
        // Inner 480 wide, children 100 + 20 + 40 = 160, so 320 over; inner 80 high, children 30 high.
        AssertRect(new Rect(firstX, firstY, 100, 30), R(a));
        AssertRect(new Rect(firstX + 120f, firstY, 40, 30), R(b));
    }

    [Fact]
    public void FlexibleWidthsShareTheRestAndShrinkTowardsTheirMinimum()
    {
        Canvas c = Ui.Canvas();
        HorizontalLayoutGroup row = Ui.Row(c, 10f).Place(AnchorPreset.BottomLeft, 0, 0, 600, 50);
        Image fixedPart = Ui.Image(row).Width(100);
        Image one = Ui.Image(row).Flexible(1);
        Image two = Ui.Image(row).Width(50).Flexible(2);
        Layout();
        // 600 − 100 − 50 − 20 = 430 spare: 1/3 and 2/3 of it.
        Assert.Equal(100f, R(fixedPart).width, 2);
        Assert.Equal(430f / 3f, R(one).width, 2);
        Assert.Equal(50f + 430f * 2f / 3f, R(two).width, 2);
        Assert.Equal(600f, R(two).xMax, 2);

        // Too narrow for the preferred widths: each gives up the same share of what it has above its minimum.
        row.Size(150, 50);
        fixedPart.MinSize(60);
        Layout();
        // Preferred 100 + 0 + 50 + 20 = 170 in 150: 20 short of 40 + 0 + 50 shrinkable.
        Assert.Equal(100f - 40f * 20f / 90f, R(fixedPart).width, 2);
        Assert.Equal(50f - 50f * 20f / 90f, R(two).width, 2);
        Assert.Equal(150f, R(two).xMax, 2);

        // Narrower than the minimum: the minimum holds.
        row.Size(40, 50);
        Layout();
        Assert.Equal(60f, R(fixedPart).width, 2);
    }

    [Fact]
    public void NestedGroupsGiveTheSameRectanglesWhateverTheWindowWasBefore()
    {
        Rect[] Build(bool resizeFirst)
        {
            Screen.SetSize(1280, 720);
            Canvas c = Ui.Canvas();
            VerticalLayoutGroup col = Ui.Column(c, 12f, new Padding(16f)).Anchors(0f, 0f, 0.5f, 1f);
            Button top = Ui.Button(col, "TOP").Height(60);
            HorizontalLayoutGroup pair = Ui.Row(col, 8f).Height(48);
            Button left = Ui.Button(pair, "LEFT").Flexible();
            Button right = Ui.Button(pair, "RIGHT").Flexible();
            Image rest = Ui.Panel(col).Flexible(0, 1);
            if (resizeFirst)
            {
                Screen.SetSize(1920, 1080);
                Layout();
                Host.Frame();
            }
            Screen.SetSize(800, 600);
            Layout();
            Rect[] rects = { R(top), R(left), R(right), R(rest) };
            c.gameObject.SetActive(false);
            return rects;
        }

        Rect[] fresh = Build(false), after = Build(true);
        for (int i = 0; i < fresh.Length; i++) AssertRect(fresh[i], after[i]);

        // 800×600: the canvas is 800/s wide; the column the left half of it.
        float s = MathF.Sqrt(800f / 1280f * (600f / 720f)), half = 400f / s, inner = half - 32f;
        Assert.Equal(inner * s, fresh[0].width, 1);
        Assert.Equal((inner - 8f) / 2f * s, fresh[1].width, 1);
        Assert.Equal(fresh[1].xMax + 8f * s, fresh[2].x, 1);
        Assert.Equal(16f * s, fresh[3].y, 1);
        Assert.Equal(600f / s - 16f - 60f - 12f - 48f - 12f - 16f, fresh[3].height / s, 1);
    }

    [Theory]
    // columns, grid width (canvas units), expected cell width; cells 100×40 and spacing 10×6, padding 5.
    [InlineData(3, 400, 100f)]   // room to spare: cells keep their size
    [InlineData(3, 250, 73.333f)] // 240 inside, 20 of spacing: 220 / 3
    [InlineData(2, 400, 100f)]
    public void AGridFillsRowsAndShrinksCellsToFit(int columns, float width, float cell)
    {
        Canvas c = Ui.Canvas();
        GridLayoutGroup grid = Ui.Grid(c, columns, new Vector2(100, 40), new Vector2(10, 6), new Padding(5f)).Place(AnchorPreset.TopLeft, 0, 0, width, 300);
        var items = new List<Image>();
        for (int i = 0; i < 6; i++) items.Add(Ui.Image(grid));
        Image skipped = Ui.Image(grid);
        skipped.gameObject.SetActive(false);
        items.Add(Ui.Image(grid));
        Layout();

        for (int i = 0; i < items.Count; i++)
        {
            int cx = i % columns, cy = i / columns;
            AssertRect(new Rect(5f + cx * (cell + 10f), 720f - 5f - cy * 46f - 40f, cell, 40f), R(items[i]));
        }
        // Its preferred size holds every cell at full size.
        int rows = (items.Count + columns - 1) / columns;
        Assert.Equal(10f + columns * 100f + (columns - 1) * 10f, grid.GetPreferredSize(0), 2);
        Assert.Equal(10f + rows * 40f + (rows - 1) * 6f, grid.GetPreferredSize(1), 2);
    }

    [Fact]
    public void AGridCentresItsCellsAndAPanelFitsItsColumn()
    {
        Canvas c = Ui.Canvas();
        GridLayoutGroup grid = Ui.Grid(c, 2, new Vector2(200, 100), new Vector2(20, 20)).Place(AnchorPreset.BottomLeft, 0, 0, 1000, 500).Align(TextAnchor.MiddleCenter);
        Image a = Ui.Image(grid), b = Ui.Image(grid), d = Ui.Image(grid);
        // A dialog as tall as its column, 20 + 50 + 10 + 30 + 20, on a background the column leaves out.
        VerticalLayoutGroup body = Ui.Column(c, 10f, new Padding(20f)).Place(AnchorPreset.TopRight, 0, 0, 300, 10).FitContent();
        Image background = Ui.Panel(body).IgnoreLayout();
        Ui.Text(body, "ひとこと", 20).Height(50);
        Image button = Ui.Image(body).Height(30);
        Layout();

        // 420 × 220 of cells in 1000 × 500: 290 in from the left, 140 down from the top.
        AssertRect(new Rect(290, 500 - 140 - 100, 200, 100), R(a));
        AssertRect(new Rect(510, 500 - 140 - 100, 200, 100), R(b));
        AssertRect(new Rect(290, 500 - 140 - 220, 200, 100), R(d));
        AssertRect(new Rect(1280 - 300, 720 - 130, 300, 130), R(background));
        AssertRect(new Rect(1280 - 300 + 20, 720 - 20 - 50 - 10 - 30, 260, 30), R(button));
    }
}
