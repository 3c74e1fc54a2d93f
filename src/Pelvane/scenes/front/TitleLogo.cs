/*
 * Draws the name as white text filling a new Logo object, whose rectangle is returned for the
 * caller to place.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Front;

/// <summary>The game's logo on the menus.</summary>
public static class TitleLogo
{
    public static RectTransform Build(Component parent)
    {
        RectTransform root = Ui.Object(parent, "Logo");
        Ui.Label(root, "PELVANE", 96f, Color.white, TextAnchor.UpperLeft).Fill();
        return root;
    }
}
