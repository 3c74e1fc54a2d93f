using System.Numerics;
using Pelvane.Engine;
using Pelvane.Scenes.Parts;
using Pelvane.Engine.UI;

namespace Pelvane.Scenes.Front;

/// <summary>
/// The menus' windows: a dimmed layer of its own (so several can wait on top of each other, the most urgent
/// uppermost) with one centred panel: an accent bar, the heading, the body column and a row of buttons at the foot.
/// Each window starts hidden.
/// </summary>
public sealed class Dialog
{
    public required Canvas Canvas { get; init; }
    public required VerticalLayoutGroup Body { get; init; }
    public required HorizontalLayoutGroup Buttons { get; init; }
    public required Text Heading { get; init; }
    public required DialogFocus Focus { get; init; }

    public GameObject gameObject => Canvas.gameObject;

    public static Dialog Build(string name, int sortingOrder, string heading, float width, float height, bool dim = true)
    {
        Canvas canvas = dim ? Ui.Modal(name, sortingOrder) : Ui.Canvas(name, sortingOrder);
        canvas.modal = true;
        // Smaller than asked when the window is: the grid shrinks its one cell to the room there is.
        GridLayoutGroup middle = Ui.Grid(canvas, 1, new Vector2(width, height), padding: new Padding(16f), name: "Middle").Align(TextAnchor.MiddleCenter);
        Image panel = Ui.Panel(middle, UiStyle.panel, 20f, name: "Window");
        Ui.Panel(panel, UiStyle.accent, 4f, false, "Accent").Place(AnchorPreset.TopLeft, 28f, -28f, 8f, 44f);
        Text title = Ui.Label(panel, heading, 34f, Color.white, TextAnchor.MiddleLeft).Place(AnchorPreset.StretchTop, 24f, -24f, -80f, 52f);
        title.supportRichText = false;
        VerticalLayoutGroup body = Ui.Column(panel, 12f, new Padding(32f, 32f, 96f, 104f), "Body");
        HorizontalLayoutGroup buttons = Ui.Row(panel, 16f, new Padding(28f, 28f, 0f, 0f), "Buttons")
            .Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 24f).Size(0f, 60f);
        buttons.Align(TextAnchor.MiddleRight);
        DialogFocus focus = DialogFocus.On(canvas, sortingOrder, null);
        canvas.gameObject.SetActive(false);
        return new Dialog { Canvas = canvas, Body = body, Buttons = buttons, Heading = title, Focus = focus };
    }

    /// <summary>A paragraph of the body, wrapped to its width.</summary>
    public Text Paragraph(string text, float size = 22f, Color? colour = null, float height = 0f)
    {
        Text t = Ui.Text(Body, text, size, colour ?? UiStyle.text, TextAnchor.UpperLeft);
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.supportRichText = false;
        if (height > 0f) t.Height(height);
        else t.Flexible(0f, 1f);
        return t;
    }

    /// <summary>A button of the foot row; the main one in the accent colour.</summary>
    /// <summary>The window's close button ("閉じる" / "Close"): the main button, and what Escape presses.</summary>
    public Button CloseButton(Action onClick) => Button(Store.Language.Pick("閉じる", "Close"), onClick, main: true, cancel: true);

    /// <param name="cancel">Escape presses it too (the window's close or back button).</param>
    public Button Button(string label, Action onClick, bool main = false, float width = 220f, bool cancel = false)
    {
        if (cancel) Focus.cancel = onClick;
        Button b = Ui.Button(Buttons, label, onClick, main ? UiStyle.accent : UiStyle.button, 22f).Width(width).MinSize(120f);
        if (main || Focus.main is null) Focus.main = b;
        return b;
    }
}
