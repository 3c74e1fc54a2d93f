/*
 * Checks what the garage menu sells and stores outside the car stand: gems for coins or credits,
 * the item shop, reward payouts, the timed gem video and the options panel. A test seeds the
 * progress store through Enter, which hands back the running menu, then calls the button handlers
 * directly and compares store values with labels. Time passes only when _host runs frames, so
 * results that need a frame are read after one. The store, GarageMenu.gemadtimes,
 * GarageMenu.showOption, Screen.focused and SystemBrowser.Opener are static, and the shared xUnit
 * collection keeps these tests from running in parallel.
 */
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;
using Xunit;
using GarageMenu = Pelvane.Menus.Garage;

namespace Pelvane.Tests.Menus;

/// <summary>The coin and gem shop, the item shop and the options headless.</summary>
[Collection("Garage")]
public class GarageShopTests : GarageSceneTest
{
    /// <summary>
    /// With no gem the trade is refused and both balances stay at 0. One gem is enough, so 1 gem
    /// and 0 coins become 0 gems and 50 coins.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 0, 0, 50)]
    public void AGemBuysFiftyCoins(int gems, int money, int gemsLeft, int moneyAfter)
    {
        GarageMenu g = Enter((StoreKeys.Gem, gems), (StoreKeys.Money, money));
        g.GemToCoin();
        Assert.Equal(gemsLeft, Int(StoreKeys.Gem));
        Assert.Equal(moneyAfter, Int(StoreKeys.Money));
        Assert.Equal(gemsLeft.ToString(), g.gemText!.text);
    }

    /// <summary>
    /// The price is inclusive: 9 gems are refused, while exactly 10 are spent and raise the credits
    /// from 3 to 13.
    /// </summary>
    [Theory]
    [InlineData(9, 3, 9, 3)]
    [InlineData(10, 3, 0, 13)]
    public void TenGemsBuyTenAdvertisementFreeCredits(int gems, int adblock, int gemsLeft, int adblockAfter)
    {
        GarageMenu g = Enter((StoreKeys.Gem, gems), (StoreKeys.AdBlock, adblock));
        // The credit label is checked once the gem store is open, then again after the trade, so
        // it has to follow the stored count.
        g.GemStore();
        Assert.Equal("adblock:" + adblock, g.adblockLabel!.text);
        g.GemAdblock();
        Assert.Equal(gemsLeft, Int(StoreKeys.Gem));
        Assert.Equal(adblockAfter, Int(StoreKeys.AdBlock));
        Assert.Equal("adblock:" + adblockAfter, g.adblockLabel.text);
    }

    /// <summary>
    /// The comparison is strict although the price is 100: 100 coins buy nothing, while 101 leave 1
    /// coin and raise the count from 2 to 3.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 2)]
    [InlineData(101, 1, 3)]
    public void TheRedBlueItemNeedsMoreThanOneHundredCoins(int money, int left, int items)
    {
        GarageMenu g = Enter((StoreKeys.Money, money), (StoreKeys.RedBlue, 2));
        // The full name is needed because plain Store would resolve to the Pelvane.Store namespace
        // from inside Pelvane.Tests.Menus.
        Pelvane.Menus.Store store = EngineObject.FindObjectOfType<Pelvane.Menus.Store>()!;
        Assert.Equal("(2)", store.redblueLabel!.text);
        store.BuyRedblue();
        Assert.Equal(left, Int(StoreKeys.Money));
        Assert.Equal(items, Int(StoreKeys.RedBlue));
        Assert.Equal("(" + items + ")", store.redblueLabel.text);
        Assert.Equal("coin:" + left, g.coin!.text);
    }

    /// <summary>
    /// The gemReward flag decides the payout. While it is false the reward's amount is added as
    /// coins (10 + 100 = 110); when it is true one gem is paid instead and the coins stay put.
    /// </summary>
    [Fact]
    public void AnEarnedRewardPaysCoinsOrTheOneGemAskedFor()
    {
        GarageMenu g = Enter((StoreKeys.Money, 10), (StoreKeys.Gem, 0));
        g.HandleUserEarnedReward(null, new Reward("coins", 100));
        Assert.Equal(110, Int(StoreKeys.Money));
        Assert.Equal("coin:110", g.coin!.text);
        Assert.Contains(Log.RecentLines(), l => l.Contains("HandleRewardedAdRewarded event received for 100 coins"));
        g.gemReward = true;
        g.HandleUserEarnedReward(null, new Reward("coins", 100));
        Assert.Equal(1, Int(StoreKeys.Gem));
        Assert.Equal(110, Int(StoreKeys.Money));
        // The flag is used up by one payout, so the next reward pays coins again: 110 + 100 = 210.
        Assert.False(g.gemReward);
        g.HandleUserEarnedReward(null, new Reward("coins", 100));
        Assert.Equal(210, Int(StoreKeys.Money));
    }

