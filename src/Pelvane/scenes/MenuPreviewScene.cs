using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;

namespace Pelvane.Scenes;

/// <summary>
/// Two small scenes that show the title's windows on their own, for looking at them (<c>--scene dailyboard</c>,
/// <c>--scene langwindow</c>): a plain backdrop, a tintable daily button, and the daily mission board or the
/// language window open over it.
/// </summary>
public static class MenuPreviewScene
{
    public const string DailyBoard = "dailyboard";
    public const string LangWindow = "langwindow";

    /// <summary>The canvas that holds the window shown.</summary>
    public const string WindowCanvas = "PreviewWindow";

    public static void BuildDailyBoard()
    {
        Canvas title = Backdrop();
        Image daily = Ui.Button(title, "DAILY", null, DailyMission.QuietTint, 24f).Place(AnchorPreset.TopLeft, 40f, -40f, 180f, 64f).GetComponent<Image>()!;
        daily.GetComponentInChildren<Text>()!.color = UiStyle.panelDark;
        DailyMission mission = DailyMissionBoard.Build(Ui.Canvas(WindowCanvas, 10), daily);
        daily.GetComponent<Button>()!.onClick.AddListener(mission.OpenDailyMission);
        mission.OpenDailyMission();
    }

    public static void BuildLangWindow()
    {
        Backdrop();
        LanguageWindow.Build(Ui.Canvas(WindowCanvas, 10)).Open();
    }

    private static Canvas Backdrop()
    {
        UiSystem.navigation = true;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.09f, 0.12f, 0.2f);
        Canvas canvas = Ui.Canvas("Preview");
        Ui.Image(canvas, null, new Color(0.1f, 0.14f, 0.22f), "Backdrop").rectTransform.Fill();
        return canvas;
    }
}
