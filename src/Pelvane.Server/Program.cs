using Microsoft.Extensions.Configuration;

namespace Pelvane.Server;

/// <summary>
/// The stand-alone server: <c>dotnet run --project src/Pelvane.Server -- --urls http://127.0.0.1:5080</c>.
/// Settings come from appsettings.json, then environment variables (Pelvane__Db, ...), then the command line.
/// </summary>
internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        IConfiguration configuration = new ConfigurationBuilder()
            .SetBasePath(Hosting.ServerApp.ServerFolder)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args, ServerOptions.CommandLineSwitches)
            .Build();
        ServerOptions options = ServerOptions.FromConfiguration(configuration);
        await using PelvaneServerHost host = await PelvaneServerHost.StartAsync(options, ownsConsole: true, CancellationToken.None);
        Console.WriteLine($"Pelvane server listening on {string.Join(", ", host.Addresses)}");
        if (host.RealtimePort != 0)
        {
            Console.WriteLine($"Realtime rooms on UDP port {host.RealtimePort}");
        }
        await host.WaitForShutdownAsync();
        return 0;
    }
}
