namespace Pelvane.Ads;

/// <summary>One house advertisement of the server's list: its picture's file name, its texts in both languages, and an optional page it links to.</summary>
public sealed record AdEntry(string Image, string TitleJa, string TitleEn, string TextJa, string TextEn, string? Link);
