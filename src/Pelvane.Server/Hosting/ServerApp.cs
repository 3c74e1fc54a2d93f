/*
 * Builds the HTTP server from its options and hands it back ready to start, together with the
 * helpers the caller must dispose. Settings, Kestrel, logging and services are fixed first,
 * because the service container can't change after it is built. The database is opened next, and
 * the stores, session and rate-limit services and endpoints are stacked on it. The shared
 * ServerContext is registered empty and filled in once the database is open, so a service that
 * takes it must not read those properties before then.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Pelvane.Server.Parse;
using Pelvane.Server.Security;
using Pelvane.Server.Storage;
using Pelvane.Server.Web;

namespace Pelvane.Server.Hosting;

/// <summary>Builds the web application: Kestrel, logging, the database and every endpoint.</summary>
internal static class ServerApp
{
    /// <summary>The folder of the server assembly, where its default web files and settings are copied.</summary>
    public static string ServerFolder
    {
        // An assembly loaded from a single-file bundle has an empty Location, so the application's
        // base directory stands in for it.
        get
        {
            string location = typeof(ServerApp).Assembly.Location;
            return string.IsNullOrEmpty(location) ? AppContext.BaseDirectory : Path.GetDirectoryName(location)!;
        }
    }

    /// <summary>
    /// The returned app is not started yet. The caller starts it and later disposes the Owned
    /// items; the database is not among them, because the stop callback closes it. The token covers
    /// opening the database.
    /// </summary>
    public static async Task<(WebApplication App, List<IDisposable> Owned)> BuildAsync(ServerOptions options, bool ownsConsole, CancellationToken ct)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = "Pelvane.Server",
            ContentRootPath = ServerFolder,
            EnvironmentName = Environments.Production,
        });
        // Everything comes from the options: an embedding game's environment must not steer the server.
        builder.Configuration.Sources.Clear();
        // An in-memory source goes back in after the clear, so that settings written to the
        // configuration later have somewhere to be kept.
        builder.Configuration.AddInMemoryCollection();
        // Blank entries and spaces around entries are dropped, so "a; b;" gives "a" and "b".
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        var rejected = new RejectedRequestBodies();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Kestrel's own cap is four times the limit for clients, 4 * 128 KiB = 512 KiB.
            kestrel.Limits.MaxRequestBodySize = 4 * Limits.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = Limits.MaxHeaderBytes;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(rejected.Wrap));
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // The longer category prefix wins over "Microsoft", so start and stop messages still show
        // while other framework logs need at least a warning.
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        if (options.ConfigureLogging is null)
        {
            builder.Logging.AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                console.TimestampFormat = "HH:mm:ss ";
            });
        }
        else
        {
            // The host's own logging takes the place of the console logger; it is not added to it.
            options.ConfigureLogging(builder.Logging);
        }
        if (!ownsConsole)
        {
            // The container resolves the last registration of a service, so this one displaces the
            // default lifetime that listens for Ctrl+C.
            builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        }
        var context = new ServerContext { Options = options };
        builder.Services.AddSingleton(context);
        RealtimeServices.Add(builder.Services, options);
        // Runs after the server's own registrations, so the host can replace them, and before
        // Build, after which no service can be added.
        options.ConfigureServices?.Invoke(builder.Services);

        WebApplication app = builder.Build();
        // The name filter keeps other diagnostic events from being raised for this observer. The
        // subscription lasts until it is disposed, hence its place in the owned list.
        IDisposable rejections = app.Services.GetRequiredService<DiagnosticListener>().Subscribe(rejected, RejectedRequestBodies.IsEnabled);
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Pelvane.Server");
        Database database = await Database.OpenAsync(options, log, ct).ConfigureAwait(false);
        var owned = new List<IDisposable> { rejections };
        try
        {
            context.Database = database;
            context.Objects = new ObjectStore(database);
            context.Users = new UserStore(database);
            var sessions = new SessionService(context.Users, database.Signals);
            var hasher = new PasswordHasher(options.PasswordIterations);
            var signUps = new ClientRateLimiter(options.SignUpsPerMinute);
            var logIns = new ClientRateLimiter(options.LogInsPerMinute);
            owned.AddRange([hasher, signUps, logIns]);
            var api = new ParseApi(
                new ClassRoutes(context.Objects, database.Cache),
                new UserRoutes(context.Users, sessions, hasher, signUps, logIns, log),
                sessions,
                log);
            var parse = new ParseEndpoint(api, options, log);
            var activity = new ActivityLogEndpoint(new ActivityLogStore(database), log);

            // A relative WebRoot is resolved against the process's current directory, not against
            // ServerFolder.
            string webRoot = string.IsNullOrWhiteSpace(options.WebRoot) ? WebFiles.DefaultRoot(ServerFolder) : Path.GetFullPath(options.WebRoot);
            WebFiles.Use(app, webRoot);
            app.Map("/parse/{**rest}", parse.HandleAsync);
            app.MapMethods("/get_time", [HttpMethods.Get, HttpMethods.Post], ClockEndpoint.HandleAsync);
            app.MapPost("/active_logs", activity.HandleAsync);
            app.MapGet(CarolEndpoint.Path, CarolEndpoint.HandleAsync);
            RealtimeServices.Map(app, options);
            // The callback is synchronous, so it blocks until the database has closed.
            // ApplicationStopped comes after the hosted services have stopped, so the rooms can
            // still use the database while they shut down.
            app.Lifetime.ApplicationStopped.Register(() => database.DisposeAsync().AsTask().GetAwaiter().GetResult());
            log.LogInformation("Database: {Database}; web root: {WebRoot}", database.Description, webRoot);
        }
        catch
        {
            // The app won't be started after a failure here, so the stop callback can't be relied
            // on to close the database.
            await database.DisposeAsync().ConfigureAwait(false);
            foreach (IDisposable item in owned)
            {
                item.Dispose();
            }
            throw;
        }
        return (app, owned);
    }
}
