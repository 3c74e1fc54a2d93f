using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Ads;

/// <summary>
/// The advertisement-free credits ("adblock"): while the player has some, an interstitial is skipped and one
/// credit is spent instead.
/// </summary>
public static class AdCredit
{
    /// <summary>Spends one credit when there is one (logs "adblock!") and says whether it did.</summary>
    public static bool TrySpend()
    {
        int credits = ProgressStore.GetInt(StoreKeys.AdBlock);
        if (credits <= 0) return false;
        Log.Info("adblock!");
        ProgressStore.SetInt(StoreKeys.AdBlock, credits - 1);
        return true;
    }

    /// <summary>
    /// The leaving-a-run placement: only an interstitial that has loaded spends a credit or is shown, so leaving
    /// before it has loaded keeps the credits.
    /// </summary>
    public static void ShowIfLoaded(InterstitialAd ad)
    {
        if (!ad.IsLoaded()) return;
        if (TrySpend()) return;
        ad.Show();
    }
}
