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
public static partial class UiSystem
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
    [ModuleInitializer]
    internal static void Install()
#pragma warning restore CA2255
    {
        EngineLoop.AfterInput += OnAfterInput;
        EngineLoop.Resetting += Reset;
    }

    /// <summary>The UI's part of each frame, right after input is polled: layout, then pointer and keyboard routing.</summary>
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

    /// <summary>The graphics laid out this frame, in drawing order (for tests and tools).</summary>
    internal static IReadOnlyList<Element> LaidOutElements => Elements;
}
