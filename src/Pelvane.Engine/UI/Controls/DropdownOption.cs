namespace Pelvane.Engine.UI;

/// <summary>One entry of a <see cref="Dropdown"/>: its text and an optional image.</summary>
public sealed class DropdownOption
{
    public DropdownOption(string text, Texture2D? image = null)
    {
        this.text = text;
        this.image = image;
    }

    public string text { get; set; }
    public Texture2D? image { get; set; }
}
