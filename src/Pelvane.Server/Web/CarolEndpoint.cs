using Microsoft.AspNetCore.Http;
using Pelvane.Server.Web.Carol;

namespace Pelvane.Server.Web;

/// <summary>
/// "/wewish.wav": the Christmas carol the title plays from 20 to 27 December, a mono 22050 Hz 16-bit WAV of
/// about 36 seconds. It is synthesised by the server the first time it is asked for and kept in memory, so no
/// sound file sits in the repository and every server serves the same tune without setup.
/// </summary>
internal static class CarolEndpoint
{
    public const string Path = "/wewish.wav";

    private static readonly Lazy<byte[]> Wav = new(CarolPlayer.RenderWav, LazyThreadSafetyMode.ExecutionAndPublication);

    public static byte[] Bytes => Wav.Value;

    public static async Task HandleAsync(HttpContext context)
    {
        byte[] wav = await Task.Run(() => Wav.Value).ConfigureAwait(false);
        HttpResponse response = context.Response;
        response.ContentType = "audio/wav";
        response.ContentLength = wav.Length;
        response.Headers.CacheControl = "public, max-age=86400";
        await response.Body.WriteAsync(wav, context.RequestAborted).ConfigureAwait(false);
    }
}
