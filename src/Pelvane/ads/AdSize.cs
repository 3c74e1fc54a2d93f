namespace Pelvane.Ads;

/// <summary>The size of a banner in canvas units.</summary>
public sealed class AdSize
{
    public AdSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The standard banner: 320 by 50.</summary>
    public static AdSize Banner { get; } = new(320, 50);

    public int Width { get; }

    public int Height { get; }
}
