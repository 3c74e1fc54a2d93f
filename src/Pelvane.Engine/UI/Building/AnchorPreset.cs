namespace Pelvane.Engine.UI;

/// <summary>Where an object is anchored in its parent (the pivot goes to the same point).</summary>
public enum AnchorPreset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Full width along the top edge.</summary>
    StretchTop,
    StretchMiddle,
    StretchBottom,
    /// <summary>Full height along the left edge.</summary>
    StretchLeft,
    StretchCenter,
    StretchRight,
    /// <summary>The whole parent.</summary>
    Stretch,
}
