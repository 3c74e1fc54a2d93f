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
/// the requests for each path, so a test can tell whether the game fetched a file again. A path under
/// <see cref="Slow"/> is served as the path after it, but only once the test lets it (<see cref="HoldSlowAnswers"/>):
/// a server that takes its time, for as many frames as a test wants.
/// </summary>
public sealed class ShippedWebServer : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-web-test-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly ConcurrentDictionary<string, int> _requests = new();
    private PelvaneServerHost? _host;
    private TaskCompletionSource _slow = Released();

    /// <summary>The prefix of a path the server answers slowly.</summary>
    public const string Slow = "/slow";

    /// <summary>From now on, answers to paths under <see cref="Slow"/> wait until <see cref="ReleaseSlowAnswers"/>.</summary>
    public void HoldSlowAnswers() => _slow = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Sends the slow answers held so far, and answers slow paths at once again.</summary>
    public void ReleaseSlowAnswers() => _slow.TrySetResult();

    private static TaskCompletionSource Released()
    {
        var done = new TaskCompletionSource();
        done.SetResult();
        return done;
    }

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
            ConfigureServices = services => services.AddSingleton<IStartupFilter>(new Counter(_requests, () => _slow.Task)),
        });
    }

    public async Task DisposeAsync()
    {
        ReleaseSlowAnswers();
        if (_host is not null) await _host.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private sealed class Counter(ConcurrentDictionary<string, int> into, Func<Task> slow) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (HttpContext context, RequestDelegate inner) =>
            {
                into.AddOrUpdate(context.Request.Path.Value ?? "", 1, (_, n) => n + 1);
                if (context.Request.Path.StartsWithSegments(Slow, out PathString rest))
                {
                    await slow().WaitAsync(context.RequestAborted);
                    context.Request.Path = rest;
                }
                await inner(context);
            });
            next(app);
        };
    }
}
