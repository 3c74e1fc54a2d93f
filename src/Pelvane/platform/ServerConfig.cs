namespace Pelvane.Platform;

/// <summary>
/// Where the game's server is and how the game introduces itself to it. The address comes from
/// <c>--server URL</c> or the <see cref="EnvironmentVariable"/>; without either the executable starts its own
/// server in-process and hands over the address once it listens (<see cref="UseStarting"/>), so requests made
/// before then simply wait. Text files, the clock, the activity log and the backend all live under this address.
/// </summary>
public static class ServerConfig
{
    /// <summary>The environment variable that names a server, as an alternative to <c>--server</c>.</summary>
    public const string EnvironmentVariable = "PELVANE_SERVER";

    private static Task<Uri>? _address;

    /// <summary>The backend application id the server expects.</summary>
    public static string ApplicationId { get; set; } = "pelvane";

    /// <summary>The backend client key the server expects (not a secret: every copy of the game carries it).</summary>
    public static string ClientKey { get; set; } = "pelvane";

    /// <summary>Whether an address was given or a server is being started.</summary>
    public static bool IsSet => _address is not null;

    /// <summary>The address once known, else null (still starting, failed, or nothing set).</summary>
    public static Uri? Address => _address is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>The server address given in the environment, or null.</summary>
    public static string? FromEnvironment()
    {
        string? value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    /// <summary>Whether <paramref name="text"/> is an http or https address the game can use.</summary>
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return false;
        address = WithSlash(uri);
        return true;
    }

    /// <summary>Talks to the server at <paramref name="address"/> from now on.</summary>
    public static void Use(Uri address) => _address = Task.FromResult(WithSlash(address));

    /// <summary>Talks to a server that is still starting; requests wait for it, and fail if it does not start.</summary>
    public static void UseStarting(Task<Uri> address) => _address = Normalised(address);

    /// <summary>Forgets the address (requests then fail at once with a network error).</summary>
    public static void Clear() => _address = null;

    /// <summary>The full address of <paramref name="address"/>: absolute addresses are kept, paths are taken under the server.</summary>
    internal static async Task<Uri> ResolveAsync(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? absolute) && (absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps))
            return absolute;
        Task<Uri> server = _address ?? throw new InvalidOperationException("No server address is set.");
        Uri root = await server.ConfigureAwait(false);
        return new Uri(root, address.TrimStart('/'));
    }

    private static async Task<Uri> Normalised(Task<Uri> address) => WithSlash(await address.ConfigureAwait(false));

    private static Uri WithSlash(Uri uri)
    {
        if (uri.AbsolutePath.EndsWith('/')) return uri;
        var builder = new UriBuilder(uri);
        builder.Path += "/";
        return builder.Uri;
    }
}
