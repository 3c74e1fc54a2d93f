using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Platform;

namespace Pelvane.Ads;

/// <summary>
/// The online lobby's advertising: a banner at the top loaded when the lobby starts and destroyed by the lobby's
/// button, its events only logged, and the link to the wiki page about the online mode.
/// </summary>
public sealed class LauncherRoom : Behaviour
{
    /// <summary>The wiki page about the online mode (a path under the community wiki's server).</summary>
    public const string OnlineModePage = "/wiki/%E3%82%AA%E3%83%B3%E3%83%A9%E3%82%A4%E3%83%B3%E3%83%A2%E3%83%BC%E3%83%89%E3%81%AB%E3%81%A4%E3%81%84%E3%81%A6";

    /// <summary>The community wiki's address, a setting of the build; null takes the game's own server.</summary>
    public static string? WikiAddress { get; set; }

    public BannerView? bannerView;

    protected override void Start()
    {
        MobileAds.Initialize(AdUnits.ApplicationId);
        RequestBanner();
    }

    protected override void OnDestroy() => bannerView?.Destroy();

    public void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = new BannerView(AdUnits.Banner, AdSize.Banner, AdPosition.Top);
        bannerView.OnAdLoaded += HandleOnAdLoaded;
        bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        bannerView.OnAdOpening += HandleOnAdOpened;
        bannerView.OnAdClosed += HandleOnAdClosed;
        bannerView.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        bannerView.LoadAd(AdRequest.Empty);
    }

    public void DestroyAd() => bannerView?.Destroy();

    public void Whatsthis()
    {
        string page = WikiAddress is { } wiki ? wiki.TrimEnd('/') + OnlineModePage : OnlineModePage;
        if (StageLinks.Resolve(page) is { } address) SystemBrowser.Open(address.AbsoluteUri);
        else Log.Warning($"no address for the wiki page {page}");
    }

    public void HandleOnAdLoaded() => Log.Info("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    public void HandleOnAdOpened() => Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed() => Log.Info("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");
}
