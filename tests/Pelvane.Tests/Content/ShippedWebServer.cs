using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pelvane.Server;
using Xunit;

namespace Pelvane.Tests.Content;

/// <summary>
/// The real game server in-process with the web files it ships (the sample stage model among them) and a count of
/// the requests for each path, so a test can tell whether the game fetched a file again.
/// </summary>
public sealed class ShippedWebServer : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-web-test-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly ConcurrentDictionary<string, int> _requests = new();
    private PelvaneServerHost? _host;

    public Uri Address => _host!.BaseAddress;

    /// <summary>How often <paramref name="path"/> was asked for.</summary>
    public int Requests(string path) => _requests.TryGetValue(path, out int n) ? n : 0;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _host = await PelvaneServerHost.StartAsync(new ServerOptions
        {
            Database = Path.Combine(_folder, "test.db"),
            DataFolder = _folder,
            PasswordIterations = 1000,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
            ConfigureServices = services => services.AddSingleton<IStartupFilter>(new Counter(_requests)),
        });
    }

    public async Task DisposeAsync()
    {
        if (_host is not null) await _host.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private sealed class Counter(ConcurrentDictionary<string, int> into) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (HttpContext context, RequestDelegate inner) =>
            {
                into.AddOrUpdate(context.Request.Path.Value ?? "", 1, (_, n) => n + 1);
                await inner(context);
            });
            next(app);
        };
    }
}
