namespace Pelvane.Engine.UI;

/// <summary>A run of characters of the displayed text with one style: [start, start + length).</summary>
public readonly record struct TextSpan(int start, int length, TextSpanStyle style);
