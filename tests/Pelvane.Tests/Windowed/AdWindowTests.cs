/*
 * Opens the test drive in a window, shows house advertisements served by the test server over it,
 * and checks their state and place. In both tests setUp points the game at the server, publishes
 * the advertisements and sets the language, and the ads are requested on frame 2 of the run. The
 * frame callback hands what it creates or finds to outer variables, which shot.Verify reads
 * afterwards. Keep copies the screenshot aside in between when asked to.
 */
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Testing;
using Pelvane.Tests.Ads;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Windowed;

/// <summary>The house advertisements in the real window, over the test drive paused, in both languages and two window sizes.</summary>
[Collection(TestServer.Collection)]
public class AdWindowTests(TestServer server)
{
    [WindowTheory]
    // Kind, language, window size, and how long it has been up (frames of 1/60 s): before the close button, after the reward.
    [InlineData(AdScreenKind.Interstitial, 0, 1280, 720, 160)]
    [InlineData(AdScreenKind.Interstitial, 1, 800, 600, 240)]
    [InlineData(AdScreenKind.Rewarded, 1, 1280, 720, 240)]
    [InlineData(AdScreenKind.Rewarded, 0, 800, 600, 400)]
    public void AnAdvertisementCoversTheGameWithItsPictureTextsAndCloseButton(AdScreenKind kind, int lang, int width, int height, int frames)
    {
        // Every varying input is part of the name, so the rows do not overwrite each other's
        // screenshots.
        string name = $"ad-{kind}-{lang}-{width}x{height}-{frames}";
        var shot = new WindowShot(name);
        AdScreen? screen = null;
        BannerView? banner = null;
        bool rewarded = false;
        // The cleanup must run even when the window run throws, as the clock and the panel outlive
        // this test.
        try
        {
            Run();
        }
        finally
        {
            // The window host keeps the engine's clock and kept objects: the next window test must start unpaused and without the panel.
            Time.timeScale = 1f;
            // The run is over at this point, so the panels are destroyed at once and not left for
            // a later frame.
            foreach (AdScreen up in EngineObject.FindObjectsOfType<AdScreen>()) EngineObject.DestroyImmediate(up.gameObject);
        }
        // Copied before Verify, so the picture is kept even when a check fails.
        Keep(shot, name + ".png");

        shot.Verify(() =>
        {
            Assert.NotNull(screen);
            // The expectation is worked out from how long the screen was really up, so a row stays
            // valid whether its frame count ends before or after CloseDelay.
            Assert.Equal(screen!.ShownFor >= AdScreen.CloseDelay, screen.CloseButtonShown);
            // For an interstitial the left side is false, so this also checks that no reward was
            // given.
            Assert.Equal(kind == AdScreenKind.Rewarded && screen.ShownFor >= AdScreen.RewardDelay, rewarded);
            Assert.Equal(AdState.Showing, banner!.State);
            shot.Picture().ShowsAPicture(200, 0.2f);
        });

        void Run() => GameWindow.Run("testdrive", frames, shot, frame =>
        {
            // Runs once, on a frame after the scene has started. Later frames only look for the
            // panel.
            if (frame == 2)
            {
                Time.timeScale = 0f;
                banner = new BannerView(AdUnits.Banner, AdSize.Banner, AdPosition.Top);
                banner.LoadAd(AdRequest.Empty);
                if (kind == AdScreenKind.Rewarded)
                {
                    var ad = new RewardedAd(AdUnits.Rewarded);
                    // Show is attached before LoadAd is called, so a load that completes at once
                    // would still open the screen.
                    ad.OnAdLoaded += ad.Show;
                    ad.OnUserEarnedReward += (_, _) => rewarded = true;
                    ad.LoadAd(AdRequest.Empty);
                }
                else
                {
                    var ad = new InterstitialAd(AdUnits.Pause);
                    ad.OnAdLoaded += ad.Show;
                    ad.LoadAd(AdRequest.Empty);
                }
            }
            // The panel appears some time after the request, so it is searched for on each frame
            // until found. The first one found is then kept.
            screen ??= EngineObject.FindObjectOfType<AdScreen>();
        }, setUp: () =>
        {
            ServerConfig.Use(server.Address);
            new AdSite(server).Shipped();
            ProgressStore.SetInt(StoreKeys.Lang, lang);
        }, width: width, height: height);
    }

    [WindowTheory]
    [InlineData(1, 1280, 720)]
    [InlineData(0, 800, 600)]
    public void TheBannerStandsAtTheTopOverTheGame(int lang, int width, int height)
    {
        string name = $"banner-{lang}-{width}x{height}";
        var shot = new WindowShot(name);
        BannerView? banner = null;
        GameWindow.Run("testdrive", 90, shot, frame =>
        {
            if (frame != 2) return;
            banner = new BannerView(AdUnits.Banner, AdSize.Banner, AdPosition.Top);
            banner.LoadAd(AdRequest.Empty);
        }, setUp: () =>
        {
            // The advertisements must be on the server before frame 2 asks for the banner.
            ServerConfig.Use(server.Address);
            new AdSite(server).Shipped();
            ProgressStore.SetInt(StoreKeys.Lang, lang);
        }, width: width, height: height);
        Keep(shot, name + ".png");

        shot.Verify(() =>
        {
            Assert.Equal(AdState.Showing, banner!.State);
            Rect strip = banner.Canvas!.GetComponentInChildren<Button>()!.GetComponent<RectTransform>()!.screenRect;
            // Y grows upward here, so a strip touching the top edge has yMax equal to the window
            // height. The centre is half the width, 640 for 1280 and 400 for 800, each within one
            // pixel.
            Assert.Equal(height, strip.yMax, 1f);
            Assert.Equal(width / 2f, strip.center.X, 1f);
        });
    }

    /// <summary>With PELVANE_KEEP_SHOTS set, a copy of the screenshot stays in the window-shot folder's "kept" folder to look at.</summary>
    private static void Keep(WindowShot shot, string name)
    {
        // Here the variable is only a switch and its value is not used as a path. Unset or empty
        // means no copy, and so does a screenshot that was never written.
        if (Environment.GetEnvironmentVariable("PELVANE_KEEP_SHOTS") is not { Length: > 0 } || !File.Exists(shot.Path)) return;
        string folder = Path.Combine(WindowShot.Folder, "kept");
        Directory.CreateDirectory(folder);
        // Overwrites the copy from an earlier run, since the names repeat from run to run.
        File.Copy(shot.Path, Path.Combine(folder, name), true);
    }
}