    /// <summary>
    /// The two rows lie on either side of thirty seconds: 31 away pays one gem, 29 pays none.
    /// </summary>
    [Theory]
    [InlineData(31, 1)]
    [InlineData(29, 0)]
    public void TheGemVideoPaysOnReturningAfterMoreThanThirtySeconds(int away, int gems)
    {
        GarageMenu g = Enter((StoreKeys.Gem, 0));
        DateTime now = new(2026, 12, 25, 10, 0, 0);
        // The lambda captures the variable now, not its value, so moving now later moves the
        // watch's clock. Running the host does not advance it.
        g.gemWatch = new GemVideoWatch(() => now);
        string? opened = null;
        SystemBrowser.Opener = uri => opened = uri.ToString();
        ServerConfig.Use(new Uri("http://127.0.0.1:9/"));
        g.GetGem();
        Assert.True(g.gemAdWindow!.activeSelf);
        g.PlayGemAd();
        Assert.Equal("http://127.0.0.1:9/ad_jump.html", opened);
        // The game is behind the browser: the checks wait.
        Screen.focused = false;
        _host.Run(3f);
        // The countdown still holds its starting value after three seconds of frames, since the
        // game has no focus.
        Assert.Equal(GemVideoWatch.Checks, g.checktime);
        // The time away is added before focus returns, so the first check after returning already
        // sees it.
        now = now.AddSeconds(away);
        Screen.focused = true;
        _host.Run(8f);
        Assert.Equal(gems, Int(StoreKeys.Gem));
        // Polling has to end in both cases, whether a gem was paid or the checks ran out.
        Assert.False(g.IsInvoking(nameof(GarageMenu.AdTimeCheck)));
        Assert.Equal(gems == 1, g.gotGemText!.gameObject.activeSelf);
        // A paid video takes one from the ten available; an unpaid one leaves the count alone.
        Assert.Equal(gems == 1 ? 9 : 10, GarageMenu.gemadtimes);
        // Six checks when nothing was paid.
        if (gems == 0) Assert.Equal(-1, g.checktime);
    }

    [Fact]
    public void WithNoVideosLeftTheGemWindowSaysSo()
    {
        GarageMenu g = Enter();
        // A negative count stands for no videos left. It is static, so it is set here directly
        // rather than through the store.
        GarageMenu.gemadtimes = -1;
        g.GetGem();
        Assert.True(g.gotGemText!.gameObject.activeSelf);
        Assert.Equal("Videos are empty\n動画がありません", g.gotGemText.text);
        // Closing hides the message as well as the window, so the next opening does not start with
        // it.
        g.CloseGemWindow();
        Assert.False(g.gemAdWindow!.activeSelf);
        Assert.False(g.gotGemText.gameObject.activeSelf);
    }

    [Fact]
    public void InRewardedAdModeTheGemButtonWaitsForALoadedAdvertisement()
    {
        GarageMenu g = Enter();
        // This switches from the browser video to rewarded advertisements, where GetGem depends on
        // a loaded one.
        g.gemadYoutube = false;
        g.GemStore();
        g.GetGem();
        // No advertisement has loaded (no server): nothing happens.
        Assert.False(g.gemReward);
        Assert.True(g.gemstore!.activeSelf);
        Assert.False(g.gemAdWindow!.activeSelf);
    }

