/*
 * Spins and collects a coin on a headless host that advances time in steps of 0.02 seconds. Coin
 * builds the object with its sound and particles wired by hand, and each test runs one frame
 * before it measures or collects. Payment is read back from the in-memory progress store.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Courses;

public class CoinObjectTests
{
    private readonly HeadlessHost _host = new(0.02f);

    private static CoinObject Coin()
    {
        var go = new GameObject("coin") { tag = "coin" };
        var coin = go.AddComponent<CoinObject>();
        coin.ads = go.AddComponent<AudioSource>();
        coin.ads.clip = TestCar.Tone;
        coin.particle = go.AddComponent<ParticleSystem>();
        coin.particle.playOnAwake = false;
        return coin;
    }

    [Fact]
    public void AnUprightCoinTurnsAHundredDegreesASecond()
    {
        CoinObject coin = Coin();
        _host.Frame();
        float before = coin.transform.eulerAngles.Y;
        _host.Run(0.5f);
        // Half a second at 100 degrees a second is 50 degrees, compared to one decimal place.
        Assert.Equal(50f, coin.transform.eulerAngles.Y - before, 1);
    }

    [Fact]
    public void ACoinPaysTenOnceAndGoesAFifthOfASecondLater()
    {
        ProgressStore.OpenInMemory();
        ProgressStore.SetInt(StoreKeys.Money, 5);
        CoinObject coin = Coin();
        _host.Frame();
        Assert.False(coin.d);

        coin.GetCoin();
        coin.GetCoin();
        // The second call in the same frame adds nothing: 5 + 10 = 15, not 25.
        Assert.Equal(15, ProgressStore.GetInt(StoreKeys.Money));
        Assert.True(coin.ads!.isPlaying && coin.particle!.isPlaying);
        _host.Run(0.1f);
        coin.GetCoin();
        Assert.Equal(15, ProgressStore.GetInt(StoreKeys.Money));
        Assert.True(coin != null);
        // This brings the time since collection to about 0.3 seconds, past the fifth of a second.
        // A destroyed object compares equal to null, which the next assertion relies on.
        _host.Run(0.2f);
        Assert.True(coin == null);
    }
}
