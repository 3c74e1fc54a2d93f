namespace Pelvane.Engine.UI;

/// <summary>The text clipboard text fields copy to and paste from.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
