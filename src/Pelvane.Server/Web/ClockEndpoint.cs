using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Pelvane.Server.Web;

/// <summary>
/// "/get_time": the server clock as {"time":ms since 1970 UTC}. The game strips the first eight
/// characters ({"time":) and the last one (}) and reads the number in between, so the exact
/// shape of this body is part of the protocol.
/// </summary>
internal static class ClockEndpoint
{
    public static string Body(long milliseconds) => "{\"time\":" + milliseconds.ToString(CultureInfo.InvariantCulture) + "}";

    public static Task HandleAsync(HttpContext context)
    {
        HttpResponse response = context.Response;
        response.ContentType = "application/json";
        response.Headers.CacheControl = "no-store";
        return response.WriteAsync(Body(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    }
}
