namespace Pelvane.Engine;

/// <summary>
/// Bloom on the camera of the same object: parts of the picture brighter than <see cref="threshold"/>
/// glow into their surroundings. Disabling the component switches the effect off.
/// </summary>
public sealed class Bloom : Behaviour
{
    /// <summary>Brightness (0..1+, in linear light) above which pixels bloom.</summary>
    public float threshold { get; set; } = 0.8f;

    /// <summary>Strength of the glow added back.</summary>
    public float intensity { get; set; } = 0.8f;

    /// <summary>Spread of the glow; 1 is a medium blur.</summary>
    public float radius { get; set; } = 1f;
}
