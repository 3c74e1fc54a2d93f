/*
 * Drives a full-screen advertisement from request to close on a headless engine, against a folder
 * of advertisements private to the test. A request is started with LoadAd, Frames.Settle lets the
 * answer arrive, and only then are the events and IsLoaded checked. The tests cover loads that
 * fail, the timed close button while game time stands still, and an answer that arrives after
 * Destroy. The engine clock, server address and catalogue settings are process-wide, so the base
 * constructor must point them at this test's folder before an advertisement is made.
 */
using System.Net;
using System.Net.Sockets;
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Ads;

[Collection(TestServer.Collection)]
public class InterstitialAdTests(TestServer server) : AdTest(server)
{
    /// <summary>
    /// One way a load can go wrong per value, in the order the load meets them: server, list,
    /// entry, picture. Break turns a value into a real fault.
    /// </summary>
    public enum Breakage { NoServer, NoList, NotJson, NoUsableEntry, MissingPicture, DamagedPicture, PictureTooLarge }

    [Theory]
    [InlineData(Breakage.NoServer)]
    [InlineData(Breakage.NoList)]
    [InlineData(Breakage.NotJson)]
    [InlineData(Breakage.NoUsableEntry)]
    [InlineData(Breakage.MissingPicture)]
    [InlineData(Breakage.DamagedPicture)]
    [InlineData(Breakage.PictureTooLarge)]
    public void AnAdvertisementThatFailsToLoadSaysWhyAndIsNeverShown(Breakage breakage)
    {
        // The fault must be in place before LoadAd, since the requests go out against whatever
        // address, list and limits are set by then.
        Break(breakage);
        var ad = new InterstitialAd(AdUnits.Title);
        var rewarded = new RewardedAd(AdUnits.Rewarded);
        var failures = new List<string>();
        int opened = 0;
        ad.OnAdFailedToLoad += failures.Add;
        rewarded.OnAdFailedToLoad += failures.Add;
        // A successful load puts the word "loaded" into the failure list, so it upsets the checks
        // below instead of passing unnoticed.
        ad.OnAdLoaded += () => failures.Add("loaded");
        ad.OnAdOpening += () => opened++;
        rewarded.OnAdOpening += () => opened++;

        ad.LoadAd(AdRequest.Empty);
        rewarded.LoadAd(AdRequest.Empty);
        Frames.Settle(Host);
        ad.Show();
        rewarded.Show();
        Host.Frames(3);

        // One message from the interstitial and one from the rewarded advertisement; a second
        // report from either would make three.
        Assert.Equal(2, failures.Count);
        Assert.All(failures, f => Assert.False(string.IsNullOrWhiteSpace(f) || f == "loaded", f));
        Assert.False(ad.IsLoaded() || rewarded.IsLoaded());
        Assert.Equal(0, opened);
        Assert.Null(EngineObject.FindObjectOfType<AdScreen>());
    }

    /// <summary>
    /// Starts from the empty folder that AdSite made and adds just enough for the load to get as
    /// far as the chosen fault.
    /// </summary>
    private void Break(Breakage breakage)
    {
        switch (breakage)
        {
            case Breakage.NoServer:
                // Port 0 makes the system pick a free port. Once the listener stops nothing
                // answers there, so the connection is refused at once instead of timing out.
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                ServerConfig.Use(new Uri($"http://127.0.0.1:{closedPort}/"));
                break;
            case Breakage.NoList:
                // Nothing to do: the list address already points into a new folder where no list
                // has been written.
                break;
            case Breakage.NotJson:
                Site.WriteList("<html>moved</html>");
                break;
            case Breakage.NoUsableEntry:
                // Valid JSON, but the single entry names a picture above the advertisement folder,
                // so no entry is left to show.
                Site.WriteList("""{"ads":[{"image":"../night.png","title":{"en":"x"}}]}""");
                break;
            case Breakage.MissingPicture:
                Site.WriteList(AdSite.List("night.png"));
                break;
            case Breakage.DamagedPicture:
                Site.WriteList(AdSite.List("night.png"));
                // The first 200 bytes keep the start of the file and lose the rest, so the
                // download succeeds and decoding has to fail.
                Site.WritePicture("night.png", AdSite.ShippedPicture("night.png")[..200]);
                break;
            case Breakage.PictureTooLarge:
                Site.Working();
                // The picture itself is good but larger than 1000 bytes. The next AdSite sets the
                // limit back to 4 MiB.
                AdCatalogue.MaxImageBytes = 1000;
                break;
        }
    }

    [Fact]
    public void TheCloseButtonComesAfterThreeSecondsOfRealTimeWhileTheGameIsPaused()
    {
        Site.Working();
        var ad = new InterstitialAd(AdUnits.Pause);
        var events = new List<string>();
        ad.OnAdLoaded += () => events.Add("loaded");
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnAdClosed += () => events.Add("closed");
        ad.LoadAd(AdRequest.Empty);
        Frames.Settle(Host);
        Assert.True(ad.IsLoaded());

        // With game time stopped, a countdown on scaled time would never end, so the button can
        // appear only if real time is counted.
        Time.timeScale = 0f;
        ad.Show();
        AdScreen screen = ad.Screen!;
        // 2.9 s is just short of the three seconds; the 0.2 s run after the scene change brings
        // the total to 3.1 s.
        Host.Run(2.9f);
        Assert.False(screen.CloseButtonShown);
        // The pause menu changes scene at once: the panel stays up over the next scene.
        SceneManager.Register("ad-test-next", () => new GameObject("next"));
        SceneManager.LoadScene("ad-test-next");
        Host.Run(0.2f);
        Assert.True(screen.CloseButtonShown);
        Assert.Equal(["loaded", "opening"], events);

        // Single also checks that exactly one active button of this name is on the panel; none or
        // two would throw.
        Button close = screen.GetComponentsInChildren<Button>().Single(b => b.gameObject.activeInHierarchy && b.name == "Button");
        Host.Input.Click(close.GetComponent<RectTransform>()!.screenRect.center);
        Host.Frames(3);

        Assert.Equal(["loaded", "opening", "closed"], events);
        Assert.Null(EngineObject.FindObjectOfType<AdScreen>());
        // A shown advertisement is spent: asking again shows nothing.
        Assert.False(ad.IsLoaded());
        ad.Show();
        Assert.Null(ad.Screen);
    }

    [Fact]
    public void AnAnswerThatArrivesAfterDestroyIsDropped()
    {
        Site.Working();
        var ad = new InterstitialAd(AdUnits.Title);
        int heard = 0;
        ad.OnAdLoaded += () => heard++;
        ad.OnAdFailedToLoad += _ => heard++;
        ad.LoadAd(AdRequest.Empty);
        // No frame runs between LoadAd and Destroy, so the answer can be delivered only while
        // Settle runs, when the advertisement is already gone.
        ad.Destroy();
        Frames.Settle(Host);
        Assert.Equal(0, heard);
        Assert.False(ad.IsLoaded());
    }
}
