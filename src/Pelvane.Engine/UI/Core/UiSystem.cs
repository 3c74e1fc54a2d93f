using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pelvane.Engine.UI;

/// <summary>
/// The screen UI's frame work: lays out every canvas, routes pointers (the mouse as pointer −1, each touch as its
/// own pointer) to the topmost hit graphic respecting canvas order, canvas groups and clipping, keeps keyboard
/// focus for text fields (game keys are off while one has it), closes popups on Escape, and builds the draw list
/// the backend draws. It runs right after input is polled each frame, so a button pressed this frame acts in this
/// frame's steps, and game code can ask <see cref="PointerOverUi"/> to tell UI presses from world clicks.
/// </summary>
public static class UiSystem
{
    private static readonly List<Canvas> Canvases = new();
    private static bool _canvasOrderDirty = true;
    private static readonly List<Canvas> Roots = new();

    internal struct Element
    {
        public Graphic graphic;
        public RectTransform rt;
        public Rect screen;       // y up
        public int clip;          // into ClipRects, -1 none
        public bool blocks;
        public float alpha;
    }

    private static readonly List<Element> Elements = new();
    private static readonly List<Rect> ClipRects = new();   // y up
    private static readonly List<LayoutController> Controllers = new();
    private static readonly Dictionary<int, Pointer> Pointers = new();
    private static readonly List<int> PointerIdsScratch = new();
    private static readonly List<(object owner, Action action)> EscapeStack = new();
    private static readonly UiDrawList DrawList = new();
    private static readonly List<GameObject> HoverScratch = new();
    private static Selectable? _focused;
    private static Selectable? _selected;
    private static Vector2 _lastMouse;
    private static int _navDir = -1;
    private static float _navNext;
    private static readonly List<Selectable> NavScratch = new();
    private static bool _keysDisabledByUs;
    private static int _screenW = 1280, _screenH = 720;

    /// <summary>Counts layout passes; a RectTransform laid out in the latest pass has this number.</summary>
    internal static int LayoutFrame { get; private set; }

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public static float dragThreshold { get; set; } = 8f;

    /// <summary>Seconds between two clicks of a double click.</summary>
    public static float doubleClickTime { get; set; } = 0.4f;

    /// <summary>The text-system clipboard (the desktop backend installs the system one).</summary>
    public static IClipboard clipboard { get; set; } = new MemoryClipboard();

    /// <summary>True when the mouse is over a UI graphic that takes hits, or any pointer is pressing on the UI
    /// (including the frame it is released). Game code ignores world clicks then.</summary>
    public static bool PointerOverUi { get; private set; }

    /// <summary>True when Escape was used by the UI this frame (closing a popup or leaving a text field).</summary>
    public static bool EscapeConsumedThisFrame { get; private set; }

    /// <summary>The control with keyboard focus (a text field), or null.</summary>
    public static Selectable? focused => _focused is not null && !_focused.IsDestroyed ? _focused : null;

#pragma warning disable CA2255 // the engine's own subsystems hook into its loop this way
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

    [ModuleInitializer]
    internal static void Install()
#pragma warning restore CA2255
    {
        EngineLoop.AfterInput += OnAfterInput;
        EngineLoop.Resetting += Reset;
    }

    /// <summary>Whether the mouse (pointer −1) or a touch is over a UI graphic that takes hits.</summary>
    public static bool IsPointerOverGameObject(int pointerId = -1)
    {
        if (Pointers.TryGetValue(pointerId, out Pointer? p)) return p.hit is not null || p.pressOnUi;
        return false;
    }

    /// <summary>The topmost UI object that takes hits at a screen point (pixels, origin bottom left), or null.</summary>
    public static GameObject? RaycastObject(Vector2 screenPoint) => Raycast(screenPoint)?.gameObject;

    // ---- registration ----------------------------------------------------------------------------

    internal static void AddCanvas(Canvas c)
    {
        if (!Canvases.Contains(c)) Canvases.Add(c);
        _canvasOrderDirty = true;
    }

    internal static void RemoveCanvas(Canvas c)
    {
        Canvases.Remove(c);
        _canvasOrderDirty = true;
    }

    internal static void CanvasOrderChanged() => _canvasOrderDirty = true;

    /// <summary>Closes popups in order: the last pushed is called first on Escape.</summary>
    public static void PushEscapeHandler(object owner, Action onEscape) => EscapeStack.Add((owner, onEscape));

    public static void RemoveEscapeHandler(object owner) => EscapeStack.RemoveAll(e => ReferenceEquals(e.owner, owner));

