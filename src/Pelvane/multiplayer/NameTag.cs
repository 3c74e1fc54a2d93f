/*
 * Builds a root, plate and empty label; the PlayerUI on the root writes the name in SetTarget and
 * follows the car in LateUpdate.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Multiplayer;

/// <summary>The name tag over a room car: the owner's nick name, plain text on a dark plate.</summary>
public static class NameTag
{
    public static Template Template { get; } = new("PlayerUI", Build);

    public static GameObject Build()
    {
        RectTransform root = Ui.Object(null, "PlayerUI");
        root.sizeDelta = new System.Numerics.Vector2(220f, 34f);
        // Must precede PlayerUI, whose Awake looks it up to hide the tag through alpha.
        root.gameObject.AddComponent<CanvasGroup>();
        Image plate = Ui.Panel(root, new Color(0.05f, 0.07f, 0.12f, 0.6f), 10f, false, "plate");
        plate.rectTransform.Fill();
        plate.raycastTarget = false;
        Text name = Ui.Label(plate, "", 18f, Color.white, TextAnchor.MiddleCenter);
        name.rectTransform.Fill(8f, 2f, 8f, 2f);
        // Players type their own names, so markup in them must show as plain characters.
        name.supportRichText = false;
        name.raycastTarget = false;
        var tag = root.gameObject.AddComponent<PlayerUI>();
        tag.playerNameText = name;
        return root.gameObject;
    }
}
