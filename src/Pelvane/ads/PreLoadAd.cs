using Pelvane.Engine;

namespace Pelvane.Ads;

/// <summary>
/// The interstitial of a scene that shows one through <see cref="preAd"/> (the event result): loaded when the
/// object starts, shown by <see cref="ShowAd"/> under the credit rule without asking whether it has loaded, so a
/// credit is spent even when there was nothing to show.
/// </summary>
public sealed class PreLoadAd : Behaviour
{
    /// <summary>The <see cref="PreLoadAd"/> that started last.</summary>
    public static PreLoadAd? preAd;

    public InterstitialAd? interstitial;

    protected override void Start()
    {
        preAd = this;
        RequestInterstitial();
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = new InterstitialAd(AdUnits.EventResult);
        interstitial.LoadAd(AdRequest.Empty);
    }

    public void ShowAd()
    {
        if (AdCredit.TrySpend()) return;
        // Not asked whether it has loaded: an interstitial that has not shows nothing.
        interstitial?.Show();
    }
}
