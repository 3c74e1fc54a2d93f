using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes;
using Pelvane.Scenes.Driving;
using Pelvane.Scenes.Parts;
using Pelvane.Store;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Scenes;

/// <summary>
/// The menu screens laid out headless in both languages at the smallest, the reference and the largest window: every control and
/// every text on screen, none over another, and no text cut short by its box.
/// </summary>
public class MenuLayoutTests : IDisposable
{
    /// <summary>The event screen marks an event run in progress and the server date: neither may reach the next test.</summary>
    public void Dispose()
    {
        Pelvane.Services.RankingSceneManager.eventRankingData = false;
        (Pelvane.Menus.Title.YEAR, Pelvane.Menus.Title.MONTH, Pelvane.Menus.Title.DAY) = (0, 0, 0);
    }

    public static TheoryData<string, int, int, int> Screens()
    {
        var d = new TheoryData<string, int, int, int>();
        foreach (string s in new[] { LoadStageScene.Name, RealRarevScene.Name, GasakiMakeScene.Name, "ranking", "event ranking", MenuPreviewScene.DailyBoard, MenuPreviewScene.LangWindow,
                     Pelvane.Scenes.Account.LoginScene.Name, Pelvane.Scenes.Account.AccountScene.Name, "event info",
                     Pelvane.Scenes.Online.LobbyScene.Name })
        foreach (int lang in new[] { 1, 2 })
        foreach ((int w, int h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080) })
            d.Add(s, lang, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void NothingOverlapsOrLeavesTheWindow(string screen, int lang, int width, int height)
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        GameStartup.Prepare(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelvane-menu-layout"), inMemoryStore: true, logToFile: false);
        ProgressStore.SetInt(StoreKeys.Lang, lang);
        // The daily board's widest labels: a reward waiting, a claimed mission, and progress.
        ProgressStore.SetInt(StoreKeys.DailyVs, 3);
        ProgressStore.SetInt(StoreKeys.DailyRuns, -1);
        ProgressStore.SetInt(StoreKeys.DailyOnline, 42);
        var host = new HeadlessHost(0.02f, width, height);
        string canvasName;
        switch (screen)
        {
            case "ranking" or "event ranking":
                RankingScreen.Build(new Caption("イベントランキング", "EVENT RANKING"), new Caption("event · 開催中", "event · open"), screen == "event ranking");
                canvasName = "Ranking UI";
                break;
            case "event info":
                // A new-year event day: the band beside the closing date is shown.
                (Pelvane.Menus.Title.YEAR, Pelvane.Menus.Title.MONTH, Pelvane.Menus.Title.DAY) = (2031, 1, 5);
                host.Load(SceneNames.Event);
                canvasName = "EventInfo";
                break;
            default:
                SceneManager.Register(LoadStageScene.Name, LoadStageScene.Build);
                SceneManager.Register(RealRarevScene.Name, RealRarevScene.Build);
                SceneManager.Register(GasakiMakeScene.Name, GasakiMakeScene.Build);
                host.Load(screen);
                canvasName = screen switch
                {
                    LoadStageScene.Name => "StageLoader",
                    RealRarevScene.Name => "PassSelect",
                    GasakiMakeScene.Name => "StageTools",
                    Pelvane.Scenes.Account.LoginScene.Name => "Loginsignin",
                    Pelvane.Scenes.Account.AccountScene.Name => "LogOut",
                    Pelvane.Scenes.Online.LobbyScene.Name => "Lobby",
                    _ => MenuPreviewScene.WindowCanvas,
                };
                break;
        }
        host.Frames(2);
        UiSystem.UpdateLayout(width, height);

        Canvas canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == canvasName);
        ScreenLayoutCheck.Assert(ScreenLayoutCheck.Items(canvas), width, height);
    }
}
