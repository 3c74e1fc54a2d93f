namespace Pelvane.Engine;

/// <summary>How a 3D sound fades between its minimum and maximum distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Volume falls as minDistance / distance, like a real point source, and holds beyond maxDistance.</summary>
    Logarithmic,

    /// <summary>Volume falls in a straight line from full at minDistance to silence at maxDistance.</summary>
    Linear,
}
