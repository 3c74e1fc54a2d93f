using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Server;

namespace Pelvane.Desktop;

/// <summary>
/// The game's own server, run inside the game when no server address is configured: Pelvane.Server on a free
/// loopback port with its SQLite file in the player's data folder, so rankings and accounts work with nothing
/// set up and persist across restarts. It starts on a worker thread while the window opens; requests made before
/// it listens wait for it. Its log goes to the game's log, warnings and errors only.
/// </summary>
public sealed class EmbeddedServer
{
    private readonly Task<PelvaneServerHost> _start;

    private EmbeddedServer(Task<PelvaneServerHost> start) => _start = start;

    /// <summary>Starts the server in the background and points the game at it; a failure to start is logged, never thrown.</summary>
    public static EmbeddedServer Start(string dataFolder)
    {
        var clock = Stopwatch.StartNew();
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = dataFolder,
            Database = Path.Combine(dataFolder, "server.db"),
            ApplicationId = ServerConfig.ApplicationId,
            ClientKey = ServerConfig.ClientKey,
            ConfigureLogging = logging =>
            {
                logging.ClearProviders();
                logging.SetMinimumLevel(LogLevel.Warning);
                logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
                logging.AddProvider(new GameLogProvider());
            },
        };
        Task<PelvaneServerHost> start = Task.Run(async () =>
        {
            try
            {
                PelvaneServerHost host = await PelvaneServerHost.StartAsync(options).ConfigureAwait(false);
                Log.Info($"server: listening on {host.BaseAddress} after {clock.Elapsed.TotalMilliseconds:F0} ms ({options.Database})");
                return host;
            }
            catch (Exception e)
            {
                Log.Error($"server: could not start the embedded server: {e.Message}");
                throw;
            }
        });
        ServerConfig.UseStarting(AddressOf(start));
        return new EmbeddedServer(start);
    }

    /// <summary>
    /// The address once the server listens. A server that could not start (its database cannot be made in the data
    /// folder, say) fails every request as a network error, which every caller already handles: the game goes on
    /// without it.
    /// </summary>
    private static async Task<Uri> AddressOf(Task<PelvaneServerHost> start)
    {
        try
        {
            return (await start.ConfigureAwait(false)).BaseAddress;
        }
        catch (Exception e)
        {
            throw new HttpRequestException($"the game's own server did not start: {e.Message}", e);
        }
    }

    /// <summary>Stops the server (waiting for a start still under way), within a few seconds.</summary>
    public void Stop()
    {
        try
        {
            if (!_start.Wait(TimeSpan.FromSeconds(10))) return;
            if (!_start.Result.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5))) Log.Warning("server: did not stop within 5 s");
        }
        catch (AggregateException)
        {
            // It never started; that was logged.
        }
    }

    private sealed class GameLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new GameLogger();

        public void Dispose()
        {
        }
    }

    private sealed class GameLogger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string line = "server: " + formatter(state, exception) + (exception is null ? "" : $" ({exception.GetType().Name}: {exception.Message})");
            if (logLevel >= LogLevel.Error) Engine.Log.Error(line);
            else Engine.Log.Warning(line);
        }
    }
}
