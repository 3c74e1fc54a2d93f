using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Pelvane.Server.Realtime;

namespace Pelvane.Server.Hosting;

/// <summary>
/// Where the realtime rooms join the process: the UDP room server as a hosted service next to the
/// HTTP endpoints, and the endpoint that tells a game where to find it.
/// </summary>
internal static class RealtimeServices
{
    public static void Add(IServiceCollection services, ServerOptions options)
    {
        if (!options.RealtimeEnabled)
        {
            return;
        }
        services.AddSingleton<RoomServer>();
        services.AddHostedService(provider => provider.GetRequiredService<RoomServer>());
    }

    public static void Map(WebApplication app, ServerOptions options)
    {
        RoomServer? rooms = options.RealtimeEnabled ? app.Services.GetRequiredService<RoomServer>() : null;
        app.MapGet(RealtimeEndpoint.Path, context => RealtimeEndpoint.HandleAsync(context, rooms, options));
    }
}
