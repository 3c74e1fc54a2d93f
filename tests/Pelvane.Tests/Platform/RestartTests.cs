using Microsoft.Extensions.Logging;
using Pelvane.Platform;
using Pelvane.Server;
using Pelvane.Store;
using Pelvane.Tests.Services;
using Xunit;

namespace Pelvane.Tests.Platform;

/// <summary>The game with a server of its own, as when no server address is set.</summary>
public class RestartTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-restart-" + Guid.NewGuid().ToString("N")[..10]);

    public RestartTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        ProgressStore.Close();
        ServerConfig.Clear();
        Directory.Delete(_folder, true);
    }

    private Task<PelvaneServerHost> StartServer() => Task.Run(() => PelvaneServerHost.StartAsync(new ServerOptions
    {
        DataFolder = _folder,
        Database = Path.Combine(_folder, "server.db"),
        ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
    }));

    private static async Task<Uri> AddressOf(Task<PelvaneServerHost> server) => (await server).BaseAddress;

    [Fact]
    public void AScoreSentBeforeAndAfterTheServerStartsIsStillThereAfterARestart()
    {
        // The board opens while the server is still starting: its requests wait for it.
        ProgressStore.Open(new SqliteKeyValueStore(Path.Combine(_folder, "progress.db")));
        Task<PelvaneServerHost> first = StartServer();
        ServerConfig.UseStarting(AddressOf(first));
        var game = new BoardHarness();
        game.Open(77, 0);
        Assert.True(game.CanSend);
        game.Send("Rin");
        first.Result.DisposeAsync().AsTask().Wait();
        ProgressStore.Close();

        // Both the game and its server start again from the data folder.
        ProgressStore.Open(new SqliteKeyValueStore(Path.Combine(_folder, "progress.db")));
        Task<PelvaneServerHost> second = StartServer();
        ServerConfig.UseStarting(AddressOf(second));
        game = new BoardHarness();
        game.Open(50, 0);
        Assert.Equal("77", game.Best);
        Assert.Equal("Rin", game.Manager.nameInputField!.text);
        Assert.Equal([("1", "Rin", "77")], game.Rows);
        Assert.False(game.CanSend);
        second.Result.DisposeAsync().AsTask().Wait();
    }
}
