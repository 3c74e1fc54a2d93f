using Pelvane.Server.Storage;

namespace Pelvane.Server.Hosting;

/// <summary>
/// The server's shared parts, registered in the service container so that hosted services
/// (the realtime rooms) can reach the database and the settings. Filled in before the host starts.
/// </summary>
internal sealed class ServerContext
{
    public required ServerOptions Options { get; init; }

    public Database Database { get; set; } = null!;

    public ObjectStore Objects { get; set; } = null!;

    public UserStore Users { get; set; } = null!;
}
