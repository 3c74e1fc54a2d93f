using Pelvane.Engine;
using Pelvane.Platform;

namespace Pelvane.Menus;

/// <summary>
/// The title's Christmas carol: fetched from the game's server as a WAV file, read into a clip off the main
/// thread and handed over on it. A failed download or an unreadable file plays nothing.
/// </summary>
public static class ChristmasMusic
{
    /// <summary>The largest carol file accepted: a mono 16-bit minute at 44.1 kHz, with room to spare.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    /// <summary>The time the whole file may take to arrive.</summary>
    public static readonly TimeSpan Download = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Starts the download; <paramref name="onArrived"/> gets the clip on the main thread, or is never called when
    /// it fails. Dispose the returned call to drop a download that is no longer wanted (the title was left).
    /// </summary>
    public static WebCall Fetch(Action<AudioClip> onArrived)
    {
        return WebCall.Get(WebPaths.Carol).Limit(MaxBytes, Download).OnComplete(call =>
        {
            if (call.IsNetworkError || call.IsHttpError)
            {
                Log.Warning($"carol: {call.Error}");
                return;
            }
            byte[] wav = call.Data;
            // An unreadable file is logged by the reader and gives no clip.
            MainThread.Run(() => Task.FromResult(AudioClip.FromWav(wav, "wewish")), clip =>
            {
                if (clip is not null) onArrived(clip);
            });
        });
    }
}
