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
public class InterstitialAdTests
{
    private readonly TestServer _server;
    private readonly HeadlessHost _host;
    private readonly AdSite _site;

    public InterstitialAdTests(TestServer server)
    {
        _server = server;
        _host = new HeadlessHost();
        ProgressStore.OpenInMemory();
        ServerConfig.Use(server.Address);
        _site = new AdSite(server);
    }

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
        Break(breakage);
        var ad = new InterstitialAd(AdUnits.Title);
        var rewarded = new RewardedAd(AdUnits.Rewarded);
        var failures = new List<string>();
        int opened = 0;
        ad.OnAdFailedToLoad += failures.Add;
        rewarded.OnAdFailedToLoad += failures.Add;
        ad.OnAdLoaded += () => failures.Add("loaded");
        ad.OnAdOpening += () => opened++;
        rewarded.OnAdOpening += () => opened++;

        ad.LoadAd(AdRequest.Empty);
        rewarded.LoadAd(AdRequest.Empty);
        Frames.Settle(_host);
        ad.Show();
        rewarded.Show();
        _host.Frames(3);

        Assert.Equal(2, failures.Count);
        Assert.All(failures, f => Assert.False(string.IsNullOrWhiteSpace(f) || f == "loaded", f));
        Assert.False(ad.IsLoaded() || rewarded.IsLoaded());
        Assert.Equal(0, opened);
        Assert.Null(EngineObject.FindObjectOfType<AdScreen>());
    }

    private void Break(Breakage breakage)
    {
        switch (breakage)
        {
            case Breakage.NoServer:
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                ServerConfig.Use(new Uri($"http://127.0.0.1:{closedPort}/"));
                break;
            case Breakage.NoList:
                break;
            case Breakage.NotJson:
                _site.WriteList("<html>moved</html>");
                break;
            case Breakage.NoUsableEntry:
                _site.WriteList("""{"ads":[{"image":"../night.png","title":{"en":"x"}}]}""");
                break;
            case Breakage.MissingPicture:
                _site.WriteList(AdSite.List("night.png"));
                break;
            case Breakage.DamagedPicture:
                _site.WriteList(AdSite.List("night.png"));
                _site.WritePicture("night.png", AdSite.ShippedPicture("night.png")[..200]);
                break;
            case Breakage.PictureTooLarge:
                _site.Working();
                AdCatalogue.MaxImageBytes = 1000;
                break;
        }
    }

    [Fact]
    public void TheCloseButtonComesAfterThreeSecondsOfRealTimeWhileTheGameIsPaused()
    {
        _site.Working();
        var ad = new InterstitialAd(AdUnits.Pause);
        var events = new List<string>();
        ad.OnAdLoaded += () => events.Add("loaded");
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnAdClosed += () => events.Add("closed");
        ad.LoadAd(AdRequest.Empty);
        Frames.Settle(_host);
        Assert.True(ad.IsLoaded());

        Time.timeScale = 0f;
        ad.Show();
        AdScreen screen = ad.Screen!;
        _host.Run(2.9f);
        Assert.False(screen.CloseButtonShown);
        // The pause menu changes scene at once: the panel stays up over the next scene.
        SceneManager.Register("ad-test-next", () => new GameObject("next"));
        SceneManager.LoadScene("ad-test-next");
        _host.Run(0.2f);
        Assert.True(screen.CloseButtonShown);
        Assert.Equal(["loaded", "opening"], events);

        Button close = screen.GetComponentsInChildren<Button>().Single(b => b.gameObject.activeInHierarchy && b.name == "Button");
        _host.Input.Click(close.GetComponent<RectTransform>()!.screenRect.center);
        _host.Frames(3);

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
        _site.Working();
        var ad = new InterstitialAd(AdUnits.Title);
        int heard = 0;
        ad.OnAdLoaded += () => heard++;
        ad.OnAdFailedToLoad += _ => heard++;
        ad.LoadAd(AdRequest.Empty);
        ad.Destroy();
        Frames.Settle(_host);
        Assert.Equal(0, heard);
        Assert.False(ad.IsLoaded());
    }
}
