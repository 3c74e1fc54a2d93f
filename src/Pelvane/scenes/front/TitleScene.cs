using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Scenes.Parts;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Services;

namespace Pelvane.Scenes.Front;

/// <summary>
/// "title": the menu every mode starts from, over the backdrop of the player's car on the pass. The title object
/// carries the title's controller, the activity report, the news, the notice, the share button and the music.
/// </summary>
public static class TitleScene
{
    public const string Name = SceneNames.Title;

    /// <summary>The build whose news the title shows once.</summary>
    public const int BuildNumber = 1;

    /// <summary>The one-time notice's number; 0 shows nothing to a new player.</summary>
    public const int NoticeNumber = 0;

    public static void Build()
    {
        TitleBackdrop backdrop = TitleBackdrop.Build();

        var titleObject = new GameObject("title");
        var title = titleObject.AddComponent<Title>();
        titleObject.AddComponent<DataServer>();
        var news = titleObject.AddComponent<News>();
        news.buildnum = BuildNumber;
        var notice = titleObject.AddComponent<Notice>();
        notice.noticenum = NoticeNumber;
        var share = titleObject.AddComponent<Share>();
        // The title's music; the Christmas carol takes over the same source when it has arrived.
        title.music = OptionSetter.AddTo(titleObject, new[] { MusicTracks.Title }).ads;
        title.maincam = backdrop.Camera;
        title.cmas = backdrop.Christmas;

        GameObject language = LanguageLayer();
        title.langWindow = language;
        Button play = TitleMenu.Build(title, share, () => language.SetActive(true));
        TitlePanels.Build(title);
        OpponentPicker.Build(title, play.GetComponentInParent<Canvas>()?.gameObject, title.playWindow);
        TitleWindows.Build(title, news, notice);
        title.dailyMission = DailyBoard(title.dailyButton!.GetComponent<Image>());
        titleObject.AddComponent<MenuNavigation>().first = play;
    }

    /// <summary>
    /// The language window on a modal layer of its own above every other window; a choice starts the title again,
    /// so every text of it is in the language chosen.
    /// </summary>
    private static GameObject LanguageLayer()
    {
        Canvas canvas = Ui.Canvas("langWindow", TitleWindows.LanguageLayer);
        canvas.modal = true;
        LanguageSelect select = LanguageWindow.Build(canvas);
        select.window!.SetActive(true);
        select.window = canvas.gameObject;
        select.Chosen += () => SceneLoading.Load(Name);
        Focus(canvas, TitleWindows.LanguageLayer, null);
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    /// <summary>The daily mission board on a modal layer of its own, shown and hidden whole.</summary>
    private static DailyMission DailyBoard(Image? dailyButton)
    {
        Canvas canvas = Ui.Canvas("DailyBoard", TitlePanels.DailyLayer);
        canvas.modal = true;
        DailyMission mission = DailyMissionBoard.Build(canvas, dailyButton);
        mission.window!.SetActive(true);
        mission.window = canvas.gameObject;
        Focus(canvas, TitlePanels.DailyLayer, mission.CloseDailyWindow);
        canvas.gameObject.SetActive(false);
        return mission;
    }

    /// <summary>The keyboard's focus on a layer's first button while it is uppermost.</summary>
    private static void Focus(Canvas canvas, int order, Action? cancel) =>
        DialogFocus.On(canvas, order, canvas.GetComponentsInChildren<Button>(true).FirstOrDefault(), cancel);
}
