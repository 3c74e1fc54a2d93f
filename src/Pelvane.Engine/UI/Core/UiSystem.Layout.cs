/*
 * Turns the canvas hierarchy into screen rectangles and fills the lists Elements, ClipRects and
 * Controllers. UpdateLayout refreshes the root canvases, then runs Pass, which starts Visit at
 * each root to walk its objects depth first. Visit places the children from their parent's
 * rectangle and hands down scale, alpha, group flags, clip and rotation. Pass rebuilds the three
 * lists from scratch, so an index into them holds only until the next pass. Layout controllers run
 * after the first pass and can cause up to two more.
 */
using System.Numerics;

namespace Pelvane.Engine.UI;

public static partial class UiSystem
{
    /// <summary>Lays out every canvas for a screen of the given size (done each frame; call it to read rects at once).</summary>
    public static void UpdateLayout(int screenWidth, int screenHeight)
    {
        // At least one pixel each way, which keeps a zero screen size out of the scale and canvas
        // size computed in Pass.
        _screenW = Math.Max(1, screenWidth);
        _screenH = Math.Max(1, screenHeight);
        RefreshRoots();
        Pass();
        if (Controllers.Count > 0)
        {
            // Layout controllers: children before parents (reverse of the depth-first order), twice so sizes
            // that depend on widths settle in one frame.
            for (int round = 0; round < 2; round++)
            {
                long before = RectTransform.changeCount;
                for (int i = Controllers.Count - 1; i >= 0; i--)
                {
                    try
                    {
                        Controllers[i].DoLayout();
                    }
                    catch (Exception e)
                    {
                        // A controller that throws is logged and the others still run.
                        Log.Exception(e, $"layout of {Controllers[i].name}");
                    }
                }
                // Nothing moved: the rectangles of the last pass stand.
                if (RectTransform.changeCount == before) break;
                // Walks everything again so that the controllers' changes reach the screen
                // rectangles. It also refills Controllers, so it must stay outside the loop over
                // that list.
                Pass();
            }
        }
    }

    /// <summary>Lays out with the current screen size.</summary>
    public static void UpdateLayout() => UpdateLayout(Screen.width, Screen.height);

