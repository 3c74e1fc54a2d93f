using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;

namespace Pelvane.Scenes.Garage;

/// <summary>The garage's translatable texts: each carries its Japanese and English and follows the language window.</summary>
internal static class GarageText
{
    public static Text Label(Component parent, string ja, string en, float size, Color? colour = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        Text t = Ui.Text(parent, "", size, colour ?? UiStyle.text, align, true);
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        return LanguagePatch.On(t, ja, en);
    }

    public static Button Button(Component parent, string ja, string en, Action onClick, Color? colour = null, float size = 20f)
    {
        Button b = Ui.Button(parent, "", onClick, colour ?? UiStyle.button, size);
        LanguagePatch.On(b, ja, en);
        return b;
    }

    /// <summary>A button whose label is one of the game's own fixed strings, in every language alike.</summary>
    public static Button Fixed(Component parent, string label, Action onClick, Color? colour = null, float size = 20f) =>
        Ui.Button(parent, label, onClick, colour ?? UiStyle.button, size);

    /// <summary>An arrow on a button (the font has none), turned to point the way it steps.</summary>
    public static void Arrow(Button b, float degrees, float size = 34f)
    {
        Image arrow = Ui.Image(b, UiTextures.Arrow, Color.white, "Arrow").Place(AnchorPreset.Center, 0f, 0f, size, size);
        arrow.raycastTarget = false;
        arrow.transform.localRotation = System.Numerics.Quaternion.Euler(0f, 0f, degrees);
    }
}
