/*
 * Tells a client which host and UDP port to use for the realtime rooms, or answers 503 when no
 * room server is running or it has no port.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Pelvane.Server.Realtime;

/// <summary>
/// GET /realtime/endpoint: where this instance's room server listens, as
/// {"host":"127.0.0.1","port":40123,"version":1}.
/// </summary>
internal static class RealtimeEndpoint
{
    public const string Path = "/realtime/endpoint";

    public static async Task HandleAsync(HttpContext context, RoomServer? rooms, ServerOptions options)
    {
        // Set before either answer, since headers can no longer change once the body has started.
        context.Response.Headers.CacheControl = "no-store";
        if (rooms is null || rooms.Port == 0)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync("{\"error\":\"realtime rooms are not served here\"}").ConfigureAwait(false);
            return;
        }
        // The configured host wins, then the name the client itself used, then the server's own
        // guess. Brackets are trimmed, so a request to [::1]:5080 gives ::1, a bare address.
        string host = !string.IsNullOrWhiteSpace(options.RealtimePublicHost)
            ? options.RealtimePublicHost.Trim()
            : context.Request.Host.Host is { Length: > 0 } requested ? requested.Trim('[', ']') : RoomServer.PublicHost(options);
        context.Response.ContentType = "application/json";
        await using var json = new Utf8JsonWriter(context.Response.Body);
        json.WriteStartObject();
        json.WriteString("host", host);
        json.WriteNumber("port", rooms.Port);
        json.WriteNumber("version", Pelvane.Realtime.Protocol.Wire.ProtocolVersion);
        json.WriteEndObject();
        await json.FlushAsync().ConfigureAwait(false);
    }
}
