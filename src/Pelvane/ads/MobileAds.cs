using Pelvane.Engine;
using Pelvane.Platform;

namespace Pelvane.Ads;

/// <summary>
/// The advertising service of the desktop game: house advertisements from the game's own server. Starting it
/// checks that the server's list answers and then reports readiness; advertisements made before a start start
/// it themselves. A list that cannot be read does not stop the start: each load asks the server again, so an
/// operator's new list is taken without a new game.
/// </summary>
public static class MobileAds
{
    static MobileAds()
    {
        EngineLoop.Resetting += () =>
        {
            IsStarted = false;
            ApplicationId = null;
        };
    }

    public static bool IsStarted { get; private set; }

    /// <summary>The application identifier the service was started with, or null.</summary>
    public static string? ApplicationId { get; private set; }

    /// <summary>Starts the service; <paramref name="onReady"/> runs on the main thread once the server's list has answered.</summary>
    public static void Initialize(Action onReady)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        if (IsStarted)
        {
            onReady();
            return;
        }
        IsStarted = true;
        WebCall.Get(AdCatalogue.ListAddress).Limit(AdCatalogue.MaxListBytes, AdCatalogue.DownloadTimeout).OnComplete(call =>
        {
            call.Dispose();
            string? why = call.Error;
            if (why is null) AdCatalogue.Parse(call.Text, out why);
            if (!string.IsNullOrEmpty(why)) Log.Warning($"ads: the house advertisements are not available yet: {why}");
            onReady();
        });
    }

    /// <summary>Starts the service with the application identifier of the build (the online lobby's way).</summary>
    public static void Initialize(string applicationId)
    {
        ApplicationId = applicationId;
        Initialize(() => Log.Info($"ads: started for {applicationId}"));
    }
}
