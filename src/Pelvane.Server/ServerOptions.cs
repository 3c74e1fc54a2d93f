using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Pelvane.Server;

/// <summary>
/// Everything the server needs to start. The game fills this in code when it embeds the server;
/// the stand-alone program reads it from appsettings.json, environment variables and the command line.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>Addresses Kestrel listens on, separated by ';'. Port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// The database: empty for "pelvane.db" in <see cref="DataFolder"/>, a SQLite file path,
    /// or a PostgreSQL connection string ("Host=...;Database=..." or a postgres:// address).
    /// </summary>
    public string Database { get; set; } = "";

    /// <summary>Folder served as the game's web site; empty for the files shipped with the server.</summary>
    public string WebRoot { get; set; } = "";

    /// <summary>Folder for the default SQLite file; created when missing.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>The backend application id every client must send.</summary>
    public string ApplicationId { get; set; } = "pelvane";

    /// <summary>The client key (REST, JavaScript or client key) every client must send. Not a secret.</summary>
    public string ClientKey { get; set; } = "pelvane";

    /// <summary>PBKDF2-SHA256 iterations for new password hashes.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>Sign-ups allowed per client address and minute.</summary>
    public int SignUpsPerMinute { get; set; } = 10;

    /// <summary>Log-ins allowed per client address and minute.</summary>
    public int LogInsPerMinute { get; set; } = 30;

    /// <summary>Whether this process serves realtime rooms (UDP) beside the HTTP endpoints.</summary>
    public bool RealtimeEnabled { get; set; } = true;

    /// <summary>Address the room server's UDP socket binds to; loopback by default, like <see cref="Urls"/>.</summary>
    public string RealtimeHost { get; set; } = "127.0.0.1";

    /// <summary>UDP port of the room server; 0 picks a free port.</summary>
    public int RealtimePort { get; set; }

    /// <summary>
    /// The host clients are told to connect to for this instance's rooms (by /realtime/endpoint and by other
    /// instances sending players here). Empty: the host the request came in on, or the bind address.
    /// </summary>
    public string RealtimePublicHost { get; set; } = "";

    /// <summary>Megabytes the response cache of finished query answers may hold; 0 switches it off.</summary>
    public int QueryCacheMegabytes { get; set; } = 32;

    /// <summary>
    /// Addresses of load balancers in front of this instance, separated by ';'. For their connections the
    /// client's address (for the rate limits) is taken from X-Forwarded-For; empty trusts no one.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>Hook for the log: add or replace providers and levels. Null logs to the console.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Hook to add services (for example hosted services) to the server process.</summary>
    public Action<IServiceCollection>? ConfigureServices { get; set; }

    /// <summary>Reads the options from configuration: the "Pelvane" section and the "urls" key.</summary>
    public static ServerOptions FromConfiguration(IConfiguration configuration)
    {
        var options = new ServerOptions();
        IConfigurationSection section = configuration.GetSection("Pelvane");
        options.Urls = configuration["urls"] ?? section["Urls"] ?? options.Urls;
        options.Database = section["Db"] ?? options.Database;
        options.WebRoot = section["WebRoot"] ?? options.WebRoot;
        options.DataFolder = section["DataFolder"] ?? options.DataFolder;
        options.ApplicationId = section["AppId"] ?? options.ApplicationId;
        options.ClientKey = section["ClientKey"] ?? options.ClientKey;
        options.PasswordIterations = ReadInt(section, "PasswordIterations", options.PasswordIterations);
        options.SignUpsPerMinute = ReadInt(section, "SignUpsPerMinute", options.SignUpsPerMinute);
        options.LogInsPerMinute = ReadInt(section, "LogInsPerMinute", options.LogInsPerMinute);
        options.RealtimeEnabled = ReadBool(section, "RealtimeEnabled", options.RealtimeEnabled);
        options.RealtimeHost = section["RealtimeHost"] ?? options.RealtimeHost;
        options.RealtimePort = ReadInt(section, "RealtimePort", options.RealtimePort);
        options.RealtimePublicHost = section["RealtimePublicHost"] ?? options.RealtimePublicHost;
        options.QueryCacheMegabytes = ReadInt(section, "QueryCacheMegabytes", options.QueryCacheMegabytes);
        options.TrustedProxies = section["TrustedProxies"] ?? options.TrustedProxies;
        return options;
    }

    /// <summary>Command-line switches and the configuration keys they set.</summary>
    internal static IDictionary<string, string> CommandLineSwitches { get; } = new Dictionary<string, string>
    {
        ["--db"] = "Pelvane:Db",
        ["--web-root"] = "Pelvane:WebRoot",
        ["--data"] = "Pelvane:DataFolder",
        ["--app-id"] = "Pelvane:AppId",
        ["--client-key"] = "Pelvane:ClientKey",
        ["--password-iterations"] = "Pelvane:PasswordIterations",
        ["--realtime"] = "Pelvane:RealtimeEnabled",
        ["--realtime-host"] = "Pelvane:RealtimeHost",
        ["--realtime-port"] = "Pelvane:RealtimePort",
        ["--realtime-public-host"] = "Pelvane:RealtimePublicHost",
        ["--query-cache-mb"] = "Pelvane:QueryCacheMegabytes",
        ["--trusted-proxies"] = "Pelvane:TrustedProxies",
    };

    private static bool ReadBool(IConfigurationSection section, string key, bool fallback)
    {
        string? text = section[key];
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }
        return bool.TryParse(text, out bool value)
            ? value
            : throw new InvalidOperationException($"Setting Pelvane:{key} must be true or false, not '{text}'.");
    }

    private static int ReadInt(IConfigurationSection section, string key, int fallback)
    {
        string? text = section[key];
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new InvalidOperationException($"Setting Pelvane:{key} must be a whole number, not '{text}'.");
    }
}
