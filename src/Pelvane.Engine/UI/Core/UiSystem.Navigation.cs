using System.Numerics;

namespace Pelvane.Engine.UI;

public static partial class UiSystem
{
    private static Vector2 _lastMouse;
    private static int _navDir = -1;
    private static float _navNext;
    private static readonly List<Selectable> NavScratch = new();

    /// <summary>
    /// Keyboard and controller navigation of menus: arrows, W/A/S/D, the d-pad or the stick move between controls,
    /// Submit (Enter, the controller's A or Start) presses the selected one, Cancel (Escape, B, Back) closes the
    /// top popup. Off by default (the arrows steer the car); menu scenes turn it on.
    /// </summary>
    public static bool navigation { get; set; }

    /// <summary>True while the player moves through the menu with keys or a controller (the selected control is outlined);
    /// moving the mouse ends it.</summary>
    public static bool navigating { get; private set; }

    /// <summary>The control navigation is on, or null.</summary>
    public static Selectable? selected => _selected is not null && !_selected.IsDestroyed ? _selected : null;

    /// <summary>Puts navigation on a control (the first control of a menu, for example).</summary>
    public static void Select(Selectable? s)
    {
        _selected = s;
        if (s is not null && navigation) navigating = true;
    }

    /// <summary>
    /// Moves navigation's place to a control without showing it: the next arrow press shows it there (a window
    /// that opens hands its main button the focus, whether the player uses keys or the mouse).
    /// </summary>
    public static void Focus(Selectable? s) => _selected = s;

    private static void Navigate()
    {
        Vector3 m3 = Input.mousePosition;
        var mouse = new Vector2(m3.X, m3.Y);
        if ((mouse - _lastMouse).LengthSquared() > 4f) navigating = false;
        _lastMouse = mouse;

        // A direction from the arrows, W/A/S/D, the d-pad or the stick, repeating while held.
        float h = Input.GetAxisRaw("Horizontal"), v = Input.GetAxisRaw("Vertical");
        if (!Input.GameKeysEnabled)
        {
            h = (Input.KeyHeldIgnoringFocus(KeyCode.RightArrow) ? 1f : 0f) - (Input.KeyHeldIgnoringFocus(KeyCode.LeftArrow) ? 1f : 0f);
            v = (Input.KeyHeldIgnoringFocus(KeyCode.UpArrow) ? 1f : 0f) - (Input.KeyHeldIgnoringFocus(KeyCode.DownArrow) ? 1f : 0f);
        }
        int dir = MathF.Abs(h) >= 0.5f && MathF.Abs(h) >= MathF.Abs(v) ? (h > 0f ? 0 : 2) : MathF.Abs(v) >= 0.5f ? (v > 0f ? 1 : 3) : -1;
        bool step = false;
        float now = Time.unscaledTime;
        if (dir != _navDir)
        {
            _navDir = dir;
            step = dir >= 0;
            _navNext = now + 0.4f;
        }
        else if (dir >= 0 && now >= _navNext)
        {
            step = true;
            _navNext = now + 0.12f;
        }

        Selectable? cur = selected;
        if (cur is not null && (!cur.IsShown || !cur.IsInteractable() || !cur.rectTransform.isLaidOut)) cur = _selected = null;
        if (step)
        {
            bool wasNavigating = navigating;
            navigating = true;
            if (cur is null)
            {
                _selected = FirstSelectable();
                return;
            }
            // The first key press after the mouse only shows where navigation is.
            if (!wasNavigating) return;
            if ((dir == 0 || dir == 2) && cur.OnNavigateSideways(dir == 0 ? 1 : -1)) return;
            Selectable? next = FindInDirection(cur, dir);
            if (next is not null) _selected = next;
            return;
        }
        // Enter presses the control that has the focus, shown or not (a window hands its main button the focus),
        // but not while the player types in a text field without having moved the focus there by keys.
        if (cur is not null && (navigating || Input.GameKeysEnabled) && Input.GetButtonDown("Submit"))
        {
            navigating = true;
            cur.OnSubmit();
        }
    }

    /// <summary>The canvases navigation may use: a shown modal one and those above it, or all.</summary>
    private static int NavigationFloor()
    {
        int floor = int.MinValue;
        foreach (Canvas c in Roots)
            if (c.modal && c.IsShown && c.transform.childCount > 0) floor = Math.Max(floor, c.sortingOrder);
        return floor;
    }

    private static void Candidates()
    {
        NavScratch.Clear();
        int floor = NavigationFloor();
        foreach (Element e in Elements)
        {
            Canvas? canvas = e.rt.canvas;
            if (canvas is null || canvas.sortingOrder < floor || !e.blocks) continue;
            Selectable? s = e.graphic.GetComponent<Selectable>();
            if (s is null || !s.IsShown || !s.IsInteractable() || NavScratch.Contains(s)) continue;
            if (e.clip >= 0 && !ClipRects[e.clip].Overlaps(e.screen)) continue;
            NavScratch.Add(s);
        }
    }

    private static Selectable? FirstSelectable()
    {
        Candidates();
        // Top left first.
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in NavScratch)
        {
            Rect r = s.rectTransform.screenRect;
            float score = -r.yMax * 4f + r.x;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>The nearest control from <paramref name="from"/> in a direction (0 right, 1 up, 2 left, 3 down).</summary>
    internal static Selectable? FindInDirection(Selectable from, int dir)
    {
        Candidates();
        Vector2 d = dir switch { 0 => Vector2.UnitX, 1 => Vector2.UnitY, 2 => -Vector2.UnitX, _ => -Vector2.UnitY };
        Rect fr = from.rectTransform.screenRect;
        Vector2 c0 = fr.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in NavScratch)
        {
            if (ReferenceEquals(s, from)) continue;
            Rect r = s.rectTransform.screenRect;
            // Nearest edge point of the candidate along the direction, from the near edge of the current one.
            Vector2 to = r.center - c0;
            float along = Vector2.Dot(to, d);
            float reach = dir is 0 or 2 ? (fr.width + r.width) * 0.5f : (fr.height + r.height) * 0.5f;
            if (along <= reach * 0.25f) continue;
            float across = MathF.Abs(dir is 0 or 2 ? to.Y : to.X);
            float overlap = dir is 0 or 2 ? MathF.Min(fr.yMax, r.yMax) - MathF.Max(fr.y, r.y) : MathF.Min(fr.xMax, r.xMax) - MathF.Max(fr.x, r.x);
            float score = along + across * (overlap > 0f ? 0.5f : 2.5f);
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
