using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Scenes;

/// <summary>
/// The driving screen of every road scene while the countdown shows, at the smallest, a 4:3, the reference and the
/// largest window, in both languages: title, clock, total, key lines, buttons, speed and the rear-view mirror each
/// in a place of their own, on screen, no text cut short.
/// </summary>
public class DrivingScreenLayoutTests
{
    public static TheoryData<string, int, int, int> Screens()
    {
        var d = new TheoryData<string, int, int, int>();
        foreach (string s in new[] { "testdrive", "main", "free", "hillclimb", "vs", "vsclimb" })
        foreach ((int w, int h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080) })
        foreach (int lang in new[] { 0, 1 })
            d.Add(s, w, h, lang);
        return d;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void NothingOverlapsOrLeavesTheWindow(string scene, int width, int height, int lang)
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        var host = new HeadlessHost(0.02f, width, height);
        GameStartup.Prepare(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelvane-driving-layout"), inMemoryStore: true, logToFile: false);
        ProgressStore.SetInt(StoreKeys.Lang, lang);
        host.Load(scene);
        // The countdown's first number is up.
        host.Run(0.3f);
        UiSystem.UpdateLayout(width, height);

        Canvas hud = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == "HUD");
        GameObject mirror = GameObject.Find("mirrorframe")!;
        Assert.True(mirror.activeInHierarchy, "the rear-view mirror is on from the first start");
        ScreenLayoutCheck.Assert(ScreenLayoutCheck.Items(hud), width, height, ("rear-view mirror", RectTransform.Of(mirror).screenRect));
    }
}
