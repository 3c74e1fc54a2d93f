/*
 * Turns the laid-out elements into a draw list, in list order so that later ones land on top.
 * After the layout pass each element selects its clip, is dropped if it lies outside it, and has
 * its graphic add itself through Populate. Layout rectangles have y up and the draw list has y
 * down, so they are flipped against the screen height on the way.
 */
namespace Pelvane.Engine.UI;

public static partial class UiSystem
{
    /// <summary>Lays out and builds this frame's draw list for a screen of the given size.</summary>
    public static UiDrawList BuildDrawList(int screenWidth, int screenHeight)
    {
        UpdateLayout(screenWidth, screenHeight);
        UiDrawList list = DrawList;
        list.Clear();
        float h = _screenH;
        // Matches no clip index (-1 already means unclipped), so the first element drawn sets
        // currentClip.
        int lastClip = -2;
        Span<int> clipMap = ClipRects.Count <= 256 ? stackalloc int[ClipRects.Count] : new int[ClipRects.Count];
        // Maps a layout clip index to its index in the draw list; -1 means not added yet, so a
        // clip is added once, on first use.
        clipMap.Fill(-1);
        foreach (Element e in Elements)
        {
            if (e.graphic.destroyed || !e.graphic.enabled) continue;
            if (e.clip != lastClip)
            {
                if (e.clip < 0) list.currentClip = -1;
                else
                {
                    if (clipMap[e.clip] < 0)
                    {
                        Rect c = ClipRects[e.clip];
                        // The top edge becomes the y: with h = 720, a clip from y 100 to 150
                        // starts at 570.
                        clipMap[e.clip] = list.AddClip(new Rect(c.x, h - c.yMax, c.width, c.height));
                    }
                    list.currentClip = clipMap[e.clip];
                }
                lastClip = e.clip;
            }
            Rect s = e.screen;
            if (e.clip >= 0)
            {
                Rect c = ClipRects[e.clip];
                // Culled when out of the clip; texts may overflow their box a little, so they get a margin.
                Rect test = e.graphic is Text ? new Rect(s.x - s.height, s.y - s.height, s.width + 2f * s.height, s.height * 3f) : s;
                if (!c.Overlaps(test)) continue;
                if (c.width <= 0f || c.height <= 0f) continue;
            }
            RectTransform rt = e.rt;
            float px = s.x + rt.pivot.X * s.width, py = h - (s.y + rt.pivot.Y * s.height);
            var ctx = new UiDrawContext(s.x, h - s.yMax, s.width, s.height, e.alpha, rt.pixelScale.Y, -rt.rotation, px, py);
            try
            {
                e.graphic.Populate(list, ctx);
            }
            catch (Exception ex)
            {
                // A graphic that throws is logged and the rest still draw.
                Log.Exception(ex, $"drawing {e.graphic.name}");
            }
        }
        if (navigating && navigation && selected is { } sel && sel.rectTransform.isLaidOut && sel.IsShown)
        {
            // The navigation frame: a rounded outline around the selected control, on top of everything.
            list.currentClip = -1;
            Rect r = sel.rectTransform.screenRect;
            float scale = sel.rectTransform.pixelScale.Y, pad = 4f * scale;
            // Pulses the outline's alpha between 0.5 and 1, about once a second.
            float t = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 6f);
            list.Sliced(UiTextures.RoundedThickOutline, r.x - pad, h - r.yMax - pad, r.width + pad * 2f, r.height + pad * 2f,
                UiTextures.RoundedBorder, (UiStyle.controlRadius + 4f) * scale / UiTextures.RoundedRadius, UiStyle.accentAlt.WithAlpha(t), false);
        }
        return list;
    }
}
