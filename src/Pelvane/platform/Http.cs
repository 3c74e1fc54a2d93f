using System.Net;

namespace Pelvane.Platform;

/// <summary>The one HTTP client of the game, shared by web requests and backend calls.</summary>
internal static class Http
{
    /// <summary>
    /// No time limit of the client's own: every web and backend call sets its own, and reads its answer through a
    /// bound on the unpacked bytes (answers are decompressed as they are read).
    /// </summary>
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