    internal static void Reset()
    {
        Canvases.Clear();
        Roots.Clear();
        Elements.Clear();
        ClipRects.Clear();
        Controllers.Clear();
        Pointers.Clear();
        EscapeStack.Clear();
        _focused = null;
        _selected = null;
        navigation = false;
        navigating = false;
        _navDir = -1;
        _keysDisabledByUs = false;
        PointerOverUi = false;
        EscapeConsumedThisFrame = false;
        _canvasOrderDirty = true;
        FilePicker.current = null;
        KeyRepeat.Reset();
    }

    // ---- layout ----------------------------------------------------------------------------------

    /// <summary>Lays out every canvas for a screen of the given size (done each frame; call it to read rects at once).</summary>
    public static void UpdateLayout(int screenWidth, int screenHeight)
    {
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
                        Log.Exception(e, $"layout of {Controllers[i].name}");
                    }
                }
                // Nothing moved: the rectangles of the last pass stand.
                if (RectTransform.changeCount == before) break;
                Pass();
            }
        }
    }

    /// <summary>Lays out with the current screen size.</summary>
    public static void UpdateLayout() => UpdateLayout(Screen.width, Screen.height);

    private static void RefreshRoots()
    {
        if (_canvasOrderDirty)
        {
            Canvases.RemoveAll(c => c.IsDestroyed);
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
            var csize = new Vector2(_screenW / s, _screenH / s);
            c.size = csize;
            RectTransform rt = c.rectTransform;
            var r = new Rect(0f, 0f, csize.X, csize.Y);
            rt.layoutRect = r;
            rt.rect = new Rect(-rt.pivot.X * r.width, -rt.pivot.Y * r.height, r.width, r.height);
            rt.screenRect = new Rect(0f, 0f, _screenW, _screenH);
            rt.pixelScale = new Vector2(s, s);
            rt.layoutFrame = LayoutFrame;
            rt.canvas = c;
            rt.rotation = 0f;
            Visit(c.gameObject, rt, r, new Affine(s, s, 0f, 0f), 1f, true, true, -1, c, 0f, true);
        }
    }

    private readonly record struct Affine(float sx, float sy, float tx, float ty)
    {
        public Vector2 Apply(Vector2 p) => new(p.X * sx + tx, p.Y * sy + ty);
    }

    private static void Visit(GameObject go, RectTransform rt, Rect layout, Affine map, float alpha, bool interactable, bool blocks, int clip, Canvas canvas, float rotation, bool isRoot)
    {
        // Components of this object, in one pass.
        CanvasGroup? group = null;
        RectMask2D? mask = null;
        IReadOnlyList<Component> comps = go.Components;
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
            if (group.ignoreParentGroups) { alpha = group.alpha; interactable = group.interactable; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; interactable &= group.interactable; blocks &= group.blocksRaycasts; }
        }
        rt.groupAlpha = alpha;
        rt.groupInteractable = interactable;
        rt.groupBlocksRaycasts = blocks;
        rt.clipIndex = clip;

        Vector2 a = map.Apply(new Vector2(layout.x, layout.y)), b = map.Apply(new Vector2(layout.xMax, layout.yMax));
        var screen = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        if (!isRoot) rt.screenRect = screen;
        else screen = rt.screenRect;

        // A mask clips its own graphics and everything below it.
        if (mask is not null)
        {
            float pad = mask.padding * MathF.Abs(map.sx);
            Rect m = Rect.MinMaxRect(screen.xMin + pad, screen.yMin + pad, screen.xMax - pad, screen.yMax - pad);
            if (clip >= 0) m = Intersect(m, ClipRects[clip]);
            ClipRects.Add(m);
            clip = ClipRects.Count - 1;
            rt.clipIndex = clip;
        }
        int childClip = clip;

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
            Vector2 pivotLocal = new(cr.x + crt.pivot.X * cr.width, cr.y + crt.pivot.Y * cr.height);
            // Child frame origin is this rectangle's lower-left corner.
            Affine parentFrame = new(map.sx, map.sy, map.tx + layout.x * map.sx, map.ty + layout.y * map.sy);
            Affine childMap = parentFrame;
            if (ls.X != 1f || ls.Y != 1f)
            {
                // Scale about the pivot: p' = pivot + (p - pivot) * s, then the parent frame.
                float sx = ls.X, sy = ls.Y;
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

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    // ---- hit tests -------------------------------------------------------------------------------

    internal static Graphic? Raycast(Vector2 p)
    {
        for (int i = Elements.Count - 1; i >= 0; i--)
        {
            Element e = Elements[i];
            if (!e.blocks || !e.graphic.raycastTarget || e.graphic.destroyed) continue;
            if (!e.screen.Contains(p)) continue;
            if (e.clip >= 0 && !ClipRects[e.clip].Contains(p)) continue;
            if (!e.graphic.IsRaycastLocationValid(p)) continue;
            return e.graphic;
        }
        return null;
    }

    /// <summary>The nearest component of type T on the object or above it (up to its canvas), enabled and active.</summary>
    public static T? FindHandler<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.transform; t is not null; t = t.parent)
        {
            foreach (Component c in t.gameObject.Components)
            {
                if (c is T h && !c.destroyed && (c is not Behaviour b || (b.enabled && b.gameObject.activeInHierarchy))) return h;
            }
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static GameObject? HandlerObject<T>(GameObject? go) where T : class => (FindHandler<T>(go) as Component)?.gameObject;

    // ---- pointers --------------------------------------------------------------------------------

    private sealed class Pointer
    {
        public int id;
        public bool seen;
        public bool down;
        public bool pressOnUi;
        public Vector2 pos;
        public Graphic? hit;
        public GameObject? press, click, drag;
        public bool eligibleForClick;
        public readonly List<GameObject> hovered = new();
        public float lastClickTime = -10f;
        public GameObject? lastClick;
        public int clickCount;
        public readonly PointerEventData data = new();
    }

    internal static void OnAfterInput()
    {
        EscapeConsumedThisFrame = false;
        UpdateLayout(Screen.width, Screen.height);
        try
        {
            RoutePointers();
            RouteKeyboard();
        }
        catch (Exception e)
        {
            Log.Exception(e, "UI event routing");
        }
    }

    private static Pointer GetPointer(int id)
    {
        if (!Pointers.TryGetValue(id, out Pointer? p))
        {
            p = new Pointer { id = id };
            p.data.pointerId = id;
            Pointers[id] = p;
        }
        return p;
    }

    private static void RoutePointers()
    {
        foreach (Pointer p in Pointers.Values) p.seen = false;
        bool over = false;

        // The mouse.
        Vector3 m = Input.mousePosition;
        Pointer mouse = GetPointer(-1);
        mouse.seen = true;
        bool mDown = Input.GetMouseButtonDown(0), mUp = Input.GetMouseButtonUp(0), mHeld = Input.GetMouseButton(0);
        Step(mouse, new Vector2(m.X, m.Y), mDown || (mHeld && !mouse.down), mUp || (!mHeld && mouse.down), true);
        Vector2 wheel = Input.mouseScrollDelta;
        if (wheel.Y != 0f && mouse.hit is not null)
        {
            GameObject? target = HandlerObject<IScrollHandler>(mouse.hit.gameObject);
            if (target is not null)
            {
                mouse.data.scrollDelta = wheel;
                mouse.data.used = false;
                IScrollHandler? h = FindHandler<IScrollHandler>(target);
                if (h is not null) Call(h, mouse.data, static (x, e) => x.OnScroll(e));
                mouse.data.scrollDelta = Vector2.Zero;
            }
        }

        // Touches.
        IReadOnlyList<Touch> touches = Input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            Pointer p = GetPointer(t.fingerId);
            p.seen = true;
            bool began = t.phase == TouchPhase.Began;
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (ended && !p.down)
            {
                // A tap that began and ended between two polls.
                Step(p, t.position, true, false, false);
                Step(p, t.position, false, true, false);
            }
            else Step(p, t.position, began || !p.down && !ended, ended, false);
        }

        // Pointers that vanished end.
        PointerIdsScratch.Clear();
        foreach (var kv in Pointers) if (!kv.Value.seen) PointerIdsScratch.Add(kv.Key);
        foreach (int id in PointerIdsScratch)
        {
            Pointer p = Pointers[id];
            if (p.down) Step(p, p.pos, false, true, false);
            over |= p.pressOnUi;
            p.pressOnUi = false;
            Pointers.Remove(id);
        }

        foreach (Pointer p in Pointers.Values)
        {
            if (p.pressOnUi || (p.id == -1 && p.hit is not null)) over = true;
            if (!p.down) p.pressOnUi = false;
        }
        PointerOverUi = over;
    }

    private static void Step(Pointer p, Vector2 pos, bool pressed, bool released, bool isMouse)
    {
        PointerEventData d = p.data;
        d.delta = pos - p.pos;
        p.pos = pos;
        d.position = pos;
        Graphic? hit = Raycast(pos);
        p.hit = hit;
        GameObject? hitGo = hit?.gameObject;
        d.pointerCurrentRaycast = hitGo;
        if (isMouse) UpdateHover(p, hitGo);

        if (pressed && !p.down)
        {
            p.down = true;
            p.pressOnUi = hitGo is not null;
            d.pressPosition = pos;
            d.dragging = false;
            d.used = false;
            GameObject? downGo = HandlerObject<IPointerDownHandler>(hitGo);
            p.click = HandlerObject<IPointerClickHandler>(hitGo);
            p.drag = HandlerObject<IDragHandler>(hitGo);
            p.press = downGo ?? p.click;
            p.eligibleForClick = true;
            d.pointerPress = p.press;
            d.pointerDrag = p.drag;
            float now = Time.unscaledTime;
            if (p.click is not null && p.click == p.lastClick && now - p.lastClickTime <= doubleClickTime) p.clickCount++;
            else p.clickCount = 1;
            d.clickCount = p.clickCount;

            // Focus: pressing a focusable control focuses it, pressing elsewhere takes focus away.
            Selectable? sel = FindHandler<Selectable>(hitGo);
            if (sel is not null && sel.WantsKeyboardFocus && sel.IsInteractable()) SetFocus(sel);
            else if (hitGo is null || sel is null || !ReferenceEquals(sel, _focused)) SetFocus(null);

            if (downGo is not null)
                Send<IPointerDownHandler>(downGo, d, static (h, e) => h.OnPointerDown(e));
        }
        else if (p.down && !released)
        {
            if (p.drag is not null && !d.dragging && (pos - d.pressPosition).Length() >= dragThreshold)
            {
                d.dragging = true;
                GameObject drag = p.drag;
                if (p.press is not null && p.press != drag)
                {
                    // The drag belongs to a container (a scroll list): the control under the finger lets go.
                    GameObject press = p.press;
                    p.press = null;
                    d.pointerPress = null;
                    Send<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
                    p.eligibleForClick = false;
                }
                Send<IBeginDragHandler>(drag, d, static (h, e) => h.OnBeginDrag(e));
            }
            if (d.dragging && p.drag is not null && d.delta != Vector2.Zero)
            {
                GameObject drag = p.drag;
                Send<IDragHandler>(drag, d, static (h, e) => h.OnDrag(e));
            }
        }

        if (released && p.down)
        {
            p.down = false;
            GameObject? press = p.press, click = p.click, drag = p.drag;
            if (press is not null)
                Send<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
            if (p.eligibleForClick && click is not null && HandlerObject<IPointerClickHandler>(hitGo) == click)
            {
                p.lastClick = click;
                p.lastClickTime = Time.unscaledTime;
                Send<IPointerClickHandler>(click, d, static (h, e) => h.OnPointerClick(e));
            }
            if (d.dragging && drag is not null)
                Send<IEndDragHandler>(drag, d, static (h, e) => h.OnEndDrag(e));
            d.dragging = false;
            p.press = p.click = p.drag = null;
            d.pointerPress = d.pointerDrag = null;
            if (!isMouse) UpdateHover(p, null);
        }
    }

    private static void UpdateHover(Pointer p, GameObject? hitGo)
    {
        HoverScratch.Clear();
        for (Transform? t = hitGo?.transform; t is not null; t = t.parent)
        {
            HoverScratch.Add(t.gameObject);
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        for (int i = p.hovered.Count - 1; i >= 0; i--)
        {
            GameObject g = p.hovered[i];
            if (HoverScratch.Contains(g)) continue;
            p.hovered.RemoveAt(i);
            if (g.IsDestroyed) continue;
            Send<IPointerExitHandler>(g, p.data, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = HoverScratch.Count - 1; i >= 0; i--)
        {
            GameObject g = HoverScratch[i];
            if (p.hovered.Contains(g)) continue;
            p.hovered.Add(g);
            Send<IPointerEnterHandler>(g, p.data, static (h, e) => h.OnPointerEnter(e));
        }
    }

    /// <summary>True when the mouse hovers over the object or one of its children.</summary>
    public static bool IsHovered(GameObject go) => Pointers.TryGetValue(-1, out Pointer? p) && p.hovered.Contains(go);

    private static void Send<T>(GameObject? go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (go is null || go.IsDestroyed) return;
        foreach (T h in go.GetComponents<T>()) Call(h, d, call);
    }

    private static void Call<T>(T h, PointerEventData d, Action<T, PointerEventData> call)
    {
        try
        {
            call(h, d);
        }
        catch (Exception e)
        {
            Log.Exception(e, "UI event handler");
        }
    }

    private static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e, "UI event handler");
        }
    }

    // ---- keyboard --------------------------------------------------------------------------------

    /// <summary>Gives keyboard focus to a control (a text field), or takes it away with null.</summary>
    public static void SetFocus(Selectable? s)
    {
        if (s is not null && (s.IsDestroyed || !s.WantsKeyboardFocus)) s = null;
        Selectable? old = focused;
        if (ReferenceEquals(old, s)) return;
        _focused = s;
        if (old is not null) Safe(old.OnFocusLost);
        if (s is not null)
        {
            if (!_keysDisabledByUs)
            {
                Input.GameKeysEnabled = false;
                _keysDisabledByUs = true;
            }
            Safe(s.OnFocusGained);
        }
        else if (_keysDisabledByUs)
        {
            Input.GameKeysEnabled = true;
            _keysDisabledByUs = false;
        }
    }

    private static void RouteKeyboard()
    {
        KeyRepeat.Update();
        Selectable? f = focused;
        if (f is not null && (!f.IsShown || !f.IsInteractable())) { SetFocus(null); f = null; }
        if (f is not null)
        {
            if (KeyRepeat.Pressed(KeyCode.Tab) && f.TakesTab == false)
            {
                FocusNext(f, Input.KeyHeldIgnoringFocus(KeyCode.LeftShift) || Input.KeyHeldIgnoringFocus(KeyCode.RightShift));
                return;
            }
            if (Input.KeyPressedThisFrame(KeyCode.Escape)) EscapeConsumedThisFrame = true;
            f.ProcessKeyboard();
            return;
        }
        if (navigation) Navigate();
        bool cancel = Input.KeyPressedThisFrame(KeyCode.Escape) || (navigation && Input.GetButtonDown("Cancel"));
        if (cancel)
        {
            while (EscapeStack.Count > 0)
            {
                var (owner, action) = EscapeStack[^1];
                EscapeStack.RemoveAt(EscapeStack.Count - 1);
                if (owner is EngineObject eo && eo.IsDestroyed) continue;
                EscapeConsumedThisFrame = true;
                Safe(action);
                break;
            }
        }
    }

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
        if (cur is not null && navigating && Input.GetButtonDown("Submit")) cur.OnSubmit();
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

    private static void FocusNext(Selectable from, bool backwards)
    {
        var list = new List<Selectable>();
        foreach (Element e in Elements)
        {
            Selectable? s = e.graphic.GetComponent<Selectable>() ?? e.graphic.GetComponentInParent<Selectable>();
            if (s is not null && s.WantsKeyboardFocus && s.IsInteractable() && !list.Contains(s)) list.Add(s);
        }
        int i = list.IndexOf(from);
        if (list.Count == 0 || i < 0) return;
        int n = (i + (backwards ? -1 : 1) + list.Count) % list.Count;
        SetFocus(list[n]);
    }

    // ---- drawing ---------------------------------------------------------------------------------

    /// <summary>Lays out and builds this frame's draw list for a screen of the given size.</summary>
    public static UiDrawList BuildDrawList(int screenWidth, int screenHeight)
    {
        UpdateLayout(screenWidth, screenHeight);
        UiDrawList list = DrawList;
        list.Clear();
        float h = _screenH;
        int lastClip = -2;
        Span<int> clipMap = ClipRects.Count <= 256 ? stackalloc int[ClipRects.Count] : new int[ClipRects.Count];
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
                Log.Exception(ex, $"drawing {e.graphic.name}");
            }
        }
        if (navigating && navigation && selected is { } sel && sel.rectTransform.isLaidOut && sel.IsShown)
        {
            // The navigation frame: a rounded outline around the selected control, on top of everything.
            list.currentClip = -1;
            Rect r = sel.rectTransform.screenRect;
            float scale = sel.rectTransform.pixelScale.Y, pad = 4f * scale;
            float t = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 6f);
            list.Sliced(UiTextures.RoundedThickOutline, r.x - pad, h - r.yMax - pad, r.width + pad * 2f, r.height + pad * 2f,
                UiTextures.RoundedBorder, (UiStyle.controlRadius + 4f) * scale / UiTextures.RoundedRadius, UiStyle.accentAlt.WithAlpha(t), false);
        }
        return list;
    }

    /// <summary>The graphics laid out this frame, in drawing order (for tests and tools).</summary>
    internal static IReadOnlyList<Element> LaidOutElements => Elements;
}
