using Pelvane.Engine;
using Microsoft.Data.Sqlite;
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
        StoreStatus.Problem = null;
        if (inMemoryStore) ProgressStore.OpenInMemory();
        else OpenStoreInDataFolder();
        // The backend session beside the store, in a file of its own; a store kept in memory keeps it in memory too.
        SessionTokenFile.Use(inMemoryStore || StoreStatus.Problem is not null ? null : DataFolder.File(SessionTokenFile.FileName));
        FirstRun.StoreDesktopControls(hasTouchScreen);
        if (firstScene is null || !SceneCatalog.IsFrontDoor(firstScene))
        {
            FirstRun.StoreTitleDefaults();
            FirstRun.StoreOptionDefaults();
        }
        SceneCatalog.RegisterAll();
    }

    public const string StoreFileName = "progress.db";

    /// <summary>
    /// The store file in the data folder, or, where the folder cannot hold one, a store in memory for this session
    /// (starting with what could still be read), with the reason in the log and on the boot screen and the title.
    /// </summary>
    private static void OpenStoreInDataFolder()
    {
        try
        {
            ProgressStore.Open(new SqliteKeyValueStore(DataFolder.File(StoreFileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            IReadOnlyList<StoredValue> salvaged = e is StoreUnavailableException unavailable ? unavailable.Salvaged : [];
            StoreStatus.Problem = e.Message.TrimEnd('.');
            Log.Error($"progress cannot be saved: {StoreStatus.Problem}" +
                      (e.InnerException is { } cause ? $" ({cause.Message})" : "") +
                      $"; this session keeps it in memory only, starting with {salvaged.Count} rows read from the folder");
            ProgressStore.Open(new MemoryKeyValueStore(salvaged));
        }
    }
}
