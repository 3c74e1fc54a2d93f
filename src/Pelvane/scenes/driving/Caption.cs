using Pelvane.Store;

namespace Pelvane.Scenes.Driving;

/// <summary>A text shown to the player in Japanese or English, picked when the scene is built.</summary>
public sealed record Caption(string Japanese, string English)
{
    public static readonly Caption None = new("", "");

    /// <summary>One text for both languages (a name written in both already, say).</summary>
    public static Caption Same(string text) => new(text, text);

    public string Text => Language.Pick(Japanese, English);
}
