namespace Pelvane.Engine.UI;

/// <summary>The direction a filled image grows in.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre (gauges, countdown rings), from <see cref="Image.fillOrigin"/>: 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}
