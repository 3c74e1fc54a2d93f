/*
 * Checks when a rewarded advertisement pays: it is loaded from a working site, shown with game
 * time stopped, closed after a given real time, and then watched for a while longer. Closing is
 * reported in each case, the reward only once five seconds have been shown.
 */
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Ads;

[Collection(TestServer.Collection)]
public class RewardedAdTests : AdTest
{
    public RewardedAdTests(TestServer server)
        : base(server)
    {
        Site.Working();
    }

    [Theory]
    [InlineData(4.5f, false)]
    [InlineData(5.2f, true)]
    [InlineData(12f, true)]
    public void TheRewardComesAfterFiveSecondsAndClosingEarlierPaysNothing(float closeAfter, bool paid)
    {
        var ad = new RewardedAd(AdUnits.Rewarded);
        var rewards = new List<Reward>();
        bool closed = false;
        ad.OnUserEarnedReward += (sender, reward) =>
        {
            Assert.Same(ad, sender);
            rewards.Add(reward);
        };
        ad.OnAdClosed += () => closed = true;
        ad.LoadAd(AdRequest.Empty);
        Frames.Settle(Host);
        Assert.True(ad.IsLoaded());

        Time.timeScale = 0f;
        ad.Show();
        Host.Run(closeAfter);
        ad.Screen!.Close();
        // Runs on past the mark after closing, 4.5 + 6 = 10.5 s in the early case, so a countdown
        // that outlived the panel would be caught paying.
        Host.Run(6f);

        Assert.True(closed);
        if (!paid)
        {
            Assert.Empty(rewards);
            return;
        }
        Reward r = Assert.Single(rewards);
        Assert.Equal(RewardedAd.RewardType, r.Type);
        Assert.Equal(RewardedAd.RewardAmount, r.Amount);
    }
}
