using System.Text.Json;
using Pelvane.Engine;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// Where the room server listens, as the game's server says at <see cref="Path"/>:
/// <c>{"host":"127.0.0.1","port":40123,"version":1}</c>.
/// </summary>
public sealed record RealtimeEndpoint(string Host, int Port)
{
    public const string Path = "/realtime/endpoint";

    /// <summary>The answer is a few dozen bytes; anything near this is not the endpoint.</summary>
    private const long MaxAnswerBytes = 4096;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>Asks the server; <paramref name="done"/> gets the endpoint, or null, on the main thread.</summary>
    public static void Fetch(Action<RealtimeEndpoint?> done)
    {
        if (!ServerConfig.IsSet)
        {
            Log.Warning("realtime: no server address is set");
            done(null);
            return;
        }
        WebCall.Get(Path).Limit(MaxAnswerBytes, Timeout).OnComplete(call =>
        {
            if (call.IsNetworkError || call.IsHttpError)
            {
                Log.Warning($"realtime: {Path} failed: {call.Error}");
                done(null);
                return;
            }
            RealtimeEndpoint? endpoint = Parse(call.Text);
            if (endpoint is null) Log.Warning($"realtime: {Path} gave no usable address");
            done(endpoint);
        });
    }

    /// <summary>The endpoint in a server's answer, or null when it is not one (no host, a port outside 1..65535).</summary>
    public static RealtimeEndpoint? Parse(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("host", out JsonElement host) || host.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty("port", out JsonElement port) || !port.TryGetInt32(out int number)) return null;
            string name = host.GetString()!.Trim();
            if (name.Length is 0 or > 253 || number is < 1 or > 65535) return null;
            return new RealtimeEndpoint(name, number);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
