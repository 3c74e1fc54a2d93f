namespace Pelvane.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole texture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners keep their size, edges and centre stretch (panels with rounded corners).</summary>
    Sliced,

    /// <summary>Only a part, by <see cref="Image.fillAmount"/> along <see cref="Image.fillMethod"/> (bars, gauges).</summary>
    Filled,
}
