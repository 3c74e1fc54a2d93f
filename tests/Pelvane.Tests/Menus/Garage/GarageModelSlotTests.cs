/*
 * Loads the garage with a stored path to a sample model and checks that the model stands in the
 * slot after the roster's cars. The path and the chosen index go into the store before the scene
 * loads, because the garage restores its choice from them. The model file is searched for in the
 * source tree, so the test has to run from somewhere below it.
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

/// <summary>The model slot with the sample car model shipped on the game's server.</summary>
[Collection("Garage")]
public class GarageModelSlotTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public GarageModelSlotTests()
    {
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-garage-model"), inMemoryStore: true, logToFile: false, firstScene: SceneNames.Garage);
        ServerConfig.Clear();
    }

    /// <summary>
    /// The options flag is static and would otherwise be seen by the next garage test.
    /// </summary>
    public void Dispose() => GarageMenu.showOption = false;

    private static string SampleModel()
    {
        // Climbs from the output folder towards the root until the file is found, so the depth of
        // the build folder does not matter.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "src", "Pelvane.Server", "web", "pelvane", "mod", "carry.obj");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("carry.obj");
    }

    [Fact]
    public void TheStoredSampleModelStandsInTheSlotAndIsChosenWithOk()
    {
        ProgressStore.SetString(StoreKeys.ModCarPath, SampleModel());
        // The roster's indices end at Length - 1, so Length itself names the slot for the player's
        // own model.
        ProgressStore.SetInt(StoreKeys.ChosenCar, CarRoster.Cars.Length);
        _host.Load(SceneNames.Garage);
        _host.Frames(3);
        GarageMenu g = EngineObject.FindObjectOfType<GarageMenu>()!;
        Assert.Equal(g.max, g.dcar);
        Assert.True(g.modcar!.activeSelf);
        Assert.Same(g.modcar, g.carobj);
        // With a valid stored path the model loads without the player being asked for a file.
        Assert.False(g.modWindow!.activeSelf);
        Assert.NotNull(g.loadcar!.loadedObject);
        // The loader's report reaches the report window's text.
        Assert.False(string.IsNullOrEmpty(g.loadcar.logText!.text));
        g.OKButton();
        Assert.Equal(g.max, ProgressStore.GetInt(StoreKeys.ChosenCar));
    }
}
