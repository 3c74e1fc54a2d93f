namespace Pelvane.Engine.UI;

/// <summary>The tints a control's graphic takes in each state, and how fast it fades between them.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f),
        pressedColor = new Color(0.8f, 0.8f, 0.8f, 1f),
        selectedColor = new Color(1.05f, 1.05f, 1.05f, 1f),
        disabledColor = new Color(0.62f, 0.62f, 0.62f, 0.55f),
        fadeDuration = 0.08f,
    };
}
