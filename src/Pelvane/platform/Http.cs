using System.Net;

namespace Pelvane.Platform;

/// <summary>The one HTTP client of the game, shared by web requests and backend calls.</summary>
internal static class Http
{
    /// <summary>No overall time limit: a request lasts until the server answers or the connection fails.</summary>
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
