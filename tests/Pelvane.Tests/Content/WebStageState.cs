using Pelvane.Content;
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;

namespace Pelvane.Tests.Content;

/// <summary>
/// The state a test of stage models from web addresses starts from: a fresh store and data folder, the game
/// pointed at a test server, and no texture cached from an earlier test. <see cref="Dispose"/> removes the folder.
/// </summary>
public sealed class WebStageState : IDisposable
{
    public string Data { get; } = Path.Combine(Path.GetTempPath(), "pelvane-webstage-" + Guid.NewGuid().ToString("N")[..8]);

    public WebStageState(Uri serverAddress)
    {
        Log.ToConsole = false;
        Log.ClearRecent();
        ProgressStore.OpenInMemory();
        DataFolder.Path = Data;
        ServerConfig.Use(serverAddress);
        LoadStageModel.cachePath = null;
        LoadStageModel.cacheFileName = null;
    }

    public void Dispose()
    {
        ProgressStore.Close();
        try { Directory.Delete(Data, true); } catch (IOException) { }
    }
}
