using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Front;

namespace Pelvane.Scenes.Account;

/// <summary>
/// What both account screens share: the title's backdrop (the player's car on the pass), a canvas over it and one
/// centred panel with the accent bar, the heading, the signed-in user's label at the top right and a body column.
/// </summary>
public sealed class AccountPanel
{
    public const int Layer = 100;

    public required Canvas Canvas { get; init; }
    public required VerticalLayoutGroup Body { get; init; }

    public static AccountPanel Build(string name, string headingJa, string headingEn, float width, float height)
    {
        TitleBackdrop.Build();
        Canvas canvas = Ui.Canvas(name, Layer);
        Image shade = Ui.Image(canvas, null, new Color(0.01f, 0.02f, 0.05f, 0.55f), "Shade");
        shade.Fill();
        shade.raycastTarget = false;

        GridLayoutGroup middle = Ui.Grid(canvas, 1, new Vector2(width, height), padding: new Padding(16f), name: "Middle").Align(TextAnchor.MiddleCenter);
        Image panel = Ui.Panel(middle, UiStyle.panel, 20f, name: "Window");
        Ui.Panel(panel, UiStyle.accent, 4f, false, "Accent").Place(AnchorPreset.TopLeft, 28f, -28f, 8f, 44f);
        Text heading = LanguagePatch.On(Ui.Label(panel, "", 34f, Color.white, TextAnchor.MiddleLeft), headingJa, headingEn);
        heading.Place(AnchorPreset.TopLeft, 48f, -24f, 380f, 52f);
        heading.supportRichText = false;

        // The signed-in user, as the backend remembers it, every frame.
        Text user = Ui.Text(panel, "", 18f, UiStyle.textDim, TextAnchor.MiddleRight, true, "CurrentUser");
        user.Place(AnchorPreset.TopRight, -32f, -30f, 330f, 40f);
        user.supportRichText = false;
        var current = user.gameObject.AddComponent<getCurrentUser>();
        current.CurrentUser_Text = user.gameObject;

        VerticalLayoutGroup body = Ui.Column(panel, 10f, new Padding(36f, 36f, 96f, 28f), "Body");
        return new AccountPanel { Canvas = canvas, Body = body };
    }

    /// <summary>A small caption over a field or a card.</summary>
    public static Text Caption(Component parent, string ja, string en, float height = 26f)
    {
        Text t = LanguagePatch.On(Ui.Text(parent, "", 17f, UiStyle.textDim, TextAnchor.MiddleLeft, true, "Caption"), ja, en);
        t.supportRichText = false;
        return t.Height(height);
    }

    /// <summary>A line the screen fills while it runs (results, errors).</summary>
    public static Text Line(Component parent, float size, Color colour, float height, string name)
    {
        Text t = Ui.Text(parent, "", size, colour, TextAnchor.MiddleLeft, false, name);
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.supportRichText = false;
        return t.Height(height);
    }
}
