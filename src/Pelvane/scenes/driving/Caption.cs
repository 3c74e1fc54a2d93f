using Pelvane.Store;

namespace Pelvane.Scenes.Driving;

/// <summary>A text shown to the player in Japanese or English: a scene's title, a board's heading.</summary>
public sealed record Caption(string Japanese, string English)
{
    public static readonly Caption None = new("", "");

    public string Text => Language.Pick(Japanese, English);
}
