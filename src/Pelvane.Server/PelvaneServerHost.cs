using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Pelvane.Server.Hosting;

namespace Pelvane.Server;

/// <summary>
/// A running server. The game starts one inside its own process on a free loopback port
/// (<c>await PelvaneServerHost.StartAsync(new ServerOptions { DataFolder = ... })</c>) and
/// points its clients at <see cref="BaseAddress"/>; the stand-alone program runs the same code.
/// </summary>
public sealed class PelvaneServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly List<IDisposable> _owned;
    private int _disposed;

    private PelvaneServerHost(WebApplication app, List<IDisposable> owned, IReadOnlyList<Uri> addresses)
    {
        _app = app;
        _owned = owned;
        Addresses = addresses;
        BaseAddress = addresses[0];
    }

    /// <summary>The first address the server listens on, with the real port, ending in "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>The UDP port of the realtime rooms; 0 when they are switched off.</summary>
    public int RealtimePort => _app.Services.GetService<Realtime.RoomServer>()?.Port ?? 0;

    /// <summary>Every address the server listens on.</summary>
    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>The open database with its caches, for the tests' look inside.</summary>
    internal Storage.Database Database => _app.Services.GetRequiredService<ServerContext>().Database;

    /// <summary>Opens the database (creating or migrating it), binds the addresses and starts serving.</summary>
    public static Task<PelvaneServerHost> StartAsync(ServerOptions options, CancellationToken ct = default) =>
        StartAsync(options, ownsConsole: false, ct);

    internal static async Task<PelvaneServerHost> StartAsync(ServerOptions options, bool ownsConsole, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(options);
        (WebApplication app, List<IDisposable> owned) = await ServerApp.BuildAsync(options, ownsConsole, ct).ConfigureAwait(false);
        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            owned.ForEach(o => o.Dispose());
            throw;
        }
        ICollection<string> bound = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
        var addresses = bound.Select(ToClientUri).ToList();
        return new PelvaneServerHost(app, owned, addresses);
    }

    /// <summary>Completes when the server stops (Ctrl+C for the stand-alone program, or <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public Task StopAsync(CancellationToken ct = default) => _app.StopAsync(ct);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            _owned.ForEach(o => o.Dispose());
        }
    }

    /// <summary>A wildcard listen address becomes the loopback address a client can call.</summary>
    private static Uri ToClientUri(string address)
    {
        var builder = new UriBuilder(address.Replace("://+", "://localhost", StringComparison.Ordinal).Replace("://*", "://localhost", StringComparison.Ordinal));
        if (builder.Host is "0.0.0.0")
        {
            builder.Host = "127.0.0.1";
        }
        else if (builder.Host is "[::]" or "::")
        {
            builder.Host = "[::1]";
        }
        if (!builder.Path.EndsWith('/'))
        {
            builder.Path += "/";
        }
        return builder.Uri;
    }
}
