using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Tests.Scenes;
using Xunit;

namespace Pelvane.Tests.Menus;

/// <summary>
/// The title's main screen and each of its windows laid out headless in both languages from the smallest to the
/// largest window: everything inside the window, nothing over anything else, no text cut short.
/// </summary>
public class TitleLayoutTests
{
    private static readonly string[] Layers =
    {
        "TitleMenu", "playWindow", "hill", "vshill", "vscar", "timep", "dpd", "notyet", "howto", "credits", "modloadWindow",
        "logb", "annivWindow", "newyear", "policypanel", "infoWindow", "news", "notice", "DailyBoard", "langWindow",
    };

    public static TheoryData<int, int, int> Sizes()
    {
        var d = new TheoryData<int, int, int>();
        foreach (int lang in new[] { 1, 2 })
        foreach ((int w, int h) in new[] { (800, 600), (1280, 720), (1920, 1080) })
            d.Add(lang, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryTitleWindowFitsItsWindow(int lang, int width, int height)
    {
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-title-layout"), inMemoryStore: true, logToFile: false);
        ServerConfig.Clear();
        Title.ForgetWaitingWindows();
        ProgressStore.SetInt(StoreKeys.Lang, lang);
        ProgressStore.SetInt(StoreKeys.Tutorial, 99);
        // The notice of a session whose progress cannot be saved, with a long folder in it.
        StoreStatus.Problem = "a store file cannot be made at /home/a-player-with-a-long-name/.local/share/pelvane/progress.db";
        var host = new HeadlessHost(0.02f, width, height);
        host.Load(SceneNames.Title);
        host.Frames(2);
        Title title = EngineObject.FindObjectOfType<Title>()!;
        // The widest texts: an info line with its link, the event button with its label, the daily button.
        title.infoText!.text = lang == 1 ? "峠の道路は冬の間も開いています。" : "The passes stay open all winter.";
        title.infolinkButton!.SetActive(true);
        title.eventButton!.SetActive(true);
        title.eventText!.text = "~12/25";
        title.dailyButton!.SetActive(true);
        Assert.Contains(EngineObject.FindObjectsOfType<Image>(), i => i.name == Pelvane.Scenes.Front.StoreNoticePanel.Name);
        foreach (string layer in Layers)
        {
            Canvas canvas = FindCanvas(layer);
            foreach (Canvas c in FindAll()) c.gameObject.SetActive(c == canvas);
            host.Frame();
            UiSystem.UpdateLayout(width, height);
            ScreenLayoutCheck.Assert(ScreenLayoutCheck.Items(canvas), width, height);
        }
    }

    private static IEnumerable<Canvas> FindAll() => Layers.Select(FindCanvas);

    private static Canvas FindCanvas(string name) =>
        SceneGraphCanvases().FirstOrDefault(c => c.name == name) ?? throw new InvalidOperationException($"no canvas \"{name}\"");

    private static IEnumerable<Canvas> SceneGraphCanvases() =>
        SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.GetComponent<Canvas>()).OfType<Canvas>();
}
