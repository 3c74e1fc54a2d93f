using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Tests.Scenes;
using Xunit;

namespace Pelvane.Tests.Menus;

/// <summary>The daily mission board and the language window in both languages at the smallest, the reference and a large window.</summary>
public class MenuWindowLayoutTests
{
    public static TheoryData<string, int, int, int> Windows()
    {
        var d = new TheoryData<string, int, int, int>();
        foreach (string s in new[] { MenuPreviewScene.DailyBoard, MenuPreviewScene.LangWindow })
        foreach (int lang in new[] { 1, 2 })
        foreach ((int w, int h) in new[] { (800, 600), (1280, 720), (1920, 1080) })
            d.Add(s, lang, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void NothingOverlapsOrLeavesTheWindow(string scene, int lang, int width, int height)
    {
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-menu-layout"), inMemoryStore: true, logToFile: false);
        ProgressStore.SetInt(StoreKeys.Lang, lang);
        // The widest labels: a reward waiting, a claimed mission, and progress.
        ProgressStore.SetInt(StoreKeys.DailyVs, 3);
        ProgressStore.SetInt(StoreKeys.DailyRuns, -1);
        ProgressStore.SetInt(StoreKeys.DailyOnline, 42);
        var host = new HeadlessHost(0.02f, width, height);
        host.Load(scene);
        host.Frames(2);
        UiSystem.UpdateLayout(width, height);

        Canvas canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == MenuPreviewScene.WindowCanvas);
        ScreenLayoutCheck.Assert(ScreenLayoutCheck.Items(canvas), width, height);
    }
}
