using System.Numerics;

namespace Pelvane.Engine;

/// <summary>One finger on a touch screen; positions in screen pixels with the origin at the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}
