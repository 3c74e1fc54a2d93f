using Pelvane.Engine;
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
        var music = titleObject.AddComponent<AudioSource>();
        music.loop = true;
        music.playOnAwake = false;
        title.music = music;
        title.maincam = backdrop.Camera;
        title.cmas = backdrop.Christmas;

        GameObject language = TitleLanguage.Window(() => SceneLoading.Load(Name));
        title.langWindow = language;
        Engine.UI.Button play = TitleMenu.Build(title, share, () => language.SetActive(true));
        TitlePanels.Build(title);
        OpponentPicker.Build(title, play.GetComponentInParent<Engine.UI.Canvas>()?.gameObject, title.playWindow);
        TitleWindows.Build(title, news, notice);
        title.dailyMission = DailyMissionBoard.Build(title.dailyButton!);
        titleObject.AddComponent<MenuNavigation>().first = play;
    }
}