    /// <summary>
    /// Tilt level and CPU strength are cut, not rounded, to one decimal: 1.27 becomes 1.2. The
    /// sound volume keeps two, so 0.73 comes back unchanged.
    /// </summary>
    [Fact]
    public void TheOptionsRoundTripWithOneDecimal()
    {
        GarageMenu g = Enter((StoreKeys.Bgm, 1), (StoreKeys.EffectText, 0), (StoreKeys.TiltSteering, 1), (StoreKeys.Mirror, 0),
            (StoreKeys.TiltLevel, 1.2f), (StoreKeys.CpuStrength, 0.8f), (StoreKeys.SoundVolume, 0.5f));
        // Both keys are removed and the scene is loaded again, so the toggles are built with
        // nothing stored for them; both must come up off.
        ProgressStore.DeleteKey(StoreKeys.LightMode);
        ProgressStore.DeleteKey(StoreKeys.Controller);
        _host.Load(SceneNames.Garage);
        _host.Frames(2);
        // The reload creates a new menu, so the reference from Enter must be replaced.
        g = EngineObject.FindObjectOfType<GarageMenu>()!;
        Assert.Equal(new[] { true, false, true, false, false, false },
            new[] { g.toggle_b, g.toggle_e, g.toggle_a, g.toggle_m, g.toggle_graphic, g.toggle_c }.Select(t => t!.isOn));
        Assert.Equal(1.2f, g.slider!.value);
        Assert.Equal(0.8f, g.slider2!.value);
        Assert.Equal(0.5f, g.slider3!.value);

        g.Option();
        g.slider.value = 1.27f;
        g.slider2.value = 0.95f;
        g.slider3.value = 0.73f;
        g.toggle_e!.isOn = true;
        g.toggle_c!.isOn = true;
        // The labels are compared after a frame has run with the new slider values.
        _host.Frame();
        Assert.Equal("1.2", g.value!.text);
        Assert.Equal("0.9", g.strengthvalue!.text);
        Assert.Equal("0.73", g.sevol!.text);
        // Nothing is stored before the panel closes.
        Assert.Equal(0, Int(StoreKeys.EffectText));
        g.CloseOption();
        Assert.False(g.opt!.activeSelf);
        Assert.Equal(1.2f, ProgressStore.GetFloat(StoreKeys.TiltLevel));
        Assert.Equal(0.9f, ProgressStore.GetFloat(StoreKeys.CpuStrength));
        Assert.Equal(0.73f, ProgressStore.GetFloat(StoreKeys.SoundVolume));
        Assert.Equal(new[] { 1, 1, 1, 0, 0, 1 },
            new[] { StoreKeys.Bgm, StoreKeys.EffectText, StoreKeys.TiltSteering, StoreKeys.Mirror, StoreKeys.LightMode, StoreKeys.Controller }.Select(Int));
    }

    [Theory]
    [InlineData(GraphicsQuality.Auto, GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.High, GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.Medium, GraphicsQuality.Auto)]
    public void TheGraphicsChoiceIsStoredOnCloseAndShownAgain(GraphicsQuality stored, GraphicsQuality chosen)
    {
        GarageMenu g = Enter((StoreKeys.GraphicsQuality, (int)stored));
        // The dropdown value is an index into GraphicsChoices, not the enum's number, so it is
        // translated in both directions.
        Assert.Equal(stored, OptionValues.GraphicsChoices[g.graphics!.value]);
        g.Option();
        Assert.Equal(OptionValues.GraphicsChoices.Select(OptionValues.GraphicsName), g.graphics.options.Select(o => o.text));
        g.graphics.value = Array.IndexOf(OptionValues.GraphicsChoices, chosen);
        _host.Frame();
        // Nothing is stored before the panel closes; then the scene draws at the new choice.
        Assert.Equal((int)stored, Int(StoreKeys.GraphicsQuality));
        g.CloseOption();
        Assert.Equal((int)chosen, Int(StoreKeys.GraphicsQuality));
        Assert.Equal(chosen, QualitySettings.graphicsQuality);

        // Entering again without seeds shows that the choice comes back from the store.
        g = Enter();
        Assert.Equal(chosen, OptionValues.GraphicsChoices[g.graphics!.value]);
    }

    /// <summary>
    /// 99 matches none of the choices, and the dropdown falls back to Auto.
    /// </summary>
    [Fact]
    public void AnUnknownStoredGraphicsValueShowsAuto()
    {
        GarageMenu g = Enter((StoreKeys.GraphicsQuality, 99));
        Assert.Equal(GraphicsQuality.Auto, OptionValues.GraphicsChoices[g.graphics!.value]);
    }

    [Fact]
    public void TheTitlesOptionButtonShowsThePanelOnce()
    {
        _host.Load(SceneNames.Title);
        _host.Frame();
        // The title cannot reach the garage's panel yet, so it leaves the request in the static
        // showOption, which outlives the scene change.
        EngineObject.FindObjectOfType<Title>()!.Option();
        Assert.True(GarageMenu.showOption);
        _host.Frames(4);
        GarageMenu g = EngineObject.FindObjectOfType<GarageMenu>()!;
        Assert.True(g.opt!.activeSelf);
        // The garage clears the request as it serves it; otherwise the second Enter below would
        // open the panel again.
        Assert.False(GarageMenu.showOption);
        g = Enter();
        Assert.False(g.opt!.activeSelf);
    }

}
