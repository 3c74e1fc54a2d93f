/*
 * Checks how pointer input, from mouse, wheel and several fingers, is routed to buttons, scroll
 * lists and canvas groups. A test builds a small canvas with known rectangles, runs a frame, then
 * feeds positions and button states step by step and compares the events raised so far. Counter
 * gathers those events, and since its totals are never reset, later assertions include earlier
 * clicks. Positions have y going up from the bottom left of the screen. Order matters: objects are
 * created and a frame has run before the first pointer input, as hits depend on the placed
 * rectangles.
 */
using System.Numerics;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class EventRoutingTests : UiTestBase
{
    private sealed class Counter
    {
        /// <summary>
        /// Running totals since Wire was called. Tests compare them as tuples, so an unwanted extra
        /// event fails as surely as a missing one.
        /// </summary>
        public int clicks, presses, releases;

        /// <summary>
        /// Hands back the button it was given, so the call can wrap the expression that creates it.
        /// The listeners write to this instance; wiring two buttons to one Counter would add their
        /// events together.
        /// </summary>
        public Button Wire(Button b)
        {
            b.onClick.AddListener(() => clicks++);
            b.onPressed.AddListener(() => presses++);
            b.onReleased.AddListener(() => releases++);
            return b;
        }
    }

    /// <summary>
    /// The id ties a touch to the same finger across frames. The default phase is Stationary even
    /// for a finger that has just landed, so a press has to be recognised by a new id and not by a
    /// Began phase.
    /// </summary>
    private static Touch Finger(int id, Vector2 p, TouchPhase phase = TouchPhase.Stationary) => new() { fingerId = id, position = p, phase = phase };

    [Fact]
    public void PressReleaseAndClick()
    {
        Canvas c = Ui.Canvas();
        var n = new Counter();
        Button b = n.Wire(Ui.Button(c, "GO").Place(AnchorPreset.BottomLeft, 100, 100, 200, 80));
        Host.Frame();
        // The centre of the button: 100 + 200 / 2 = 200 and 100 + 80 / 2 = 140.
        Vector2 p = new(200, 140);
        Mouse(p.X, p.Y, false);
        Assert.True(UiSystem.PointerOverUi);
        Assert.True(UiSystem.IsPointerOverGameObject());
        Mouse(p.X, p.Y, true);
        // The press is raised as the button goes down; the click has to wait for the release over
        // the same button.
        Assert.Equal((0, 1, 0), (n.clicks, n.presses, n.releases));
        Assert.True(b.isPressed);
        Mouse(p.X, p.Y, false);
        Assert.Equal((1, 1, 1), (n.clicks, n.presses, n.releases));
        Assert.False(b.isPressed);

        // Well outside the button, which spans 100 to 300 across and 100 to 180 up.
        Mouse(900, 600, false);
        Assert.False(UiSystem.PointerOverUi);
        Assert.False(UiSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void ReleasingOutsideStillReleasesButDoesNotClick()
    {
        Canvas c = Ui.Canvas();
        var n = new Counter();
        n.Wire(Ui.Button(c, "LEFT").Place(AnchorPreset.BottomLeft, 0, 0, 200, 200));
        Host.Frame();
        Mouse(100, 100, true);
        // The mouse is still held but has left the 200 by 200 square. The button keeps the
        // pointer, so no release is due yet.
        Mouse(600, 500, true);
        Assert.Equal(0, n.releases);
        Assert.True(UiSystem.PointerOverUi, "a pointer pressing on the UI counts as over it even when it wandered off");
        Mouse(600, 500, false);
        Assert.Equal((0, 1, 1), (n.clicks, n.presses, n.releases));
        Assert.True(UiSystem.PointerOverUi, "the release frame still belongs to the UI");
        // A second frame with the mouse up is needed: the release frame still counts as over the
        // UI, and only this one lets go of it.
        Mouse(600, 500, false);
        Assert.False(UiSystem.PointerOverUi);
    }

    [Fact]
    public void TwoFingersHoldTwoButtonsAtOnce()
    {
        Canvas c = Ui.Canvas();
        var left = new Counter();
        var right = new Counter();
        Button lb = left.Wire(Ui.Button(c, "◀").Place(AnchorPreset.BottomLeft, 0, 0, 200, 200));
        Button rb = right.Wire(Ui.Button(c, "▶").Place(AnchorPreset.BottomRight, 0, 0, 200, 200));
        Host.Frame();
        // Fingers are added one frame apart, so the second press arrives while the first button is
        // already held.
        In.Touches(Finger(3, new Vector2(100, 100)));
        Host.Frame();
        In.Touches(Finger(3, new Vector2(100, 100)), Finger(7, new Vector2(1180, 100)));
        Host.Frame();
        Assert.True(lb.isPressed && rb.isPressed);
        Assert.Equal((1, 1), (left.presses, right.presses));
        // The left finger slides off and lifts; the right one keeps holding.
        In.Touches(Finger(3, new Vector2(500, 300)), Finger(7, new Vector2(1180, 100)));
        Host.Frame();
        // Finger 3 lifts by being absent from the list, without an Ended phase. It was last seen
        // at 500, 300, outside its button, so this gives a release and no click.
        In.Touches(Finger(7, new Vector2(1180, 100)));
        Host.Frame();
        Assert.Equal(1, left.releases);
        Assert.Equal(0, left.clicks);
        Assert.True(rb.isPressed);
        Assert.Equal(0, right.releases);
        // Finger 7 lifts the other way, with an Ended phase and then an empty list. The two frames
        // together must give one release and one click, not two.
        In.Touches(Finger(7, new Vector2(1180, 100), TouchPhase.Ended));
        Host.Frame();
        In.Touches();
        Host.Frame();
        Assert.Equal((1, 1, 1), (right.clicks, right.presses, right.releases));
    }

    [Fact]
    public void TwoFingersOnOneButtonPressOnceReleaseOnce()
    {
        Canvas c = Ui.Canvas();
        var n = new Counter();
        n.Wire(Ui.Button(c, "GAS").Place(AnchorPreset.BottomLeft, 0, 0, 400, 400));
        Host.Frame();
        In.Touches(Finger(1, new Vector2(100, 100)));
        Host.Frame();
        In.Touches(Finger(1, new Vector2(100, 100)), Finger(2, new Vector2(300, 300)));
        Host.Frame();
        // The finger that pressed first is gone, but finger 2 still rests on the button. The
        // release is due only when the last finger leaves.
        In.Touches(Finger(2, new Vector2(300, 300)));
        Host.Frame();
        Assert.Equal((1, 0), (n.presses, n.releases));
        In.Touches();
        Host.Frame();
        Assert.Equal((1, 1), (n.presses, n.releases));
    }

    [Fact]
    public void TopmostWinsAcrossCanvasesAndSiblings()
    {
        Canvas back = Ui.Canvas("Back", 0);
        Canvas front = Ui.Canvas("Front", 10);
        var a = new Counter();
        var b = new Counter();
        var s = new Counter();
        a.Wire(Ui.Button(front, "A").Place(AnchorPreset.BottomLeft, 0, 0, 300, 300));
        b.Wire(Ui.Button(back, "B").Place(AnchorPreset.BottomLeft, 0, 0, 300, 300));
        // Shares its rectangle and canvas with the button made next. The later sibling lies on
        // top, so this one must get no click.
        Button under = s.Wire(Ui.Button(back, "Under").Place(AnchorPreset.BottomLeft, 400, 0, 300, 300));
        var overSibling = new Counter();
        overSibling.Wire(Ui.Button(back, "Over").Place(AnchorPreset.BottomLeft, 400, 0, 300, 300));
        Host.Frame();
        Click(new Vector2(100, 100));
        Click(new Vector2(500, 100));
        Assert.Equal((1, 0), (a.clicks, b.clicks));
        Assert.Equal((0, 1), (s.clicks, overSibling.clicks));
        // Raising the back canvas flips it.
        back.sortingOrder = 20;
        Host.Frame();
        Click(new Vector2(100, 100));
        // Totals carry over: the front button keeps its 1 from the first click, and the back one
        // gains its 1 now that its order of 20 beats 10.
        Assert.Equal((1, 1), (a.clicks, b.clicks));
        _ = under;
    }

    [Fact]
    public void CanvasGroupBlocksAndDisablesInteraction()
    {
        Canvas c = Ui.Canvas();
        var under = new Counter();
        var top = new Counter();
        under.Wire(Ui.Button(c, "Under").Place(AnchorPreset.BottomLeft, 0, 0, 300, 300));
        Image overlay = Ui.Panel(c).Place(AnchorPreset.BottomLeft, 0, 0, 300, 300);
        Button inGroup = top.Wire(Ui.Button(overlay, "Top"));
        // The group sits on the overlay, so its settings reach the button inside it, while the
        // button underneath belongs to no group.
        CanvasGroup g = overlay.gameObject.AddComponent<CanvasGroup>();
        Host.Frame();
        Click(new Vector2(100, 100));
        Assert.Equal((0, 1), (under.clicks, top.clicks));

        // Not interactable still means in the way: the click is swallowed and neither count moves.
        g.interactable = false;
        Host.Frame();
        Click(new Vector2(100, 100));
        Assert.Equal((0, 1), (under.clicks, top.clicks));
        Assert.False(inGroup.IsInteractable());

        // With raycasts let through, the same click falls to the button underneath although the
        // overlay is still drawn.
        g.blocksRaycasts = false;
        Host.Frame();
        Click(new Vector2(100, 100));
        Assert.Equal((1, 1), (under.clicks, top.clicks));

        g.alpha = 0.25f;
        UiDrawList list = UiSystem.BuildDrawList(1280, 720);
        bool anyFaded = false;
        // Looks for a colour whose alpha was scaled down to 0.25, with 0.01 to spare for rounding.
        // Fully transparent commands are left out, as they would prove nothing.
        foreach (ref readonly UiDrawCommand cmd in list.commands) if (cmd.color.a > 0f && cmd.color.a <= 0.26f) anyFaded = true;
        Assert.True(anyFaded);
    }

    [Fact]
    public void ClippedPartsOfAListAreNotHit()
    {
        Canvas c = Ui.Canvas();
        ScrollRect list = Ui.ScrollList(c).Place(AnchorPreset.BottomLeft, 0, 0, 300, 200);
        var counters = new List<Counter>();
        for (int i = 0; i < 10; i++)
        {
            var n = new Counter();
            counters.Add(n);
            n.Wire(Ui.Button(list.content!, "row " + i).Height(50));
        }
        var behind = new Counter();
        // Spans -400 to 200 upwards, so it lies under the place where the clipped row ends up, and
        // as first sibling it is beneath the list.
        Button back = behind.Wire(Ui.Button(c, "Behind").Place(AnchorPreset.BottomLeft, 0, -400, 300, 600));
        back.transform.SetAsFirstSibling();
        Host.Frame();
        Host.Frame();
        // Row 5 lies below the viewport (y < 0 on screen is off; rows 4.. are clipped at y < 0). Pick a row
        // whose rectangle is inside the screen but outside the viewport: move the list up first.
        list.rectTransform.anchoredPosition = new Vector2(0, 300);
        Host.Frame();
        RectTransform row6 = list.content!.transform.GetChild(6).gameObject.GetComponent<RectTransform>()!;
        // The list now covers 300 to 500 upwards. With rows of 50 and no gaps, row 6 would be
        // centred at 500 - 6 * 50 - 25 = 175: on the screen, below the viewport, and over the
        // button behind.
        Vector2 p = row6.screenRect.center;
        Assert.True(p.Y < 300f && p.Y > 0f);
        Assert.NotSame(row6.gameObject, UiSystem.RaycastObject(p));
        Click(p);
        Assert.Equal(0, counters[6].clicks);
        Assert.Equal(1, behind.clicks);
        // Draw list: rows outside the viewport are culled or clipped.
        UiDrawList dl = UiSystem.BuildDrawList(1280, 720);
        Assert.True(dl.clipRects.Count >= 1);
    }

    [Fact]
    public void DraggingAListCancelsTheRowClickAndReleasesIt()
    {
        Canvas c = Ui.Canvas();
        ScrollRect list = Ui.ScrollList(c).Place(AnchorPreset.BottomLeft, 0, 0, 300, 300);
        var n = new Counter();
        for (int i = 0; i < 20; i++)
        {
            Button b = Ui.Button(list.content!, "row " + i).Height(50);
            if (i == 1) n.Wire(b);
        }
        Host.Frames(2);
        Vector2 p = list.content!.transform.GetChild(1).GetComponent<RectTransform>()!.screenRect.center;
        Mouse(p.X, p.Y, true);
        Assert.Equal(1, n.presses);
        // Moves up to 60 units in steps of 10 with the mouse held. Once this counts as a drag the
        // list takes over, so the row is released before the mouse is.
        for (int k = 1; k <= 6; k++) Mouse(p.X, p.Y + k * 10, true);
        Assert.Equal(1, n.releases);
        Mouse(p.X, p.Y + 60, false);
        Assert.Equal(0, n.clicks);
        // The limit is 20 units under the 60 dragged, so the content need not follow from the very
        // first unit.
        Assert.True(list.content.anchoredPosition.Y > 40f, $"content moved {list.content.anchoredPosition.Y}");
    }

    [Fact]
    public void HoverTintsAndDisabledButtonsIgnorePresses()
    {
        Canvas c = Ui.Canvas();
        var n = new Counter();
        Button b = n.Wire(Ui.Button(c, "X").Place(AnchorPreset.BottomLeft, 0, 0, 100, 100));
        Host.Frame();
        Mouse(50, 50, false);
        // Lets the tint change run for a while before it is measured, as it is again after the
        // button is disabled.
        Host.Frames(20);
        Assert.True(b.isHovered);
        Assert.True(b.targetGraphic!.transitionTint.r > 1.05f);
        b.interactable = false;
        Mouse(50, 50, true);
        Mouse(50, 50, false);
        Assert.Equal((0, 0), (n.clicks, n.presses));
        Host.Frames(20);
        Assert.True(b.targetGraphic.transitionTint.a < 0.9f);
    }

    [Fact]
    public void ButtonDisabledWhileHeldReleases()
    {
        Canvas c = Ui.Canvas();
        var n = new Counter();
        Button b = n.Wire(Ui.Button(c, "STEER").Place(AnchorPreset.BottomLeft, 0, 0, 100, 100));
        Host.Frame();
        Mouse(50, 50, true);
        b.gameObject.SetActive(false);
        // No frame runs after SetActive, so the release must be raised during that call. Otherwise
        // a held control would stay pressed once its button is gone.
        Assert.Equal((1, 1), (n.presses, n.releases));
        Mouse(50, 50, false);
        Assert.Equal(1, n.releases);
    }

    [Fact]
    public void WheelScrollsTheListUnderTheMouse()
    {
        Canvas c = Ui.Canvas();
        ScrollRect list = Ui.ScrollList(c).Place(AnchorPreset.BottomLeft, 0, 0, 300, 300);
        for (int i = 0; i < 30; i++) Ui.Image(list.content!).Height(40);
        Host.Frames(2);
        // Two wheel steps down move the content by 120, which is 60 a step. Thirty rows of 40 make
        // at least 1200 in a view of 300, so the end of the list does not cut the movement short.
        In.Mouse(new Vector2(150, 150), false).Wheel(-2f);
        Host.Frame();
        Host.Frame();
        Assert.Equal(120f, list.content!.anchoredPosition.Y, 1);
    }
}
