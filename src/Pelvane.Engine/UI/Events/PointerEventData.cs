using System.Numerics;

namespace Pelvane.Engine.UI;

/// <summary>
/// One pointer's state as the UI handlers see it. Positions are screen pixels with the origin at the bottom left
/// (as <see cref="Input.mousePosition"/>). The mouse is pointer −1; each touch is its finger id.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }

    /// <summary>True for the mouse, false for a touch.</summary>
    public bool isMouse => pointerId < 0;

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last event of this pointer, in pixels.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object the pointer is over now (the hit graphic's object), or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object that received the press, or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object receiving drag events, or null.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Clicks in a row on the same object (2 for a double click).</summary>
    public int clickCount { get; internal set; }

    /// <summary>Wheel notches this frame (y: positive away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>A handler may set this to keep the event from doing more.</summary>
    public bool used { get; set; }

    public void Use() => used = true;
}
