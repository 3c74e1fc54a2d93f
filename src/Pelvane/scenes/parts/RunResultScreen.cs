using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// The result panel of a finished run, over the dimmed scene: the heading, the time and the best, a line under
/// them (coins won), and Retry and Title. Built hidden; <see cref="RunEnd"/> fills and shows it.
/// </summary>
public static class RunResultScreen
{
    /// <summary>Over the driving screen, under the pause menu.</summary>
    public const int SortingOrder = 65;

    public static RunEnd Build(GameObject host, string scene)
    {
        RunEnd end = host.AddComponent<RunEnd>();
        end.scene = scene;

        Canvas canvas = Ui.Modal("RunResult", SortingOrder);
        GridLayoutGroup middle = Ui.Grid(canvas, 1, new System.Numerics.Vector2(560f, 420f), padding: new Padding(16f), name: "Middle").Align(TextAnchor.MiddleCenter);
        Image panel = Ui.Panel(middle, UiStyle.panel, 20f, name: "Result");
        VerticalLayoutGroup lines = Ui.Column(panel, 10f, new Padding(40f, 40f, 30f, 32f), "Lines");
        Text heading = Ui.Label(lines, "", 48f, UiStyle.accent, TextAnchor.MiddleCenter).Height(64f);
        heading.supportRichText = false;
        Text time = Row(lines, Language.Pick("タイム", "TIME"), 40f, Color.white, out _);
        Text best = Row(lines, Language.Pick("ベスト", "BEST"), 30f, UiStyle.text, out GameObject bestRow);
        Text detail = Ui.Text(lines, "", 22f, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleCenter, true, "Detail").Height(32f);
        detail.supportRichText = false;
        Ui.Space(lines);
        HorizontalLayoutGroup buttons = Ui.Row(lines, 16f, name: "Buttons").Height(62f);
        Button retry = Ui.Button(buttons, Language.Pick("もう一度", "Retry"), end.Retry, UiStyle.accent, 24f).Flexible();
        Ui.Button(buttons, Language.Pick("タイトルへ", "Title"), end.ToTitle, UiStyle.button, 24f).Flexible();
        // Keys and a controller reach the panel: the focus on Retry, Escape goes to the title.
        canvas.gameObject.AddComponent<MenuNavigation>().first = retry;
        DialogFocus.On(canvas, SortingOrder, retry, end.ToTitle);

        end.panel = canvas.gameObject;
        end.heading = heading;
        end.time = time;
        end.best = best;
        end.bestRow = bestRow;
        end.detail = detail;
        canvas.gameObject.SetActive(false);
        return end;
    }

    /// <summary>A caption on the left and a value on the right, on one line.</summary>
    private static Text Row(Component parent, string caption, float size, Color colour, out GameObject row)
    {
        HorizontalLayoutGroup line = Ui.Row(parent, 12f, name: caption).Height(size + 16f);
        Ui.Text(line, caption, 20f, UiStyle.textDim, TextAnchor.MiddleLeft, true, "Caption").Width(120f);
        Text value = Ui.Label(line, "", size, colour, TextAnchor.MiddleRight).Flexible();
        value.supportRichText = false;
        row = line.gameObject;
        return value;
    }
}
