using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes;
using Pelvane.Scenes.Parts;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Scenes;

/// <summary>
/// The menu screens laid out headless at the smallest, the reference and the largest window: every control and
/// every text on screen, none over another, and no text cut short by its box.
/// </summary>
public class MenuLayoutTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var d = new TheoryData<string, int, int>();
        foreach (string s in new[] { LoadStageScene.Name, RealRarevScene.Name, GasakiMakeScene.Name, "ranking", "event ranking" })
        foreach ((int w, int h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080) })
            d.Add(s, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void NothingOverlapsOrLeavesTheWindow(string screen, int width, int height)
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        GameStartup.Prepare(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelvane-menu-layout"), inMemoryStore: true, logToFile: false);
        var host = new HeadlessHost(0.02f, width, height);
        string canvasName;
        switch (screen)
        {
            case "ranking" or "event ranking":
                RankingScreen.Build("EVENT RANKING", "event · open", screen == "event ranking");
                canvasName = "Ranking UI";
                break;
            default:
                SceneManager.Register(LoadStageScene.Name, LoadStageScene.Build);
                SceneManager.Register(RealRarevScene.Name, RealRarevScene.Build);
                SceneManager.Register(GasakiMakeScene.Name, GasakiMakeScene.Build);
                host.Load(screen);
                canvasName = screen switch { LoadStageScene.Name => "StageLoader", RealRarevScene.Name => "PassSelect", _ => "StageTools" };
                break;
        }
        host.Frames(2);
        UiSystem.UpdateLayout(width, height);

        Canvas canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == canvasName);
        ScreenLayoutCheck.Assert(ScreenLayoutCheck.Items(canvas), width, height);
    }
}
