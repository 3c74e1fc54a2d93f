namespace Pelvane.Engine.UI;

/// <summary>The style a rich-text span sets over the text's own: a colour, bold, italic, a size.</summary>
public struct TextSpanStyle : IEquatable<TextSpanStyle>
{
    /// <summary>True when <see cref="color"/> replaces the text's colour.</summary>
    public bool hasColor;
    public Color color;
    public bool bold;
    public bool italic;

    /// <summary>Font size in reference units, or 0 for the text's own size.</summary>
    public float size;

    public bool Equals(TextSpanStyle o) => hasColor == o.hasColor && color == o.color && bold == o.bold && italic == o.italic && size == o.size;
    public override bool Equals(object? obj) => obj is TextSpanStyle s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(hasColor, color, bold, italic, size);
    public override string ToString() => $"{(hasColor ? "#" + color.ToHtmlRGB() : "-")} {(bold ? "b" : "")}{(italic ? "i" : "")} {size}";
}
