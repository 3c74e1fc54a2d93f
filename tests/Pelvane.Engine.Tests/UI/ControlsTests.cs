/*
 * Operates sliders, toggles and dropdowns through simulated mouse and keyboard input and through
 * their properties, checking values, visuals and callbacks. Frames are run so that layout has
 * settled before pointer positions are worked out from screen rectangles. Within a test the steps
 * build on each other, so their order matters.
 */
using System.Numerics;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class ControlsTests : UiTestBase
{
    [Fact]
    public void SliderFollowsThePointerAndClamps()
    {
        Canvas c = Ui.Canvas();
        var seen = new List<float>();
        Slider s = Ui.Slider(c, 0, 100, 30, seen.Add).Place(AnchorPreset.BottomLeft, 100, 100, 428, 40);
        Host.Frame();
        Rect track = s.trackRect!.screenRect;
        // The last argument holds the button down, so the calls up to the one passing false form a
        // single drag. A quarter of a 0 to 100 track is 25.
        Mouse(track.x + track.width * 0.25f, 120, true);
        Assert.Equal(25f, s.value, 0);
        Mouse(track.x + track.width * 0.8f, 120, true);
        // The pointer is 300 px past the track's end, yet the drag still counts and the value
        // stops at 100.
        Mouse(track.xMax + 300, 120, true);
        Mouse(track.xMax + 300, 120, false);
        Assert.Equal(100f, s.value);
        Assert.Equal(100f, seen[^1]);
        s.value = -5;
        Assert.Equal(0f, s.value);
        // Whole numbers turn 42.6 into 43, which is 0.43 of the range and also the right anchor of
        // the fill.
        s.wholeNumbers = true;
        s.value = 42.6f;
        Assert.Equal(43f, s.value);
        Assert.Equal(0.43f, s.normalizedValue, 3);
        Assert.Equal(new Vector2(0.43f, 1f), s.fillRect!.anchorMax);
        int before = seen.Count;
        s.SetValueWithoutNotify(10);
        Assert.Equal(before, seen.Count);
    }

    [Fact]
    public void ToggleFlipsAndGroupsKeepOneOn()
    {
        Canvas c = Ui.Canvas();
        Toggle a = Ui.Toggle(c, "A", true).Place(AnchorPreset.BottomLeft, 0, 0, 200, 40);
        Toggle b = Ui.Toggle(c, "B").Place(AnchorPreset.BottomLeft, 0, 50, 200, 40);
        // Starts as null so that a callback that never ran differs from one that passed false.
        bool? last = null;
        b.onValueChanged.AddListener(v => last = v);
        Host.Frame();
        Click(Center(b));
        Assert.True(b.isOn);
        Assert.Equal(true, last);
        Assert.True(b.graphic!.gameObject.activeSelf);
        Click(Center(b));
        Assert.False(b.isOn);
        Assert.False(b.graphic.gameObject.activeSelf);

        // A is on and B is off when they join, so clicking B must also switch A off.
        ToggleGroup g = c.gameObject.AddComponent<ToggleGroup>();
        a.group = g;
        b.group = g;
        Click(Center(b));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Click(Center(b));
        Assert.True(b.isOn, "a group without switch-off keeps one on");
        Assert.Same(b, g.ActiveToggle());
    }

    [Fact]
    public void DropdownOpensChoosesAndCloses()
    {
        Canvas c = Ui.Canvas();
        int changed = -1;
        Dropdown d = Ui.Dropdown(c, new[] { "晴れ", "雨", "夜", "霧" }, 0, v => changed = v).Place(AnchorPreset.TopLeft, 100, -100, 300, 48);
        Host.Frame();
        Assert.Equal("晴れ", d.captionText!.text);
        Click(Center(d));
        Assert.True(d.isExpanded);
        // The list needs a frame of layout before an item's rectangle can be clicked.
        Host.Frame();
        GameObject item = GameObject.Find("Item 2")!;
        Assert.NotNull(item);
        Vector2 p = RectTransform.Of(item).screenRect.center;
        // Screen y grows upwards, so below means a smaller y.
        Assert.True(p.Y < RectTransform.Of(d.gameObject).screenRect.y, "the list opens below");
        Click(p);
        Assert.Equal(2, d.value);
        Assert.Equal(2, changed);
        Assert.Equal("夜", d.captionText.text);
        Assert.False(d.isExpanded);

        // Outside click closes without choosing; Escape closes too.
        Click(Center(d));
        Assert.True(d.isExpanded);
        // The dropdown spans x 100 to 400, so this point lies well to its right.
        Click(new Vector2(1200, 100));
        Assert.False(d.isExpanded);
        Assert.Equal(2, d.value);
        Click(Center(d));
        Assert.True(d.isExpanded);
        // The key is held for one frame and released for the next, so the press is seen once.
        In.Hold(KeyCode.Escape);
        Host.Frame();
        In.Release(KeyCode.Escape);
        Host.Frame();
        Assert.False(d.isExpanded);
        Assert.Equal(2, d.value);
    }

    [Fact]
    public void DropdownNearTheBottomOpensUpwards()
    {
        Canvas c = Ui.Canvas();
        Dropdown d = Ui.Dropdown(c, new[] { "a", "b", "c" }).Place(AnchorPreset.BottomLeft, 100, 20, 300, 48);
        Host.Frame();
        d.Show();
        Host.Frame();
        Vector2 p = RectTransform.Of(GameObject.Find("Item 0")!).screenRect.center;
        // The dropdown's top edge is at 20 + 48 = 68, so the first item must lie above it.
        Assert.True(p.Y > 68f);
        // Three options give indices 0 to 2, so 7 clamps to 2.
        d.value = 7;
        Assert.Equal(2, d.value);
    }
}
