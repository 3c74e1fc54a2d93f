/*
 * Turns the polled mouse and touches into press, drag, click, scroll and hover events on UI
 * objects. OnAfterInput calls RoutePointers once a frame, after layout. It passes each pointer
 * through Step, which finds the graphic under it and compares the new state with what the Pointer
 * kept from earlier frames. Events go out through Send and Call, which log a handler's exception
 * so that routing goes on. At the end, RoutePointers drops vanished touches and sets
 * PointerOverUi.
 */
using System.Numerics;

namespace Pelvane.Engine.UI;

public static partial class UiSystem
{
    /// <summary>
    /// What one pointer remembers between frames. The press, click and drag targets are chosen at
    /// the press and stay until the release, wherever the pointer moves, except that a starting
    /// drag can clear press.
    /// </summary>
    private sealed class Pointer
    {
        public int id;
        public bool seen;
        public bool down;
        /// <summary>
        /// Outlives the release until the end of RoutePointers, so the frame of the release still
        /// counts as over the UI.
        /// </summary>
        public bool pressOnUi;
        public Vector2 pos;
        public Graphic? hit;
        public GameObject? press, click, drag;
        public bool eligibleForClick;
        public readonly List<GameObject> hovered = new();
        public float lastClickTime = -10f;
        public GameObject? lastClick;
        public int clickCount;
        /// <summary>
        /// One instance serves all of this pointer's events and is changed in place, so its values
        /// hold only during the call.
        /// </summary>
        public readonly PointerEventData data = new();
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
        // Besides the button edges, the held state is compared with mouse.down, so a press or
        // release whose edge was missed is made up for. A press and release in the same poll both
        // reach Step in one call.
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
                // The data is shared with later events, which must not carry this wheel movement.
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
            // A touch first met in mid-course, without its Began phase, is also treated as a
            // press.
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
        // The ids are collected first, so handlers and Remove do not run while the dictionary is
        // being enumerated.
        foreach (var kv in Pointers) if (!kv.Value.seen) PointerIdsScratch.Add(kv.Key);
        foreach (int id in PointerIdsScratch)
        {
            Pointer p = Pointers[id];
            // Released at its last known position, so that the pressed control gets its pointer up
            // and a running drag its end.
            if (p.down) Step(p, p.pos, false, true, false);
            over |= p.pressOnUi;
            p.pressOnUi = false;
            Pointers.Remove(id);
        }

        foreach (Pointer p in Pointers.Values)
        {
            // The mouse counts by merely hovering; a touch counts only if its press began on the
            // UI.
            if (p.pressOnUi || (p.id == -1 && p.hit is not null)) over = true;
            if (!p.down) p.pressOnUi = false;
        }
        PointerOverUi = over;
    }

    /// <summary>
    /// Handles one pointer for one poll. The press comes first and the release has its own test
    /// below, so a call with both flags set gives a complete click. Moves are handled only when
    /// neither a new press nor a release is.
    /// </summary>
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
            // Without a pointer down handler, the click target stands in as the pressed object.
            p.press = downGo ?? p.click;
            p.eligibleForClick = true;
            d.pointerPress = p.press;
            d.pointerDrag = p.drag;
            float now = Time.unscaledTime;
            // Measured from the last completed click to this press, on the same object. With the
            // default 0.4 seconds, a click at 1.0 and a press at 1.3 count 2; a press at 1.5
            // starts again at 1.
            if (p.click is not null && p.click == p.lastClick && now - p.lastClickTime <= doubleClickTime) p.clickCount++;
            else p.clickCount = 1;
            d.clickCount = p.clickCount;

            // Focus: pressing a focusable control focuses it, pressing elsewhere takes focus away.
            Selectable? sel = FindHandler<Selectable>(hitGo);
            // Focus moves before pointer down is sent. Pressing the control that already has focus
            // never takes it away, even if it fails this test.
            if (sel is not null && sel.WantsKeyboardFocus && sel.IsInteractable()) SetFocus(sel);
            else if (hitGo is null || sel is null || !ReferenceEquals(sel, _focused)) SetFocus(null);

            if (downGo is not null)
                Send<IPointerDownHandler>(downGo, d, static (h, e) => h.OnPointerDown(e));
        }
        else if (p.down && !released)
        {
            // The distance is from the press point, not the last position: with the default
            // threshold of 8, a move of (6, 6), about 8.5 pixels, starts a drag. Coming back
            // afterwards does not end it.
            if (p.drag is not null && !d.dragging && (pos - d.pressPosition).Length() >= dragThreshold)
            {
                d.dragging = true;
                GameObject drag = p.drag;
                if (p.press is not null && p.press != drag)
                {
                    // The drag belongs to a container (a scroll list): the control under the finger lets go.
                    GameObject press = p.press;
                    // Cleared before sending, so the release does not send a second pointer up to
                    // the same control.
                    p.press = null;
                    d.pointerPress = null;
                    Send<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e));
                    p.eligibleForClick = false;
                }
                Send<IBeginDragHandler>(drag, d, static (h, e) => h.OnBeginDrag(e));
            }
            // Can follow the begin event in the same call, so the movement that crossed the
            // threshold is not lost.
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
            // Sliding off the control before letting go gives it pointer up but no click.
            if (p.eligibleForClick && click is not null && HandlerObject<IPointerClickHandler>(hitGo) == click)
            {
                p.lastClick = click;
                p.lastClickTime = Time.unscaledTime;
                Send<IPointerClickHandler>(click, d, static (h, e) => h.OnPointerClick(e));
            }
            if (d.dragging && drag is not null)
                Send<IEndDragHandler>(drag, d, static (h, e) => h.OnEndDrag(e));
            // Cleared only after the up, click and end drag events, so their handlers can still
            // see that a drag was on.
            d.dragging = false;
            p.press = p.click = p.drag = null;
            d.pointerPress = d.pointerDrag = null;
            if (!isMouse) UpdateHover(p, null);
        }
    }

    /// <summary>
    /// Compares the chain of objects from the hit up to its nearest canvas with the stored one, so
    /// parents count as hovered along with the child. Exits are sent before enters; a null hit
    /// empties the list.
    /// </summary>
    private static void UpdateHover(Pointer p, GameObject? hitGo)
    {
        HoverScratch.Clear();
        for (Transform? t = hitGo?.transform; t is not null; t = t.parent)
        {
            HoverScratch.Add(t.gameObject);
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        // Backwards so that RemoveAt does not upset the loop, and so that objects entered last are
        // left first.
        for (int i = p.hovered.Count - 1; i >= 0; i--)
        {
            GameObject g = p.hovered[i];
            if (HoverScratch.Contains(g)) continue;
            p.hovered.RemoveAt(i);
            if (g.IsDestroyed) continue;
            Send<IPointerExitHandler>(g, p.data, static (h, e) => h.OnPointerExit(e));
        }
        // The chain was collected from the inside out, so going backwards enters parents before
        // children.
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

    /// <summary>
    /// Reaches all components of type T on the object and does nothing if it is null or destroyed,
    /// so callers need not check.
    /// </summary>
    private static void Send<T>(GameObject? go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (go is null || go.IsDestroyed) return;
        foreach (T h in go.GetComponents<T>()) Call(h, d, call);
    }

    /// <summary>
    /// Catches per handler: one that throws neither stops the others nor leaves Step half done.
    /// </summary>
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
}
