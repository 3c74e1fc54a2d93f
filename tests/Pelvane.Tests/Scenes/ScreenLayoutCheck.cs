using Pelvane.Engine;
using Pelvane.Engine.UI;
using Xunit;

namespace Pelvane.Tests.Scenes;

/// <summary>
/// Checks a laid-out screen: every control and text inside the window, none over another, no text cut short by its
/// box. Extra rectangles (a camera's viewport drawn over the scene, say) take part in the overlap check.
/// </summary>
internal static class ScreenLayoutCheck
{
    /// <summary>The active controls and texts with something to show under <paramref name="canvas"/>.</summary>
    public static List<Component> Items(Canvas canvas) => canvas.GetComponentsInChildren<Component>()
        .Where(c => c is Selectable || c is Text { text.Length: > 0 })
        .Where(c => RectTransform.Of(c.gameObject).isLaidOut && c.gameObject.activeInHierarchy)
        .ToList();

    public static void Assert(IReadOnlyList<Component> items, int width, int height, params (string name, Rect rect)[] extra)
    {
        Xunit.Assert.NotEmpty(items);
        var window = new Rect(0, 0, width, height);
        var boxes = new List<(string name, Rect rect, Transform? transform)>();
        foreach (Component c in items)
        {
            Rect r = RectTransform.Of(c.gameObject).screenRect;
            Xunit.Assert.True(Inside(r, window), $"{Path(c)} {r} leaves the {width}×{height} window");
            if (c is Text t && t.GetComponentInParent<InputField>() is null)
            {
                RectTransform rt = t.rectTransform;
                Xunit.Assert.True(t.GetPreferredHeight(rt.rect.width) <= rt.rect.height + 1f, $"{Path(c)} \"{t.text}\" is cut off: {t.GetPreferredHeight(rt.rect.width)} in {rt.rect.height}");
                if (t.horizontalOverflow == HorizontalWrapMode.Overflow)
                    Xunit.Assert.True(t.preferredWidth <= rt.rect.width + 1f, $"{Path(c)} \"{t.text}\" runs out of its box: {t.preferredWidth} in {rt.rect.width}");
            }
            boxes.Add((Path(c), r, c.transform));
        }
        foreach (var (name, rect) in extra) boxes.Add((name, rect, null));
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
        {
            var (na, ra, ta) = boxes[i];
            var (nb, rb, tb) = boxes[j];
            // A button's label lies on its button.
            if (ta is not null && tb is not null && (ta.IsChildOf(tb) || tb.IsChildOf(ta))) continue;
            Xunit.Assert.False(Overlap(ra, rb), $"{na} {ra} overlaps {nb} {rb} at {width}×{height}");
        }
    }

    private static bool Inside(Rect r, Rect w) => r.xMin >= w.xMin - 0.5f && r.yMin >= w.yMin - 0.5f && r.xMax <= w.xMax + 0.5f && r.yMax <= w.yMax + 0.5f;

    private static bool Overlap(Rect a, Rect b)
        => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > 0.5f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > 0.5f;

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (Transform? t = c.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names) + ":" + c.GetType().Name;
    }
}
