using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle.Double;
using Xunit;

namespace Pelvane.Tests.Scenes;

/// <summary>
/// The two-player screens at the smallest, a 4:3, the reference and the largest window, in both languages: the car
/// choice over the driving screen, then the match's clock and place numbers, each in a place of its own, on screen,
/// no text cut short.
/// </summary>
public class DoubleScreenLayoutTests
{
    public static TheoryData<int, int, int> Screens()
    {
        var d = new TheoryData<int, int, int>();
        foreach ((int w, int h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080) })
        foreach (int lang in new[] { 0, 1 })
            d.Add(w, h, lang);
        return d;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void NothingOverlapsOrLeavesTheWindow(int width, int height, int lang)
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        var host = new HeadlessHost(0.02f, width, height);
        GameStartup.Prepare(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelvane-double-layout"), inMemoryStore: true, logToFile: false);
        ProgressStore.SetInt(StoreKeys.Lang, lang);
        host.Load(Pelvane.Scenes.SceneNames.Double);
        host.Run(0.3f);
        UiSystem.UpdateLayout(width, height);

        Canvas hud = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == "HUD");
        Canvas starter = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == "starter");
        ScreenLayoutCheck.Assert(ScreenLayoutCheck.Items(hud).Concat(ScreenLayoutCheck.Items(starter)).ToList(), width, height);

        EngineObject.FindObjectOfType<DoubleStart>()!.Decide();
        host.Run(4.2f);
        UiSystem.UpdateLayout(width, height);
        Assert.False(starter.gameObject.activeSelf);
        ScreenLayoutCheck.Assert(ScreenLayoutCheck.Items(hud), width, height);
    }
}
