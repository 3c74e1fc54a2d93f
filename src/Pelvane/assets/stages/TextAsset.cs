using System.Reflection;

namespace Pelvane.Assets;

/// <summary>
/// A text packed with the game: the stage texts in assets/stages/, embedded in the assembly under
/// "Pelvane.stages." + file name.
/// </summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }

    public string text { get; }

    /// <summary>The stage text of that file name (with its extension), or null when the game carries none.</summary>
    public static TextAsset? Stage(string fileName)
    {
        using Stream? s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Pelvane.stages." + fileName);
        if (s is null) return null;
        using var reader = new StreamReader(s);
        return new TextAsset(fileName, reader.ReadToEnd());
    }
}
