using Microsoft.Extensions.DependencyInjection;

namespace Pelvane.Server.Hosting;

/// <summary>
/// Where the realtime rooms join the process: they will register their hosted service (a
/// UDP room server next to the HTTP endpoints) here, reading <see cref="ServerContext"/> for
/// the settings and the database. Nothing is registered yet.
/// </summary>
internal static class RealtimeServices
{
    public static void Add(IServiceCollection services, ServerOptions options)
    {
        _ = services;
        _ = options;
    }
}
