/*
 * Readies the game to run the garage scene headless and undoes the static settings after each
 * test. A subclass seeds and loads through Enter, moves along the cars with StepTo and reads
 * results back with Int, against the in-memory store that the constructor prepares. The option
 * flag, the video count, the window focus and the browser opener outlive a scene, so Dispose puts
 * them back before another test sees them.
 */
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;
using Xunit;
using GarageMenu = Pelvane.Menus.Garage;

namespace Pelvane.Tests.Menus;

/// <summary>
/// What the garage's headless scene tests share: a fresh store in memory, no server, no browser, and entering the
/// garage with some stored values.
/// </summary>
public abstract class GarageSceneTest : IDisposable
{
    protected readonly HeadlessHost _host = new(0.02f);
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the opener from before it
    /// is swapped for a no-op.
    /// </summary>
    private readonly Action<Uri> _opener = SystemBrowser.Opener;

    protected GarageSceneTest()
    {
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-garage"), inMemoryStore: true, logToFile: false, firstScene: SceneNames.Garage);
        ServerConfig.Clear();
        GarageMenu.showOption = false;
        GarageMenu.gemadtimes = 10;
        SystemBrowser.Opener = _ => { };
    }

    public void Dispose()
    {
        GarageMenu.showOption = false;
        GarageMenu.gemadtimes = 10;
        Screen.focused = true;
        SystemBrowser.Opener = _opener;
        ServerConfig.Clear();
    }

    protected GarageMenu Enter(params (string Key, object Value)[] values)
    {
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: ProgressStore.SetInt(key, i); break;
                case float f: ProgressStore.SetFloat(key, f); break;
                case string s: ProgressStore.SetString(key, s); break;
            }
        }
        _host.Load(SceneNames.Garage);
        _host.Frames(2);
        return EngineObject.FindObjectOfType<GarageMenu>()!;
    }

    protected static int Int(string key) => ProgressStore.GetInt(key);

    protected static void StepTo(GarageMenu g, int car)
    {
        // The cap of 40 steps ends the loop for an unreachable car, which the assertion then
        // reports.
        for (int i = 0; i < 40 && g.dcar != car; i++) g.ChangeR();
        Assert.Equal(car, g.dcar);
    }
}
