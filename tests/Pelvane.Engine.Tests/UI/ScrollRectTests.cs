/*
 * Checks scrolling limits, dragging, inertia and clipping of ScrollRect. Most tests use the List
 * helper, which builds a 300×400 list and runs two frames so that sizes are settled before
 * anything is read; the last one assembles a horizontal view by hand. Positions written to the
 * content are corrected during the next frame, so each change is followed by Host.Frame() before
 * the check.
 */
using System.Numerics;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class ScrollRectTests : UiTestBase
{
    private ScrollRect List(int rows, float rowHeight = 40f)
    {
        Canvas c = Ui.Canvas();
        ScrollRect list = Ui.ScrollList(c, 0f).Place(AnchorPreset.BottomLeft, 0, 0, 300, 400);
        for (int i = 0; i < rows; i++) Ui.Text(Ui.Panel(list.content!, UiStyle.panelLight, 6, false).Height(rowHeight), $"{i + 1}. row");
        Host.Frames(2);
        return list;
    }

    [Fact]
    public void ContentIsClampedToTheViewport()
    {
        ScrollRect list = List(30);
        RectTransform content = list.content!;
        Assert.Equal(1200f, content.rect.height, 1);
        // 30 rows of 40 make 1200, less the 400 in view. Scrolling down moves the content up, so
        // its y runs from 0 at the top to 800 at the end, while the normalized position runs from
        // 1 to 0.
        Assert.Equal(800f, list.scrollRange.Y, 1);
        content.anchoredPosition = new Vector2(0, -500);
        Host.Frame();
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        Assert.Equal(1f, list.verticalNormalizedPosition, 3);
        content.anchoredPosition = new Vector2(0, 5000);
        Host.Frame();
        Assert.Equal(800f, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);
        list.verticalNormalizedPosition = 0.5f;
        Host.Frame();
        Assert.Equal(400f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void ShortContentSticksToTheTop()
    {
        // Three rows fill 120 of 400, so there is no range to scroll and the indicator is hidden.
        ScrollRect list = List(3);
        list.content!.anchoredPosition = new Vector2(0, 100);
        Host.Frame();
        Assert.Equal(0f, list.content.anchoredPosition.Y, 2);
        Assert.Equal(0f, list.scrollRange.Y);
        Assert.False(list.verticalIndicator!.gameObject.activeSelf);
    }

    [Fact]
    public void DragScrollsWithInertiaAndStopsAtTheEnd()
    {
        ScrollRect list = List(30);
        Mouse(150, 100, true);
        // Ten moves of 15 pixels, one after another, give the drag a speed to coast with; a single
        // jump would not resemble a drag.
        for (int i = 1; i <= 10; i++) Mouse(150, 100 + i * 15, true);
        Mouse(150, 250, false);
        float atRelease = list.content!.anchoredPosition.Y;
        Assert.True(atRelease > 100f);
        Host.Frames(10);
        Assert.True(list.content.anchoredPosition.Y > atRelease, "keeps coasting");
        Host.Frames(300);
        Assert.InRange(list.content.anchoredPosition.Y, 0f, 800f);
        Assert.Equal(Vector2.Zero, list.velocity);
        Assert.True(list.verticalIndicator!.gameObject.activeSelf);
    }

    [Fact]
    public void ChildrenOutsideTheViewportAreClippedInTheDrawList()
    {
        ScrollRect list = List(30);
        UiDrawList dl = UiSystem.BuildDrawList(1280, 720);
        Rect clip = dl.clipRects[0];
        // The clip rectangle is 10 narrower than the list's 300.
        Assert.Equal(new Rect(0, 720 - 400, 290, 400), clip);
        int inClip = 0;
        foreach (ref readonly UiDrawCommand c in dl.commands)
            if (c.clip == 0) inClip++;
        // Rows far below the view are culled: fewer commands than 30 rows would need.
        Assert.True(inClip < 30 * 9 + 30 * 8, $"{inClip}");
    }

    [Fact]
    public void HorizontalContentScrollsAndClamps()
    {
        Canvas c = Ui.Canvas();
        Image view = Ui.Image(c).Place(AnchorPreset.BottomLeft, 0, 0, 400, 100);
        view.gameObject.AddComponent<RectMask2D>();
        ScrollRect sr = view.gameObject.AddComponent<ScrollRect>();
        Image content = Ui.Image(view).Anchor(AnchorPreset.StretchLeft).Size(1000, 0);
        sr.content = content.rectTransform;
        sr.horizontal = true;
        sr.vertical = false;
        Host.Frames(2);
        // 1000 of content less 400 of view.
        Assert.Equal(600f, sr.scrollRange.X, 1);
        Mouse(300, 50, true);
        for (int i = 1; i <= 10; i++) Mouse(300 - i * 30, 50, true);
        Mouse(0, 50, false);
        // Dragging 300 pixels left covers half of the 600 range; the margin allows for some
        // difference either way.
        Assert.InRange(sr.horizontalNormalizedPosition, 0.4f, 0.6f);
        content.rectTransform.anchoredPosition = new System.Numerics.Vector2(-5000, 0);
        Host.Frame();
        // Horizontally 0 is the left end and 1 the right, reached when the content's x is clamped
        // to -600.
        Assert.Equal(1f, sr.horizontalNormalizedPosition, 3);
        sr.horizontalNormalizedPosition = 0f;
        Host.Frame();
        Assert.Equal(0f, content.rectTransform.anchoredPosition.X, 1);
    }
}
