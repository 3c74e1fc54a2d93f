using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;

namespace Pelvane;

/// <summary>
/// What every host does before the first scene: the log file and the progress store in the player's data folder,
/// the first-run values, and the scene catalogue.
/// </summary>
public static class GameStartup
{
    /// <param name="dataFolder">The player's data folder, or null for the default one.</param>
    /// <param name="inMemoryStore">Keep progress in memory only (tests and benchmarks).</param>
    /// <param name="firstScene">
    /// The scene the run opens with. The boot scene and the title store the first-run values themselves, in their
    /// order and with what a first run shows; a run that starts anywhere else gets them here, as after the title.
    /// </param>
    public static void Prepare(string? dataFolder, bool inMemoryStore = false, bool hasTouchScreen = false, bool logToFile = true, string? firstScene = null)
    {
        if (dataFolder is not null) DataFolder.Path = dataFolder;
        if (logToFile) Log.OpenFile(DataFolder.File("pelvane.log"));
        if (inMemoryStore) ProgressStore.OpenInMemory();
        else ProgressStore.Open(new SqliteKeyValueStore(DataFolder.File("progress.db")));
        FirstRun.StoreDesktopControls(hasTouchScreen);
        if (firstScene is null || !SceneCatalog.IsFrontDoor(firstScene))
        {
            FirstRun.StoreTitleDefaults();
            FirstRun.StoreOptionDefaults();
        }
        SceneCatalog.RegisterAll();
    }
}
