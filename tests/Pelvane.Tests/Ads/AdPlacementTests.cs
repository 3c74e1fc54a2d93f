using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Ads;

/// <summary>
/// The credit rule at its three placements: leaving a run spends a credit only on a loaded interstitial, the
/// event result's <see cref="PreLoadAd.ShowAd"/> spends one without asking, the title shows a loaded one with
/// no credit rule.
/// </summary>
[Collection(TestServer.Collection)]
public class AdPlacementTests : AdTest
{
    public AdPlacementTests(TestServer server)
        : base(server)
    {
        Site.Working();
    }

    public enum Placement { RunExit, EventResult, Title }

    [Theory]
    // Credits, placement, whether the interstitial has loaded, how many times it is left: shown, credits after.
    [InlineData(3, Placement.RunExit, true, 3, 0, 0)]
    [InlineData(3, Placement.RunExit, true, 4, 1, 0)]
    [InlineData(1, Placement.RunExit, false, 1, 0, 1)]
    [InlineData(0, Placement.RunExit, true, 1, 1, 0)]
    [InlineData(1, Placement.EventResult, false, 1, 0, 0)]
    [InlineData(1, Placement.EventResult, true, 1, 0, 0)]
    [InlineData(0, Placement.EventResult, true, 1, 1, 0)]
    [InlineData(0, Placement.EventResult, false, 1, 0, 0)]
    [InlineData(2, Placement.Title, true, 1, 1, 2)]
    [InlineData(2, Placement.Title, false, 1, 0, 2)]
    public void CreditsAreSpentAsEachPlacementSays(int credits, Placement placement, bool loaded, int exits, int shown, int creditsAfter)
    {
        ProgressStore.SetInt(StoreKeys.AdBlock, credits);
        int opened = 0;
        for (int i = 0; i < exits; i++)
        {
            // Every run, event and title visit has an interstitial of its own.
            InterstitialAd ad = placement == Placement.EventResult ? EventResultAd(loaded) : Interstitial(loaded);
            ad.OnAdOpening += () => opened++;
            switch (placement)
            {
                case Placement.RunExit: AdCredit.ShowIfLoaded(ad); break;
                case Placement.EventResult: PreLoadAd.preAd!.ShowAd(); break;
                case Placement.Title: ad.Show(); break;
            }
            ad.Screen?.Close();
            Host.Frame();
        }
        Assert.Equal(shown, opened);
        Assert.Equal(creditsAfter, ProgressStore.GetInt(StoreKeys.AdBlock));
        Assert.Equal(credits > creditsAfter, Log.RecentLines().Contains("adblock!"));
    }

    private InterstitialAd Interstitial(bool loaded)
    {
        var ad = new InterstitialAd(AdUnits.Pause);
        if (!loaded) return ad;
        ad.LoadAd(AdRequest.Empty);
        Frames.Settle(Host);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    private InterstitialAd EventResultAd(bool loaded)
    {
        PreLoadAd pre = new GameObject("PreLoadAd").AddComponent<PreLoadAd>();
        Host.Frame();
        Assert.Same(pre, PreLoadAd.preAd);
        InterstitialAd ad = pre.interstitial!;
        if (loaded) Frames.Settle(Host);
        else ad.Destroy();
        Assert.Equal(loaded, ad.IsLoaded());
        return ad;
    }
}