    /// <summary>
    /// Sorting waits for the dirty flag, but Roots is rebuilt on each call because showing, hiding
    /// or reparenting a canvas need not set that flag here. A canvas with another canvas above it
    /// is no root: Visit reaches it as an ordinary child, with the root as its canvas.
    /// </summary>
    private static void RefreshRoots()
    {
        if (_canvasOrderDirty)
        {
            Canvases.RemoveAll(c => c.IsDestroyed);
            // List.Sort does not keep the order of equal items, so sequence settles ties in
            // sortingOrder.
            Canvases.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.sequence.CompareTo(b.sequence));
            _canvasOrderDirty = false;
        }
        Roots.Clear();
        foreach (Canvas c in Canvases)
        {
            if (!c.IsShown) continue;
            Transform? p = c.transform.parent;
            if (p is not null && p.gameObject.GetComponentInParent<Canvas>() is not null) continue;
            Roots.Add(c);
        }
    }

    private static void Pass()
    {
        LayoutFrame++;
        Elements.Clear();
        ClipRects.Clear();
        Controllers.Clear();
        foreach (Canvas c in Roots)
        {
            float s = c.ComputeScale(_screenW, _screenH);
            c.scaleFactor = s;
            // The canvas size is in canvas units: a 1920 by 1080 screen at scale 1.5 gives 1280 by
            // 720.
            var csize = new Vector2(_screenW / s, _screenH / s);
            c.size = csize;
            RectTransform rt = c.rectTransform;
            var r = new Rect(0f, 0f, csize.X, csize.Y);
            rt.layoutRect = r;
            // Same size, but measured from the pivot: with pivot (0.5, 0.5), 1280 by 720 starts at
            // (-640, -360).
            rt.rect = new Rect(-rt.pivot.X * r.width, -rt.pivot.Y * r.height, r.width, r.height);
            rt.screenRect = new Rect(0f, 0f, _screenW, _screenH);
            rt.pixelScale = new Vector2(s, s);
            rt.layoutFrame = LayoutFrame;
            rt.canvas = c;
            rt.rotation = 0f;
            Visit(c.gameObject, rt, r, new Affine(s, s, 0f, 0f), 1f, true, true, -1, c, 0f, true);
        }
    }

    /// <summary>
    /// Scale and offset from a parent's frame to screen pixels. Rotation is not part of it; Visit
    /// passes that down as a separate angle, so screen rectangles are those of the unrotated
    /// layout.
    /// </summary>
    private readonly record struct Affine(float sx, float sy, float tx, float ty)
    {
        public Vector2 Apply(Vector2 p) => new(p.X * sx + tx, p.Y * sy + ty);
    }

    /// <summary>
    /// Expects layout in the parent's frame and map to lead from that frame to the screen, with
    /// this object's own scale already in it. The caller must have set rt's rectangles, canvas and
    /// layoutFrame; the group values, clip index and, below the root, screenRect are set here.
    /// </summary>
    private static void Visit(GameObject go, RectTransform rt, Rect layout, Affine map, float alpha, bool interactable, bool blocks, int clip, Canvas canvas, float rotation, bool isRoot)
    {
        // Components of this object, in one pass.
        CanvasGroup? group = null;
        RectMask2D? mask = null;
        IReadOnlyList<Component> comps = go.Components;
        // Groups and masks are gathered before any graphic is added, since they apply to this
        // object's graphics whatever the component order.
        for (int ci = 0; ci < comps.Count; ci++)
        {
            Component comp = comps[ci];
            if (comp.destroyed) continue;
            switch (comp)
            {
                case CanvasGroup g when g.enabled:
                    group = g;
                    break;
                case RectMask2D m when m.enabled:
                    mask = m;
                    break;
                case LayoutController lc when lc.enabled:
                    Controllers.Add(lc);
                    break;
            }
        }
        if (group is not null)
        {
            // Parent alpha 0.5 and own alpha 0.5 give 0.25; with ignoreParentGroups the result is
            // 0.5, and both flags start afresh too.
            if (group.ignoreParentGroups) { alpha = group.alpha; interactable = group.interactable; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; interactable &= group.interactable; blocks &= group.blocksRaycasts; }
        }
        rt.groupAlpha = alpha;
        rt.groupInteractable = interactable;
        rt.groupBlocksRaycasts = blocks;
        rt.clipIndex = clip;

        Vector2 a = map.Apply(new Vector2(layout.x, layout.y)), b = map.Apply(new Vector2(layout.xMax, layout.yMax));
        // A negative scale swaps the mapped corners, so the smaller and larger values are picked
        // again.
        var screen = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        if (!isRoot) rt.screenRect = screen;
        else screen = rt.screenRect;

        // A mask clips its own graphics and everything below it.
        if (mask is not null)
        {
            // Padding is in canvas units: 4 at scale 1.5 takes 6 pixels off each side.
            float pad = mask.padding * MathF.Abs(map.sx);
            Rect m = Rect.MinMaxRect(screen.xMin + pad, screen.yMin + pad, screen.xMax - pad, screen.yMax - pad);
            // Cutting with the enclosing clip here means one index is enough for any depth of
            // nested masks.
            if (clip >= 0) m = Intersect(m, ClipRects[clip]);
            ClipRects.Add(m);
            clip = ClipRects.Count - 1;
            rt.clipIndex = clip;
        }
        int childClip = clip;

        // Graphics are added before the children are visited, so Elements runs in drawing order:
        // parents first, later siblings after earlier ones.
        for (int ci = 0; ci < comps.Count; ci++)
        {
            if (comps[ci] is Graphic gr && !gr.destroyed && gr.enabled)
            {
                Elements.Add(new Element { graphic = gr, rt = rt, screen = screen, clip = clip, blocks = blocks, alpha = alpha });
            }
        }


        Transform tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            GameObject child = tr.GetChild(i).gameObject;
            // An inactive child is skipped with its whole subtree and keeps the layoutFrame of an
            // older pass.
            if (!child.activeSelf || child.destroyed) continue;
            RectTransform? crt = child.GetComponent<RectTransform>();
            if (crt is null)
            {
                // Plain objects pass their parent's rectangle through.
                crt = RectTransform.Of(child);
                crt.anchorMin = Vector2.Zero;
                crt.anchorMax = Vector2.One;
                crt.sizeDelta = Vector2.Zero;
            }
            Rect local = new(0f, 0f, layout.width, layout.height);
            Rect cr = crt.ComputeRect(local);
            // Into this object's frame: layout rectangles are relative to the parent's lower-left corner.
            Vector3 ls = child.transform.localScale;
            // The pivot in the parent's frame: x 10, width 100 and pivot 0.5 give 60.
            Vector2 pivotLocal = new(cr.x + crt.pivot.X * cr.width, cr.y + crt.pivot.Y * cr.height);
            // Child frame origin is this rectangle's lower-left corner.
            Affine parentFrame = new(map.sx, map.sy, map.tx + layout.x * map.sx, map.ty + layout.y * map.sy);
            Affine childMap = parentFrame;
            if (ls.X != 1f || ls.Y != 1f)
            {
                // Scale about the pivot: p' = pivot + (p - pivot) * s, then the parent frame.
                float sx = ls.X, sy = ls.Y;
                // With that pivot at 60, a scale of 2 and a parent frame of scale 1 without
                // offset, the offset is 60 - 120 = -60. The edges 10 and 110 land on -40 and 160,
                // and 60 stays put.
                childMap = new Affine(parentFrame.sx * sx, parentFrame.sy * sy,
                    parentFrame.tx + parentFrame.sx * (pivotLocal.X - pivotLocal.X * sx),
                    parentFrame.ty + parentFrame.sy * (pivotLocal.Y - pivotLocal.Y * sy));
            }
            crt.layoutRect = cr;
            crt.rect = new Rect(-crt.pivot.X * cr.width, -crt.pivot.Y * cr.height, cr.width, cr.height);
            crt.pixelScale = new Vector2(MathF.Abs(childMap.sx), MathF.Abs(childMap.sy));
            crt.layoutFrame = LayoutFrame;
            crt.canvas = canvas;
            float rz = child.transform.localRotation == Quaternion.Identity ? 0f : child.transform.localEulerAngles.Z;
            crt.rotation = rotation + rz;
            Visit(child, crt, cr, childMap, alpha, interactable, blocks, childClip, canvas, crt.rotation, false);
        }
    }

    /// <summary>
    /// Rectangles that do not meet give one of zero size, not a negative one: x spans 0..10 and
    /// 20..30 yield 20..20.
    /// </summary>
    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
