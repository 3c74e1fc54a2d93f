/*
 * Checks the lobby's banner through its log lines, layout and clicks, and the rule for which
 * addresses may reach the system browser. The constructor swaps the process-wide
 * SystemBrowser.Opener for a list, so a click or link is recorded and no browser starts; Dispose
 * puts the former opener back. Banner tests write the list first, then add a LauncherRoom and let
 * the frames settle, because the room requests its banner by itself.
 */
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Ads;

[Collection(TestServer.Collection)]
public class LobbyBannerTests : AdTest, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener that was set
    /// before the test replaced it.
    /// </summary>
    private readonly Action<Uri> _browser = SystemBrowser.Opener;
    private readonly List<Uri> _opened = new();

    public LobbyBannerTests(TestServer server)
        : base(server) => SystemBrowser.Opener = _opened.Add;

    public void Dispose() => SystemBrowser.Opener = _browser;

    [Fact]
    public void TheLobbyBannerStandsAtTheTopLogsItsEventsAndGoesWithDestroyAd()
    {
        // The link is relative, which lets the click below show that it is resolved against the
        // server's address.
        Site.WriteList(AdSite.List("night.png", "wiki/index.html"));
        Site.WritePicture("night.png", AdSite.ShippedPicture("night.png"));
        LauncherRoom lobby = new GameObject("LauncherRoom").AddComponent<LauncherRoom>();
        Frames.Settle(Host);

        Assert.Contains("HandleAdLoaded event received", Log.RecentLines());
        Assert.Equal(AdUnits.ApplicationId, MobileAds.ApplicationId);
        Canvas banner = lobby.bannerView!.Canvas!;
        UiSystem.UpdateLayout(1280, 720);
        Rect strip = banner.GetComponentInChildren<Button>()!.GetComponent<RectTransform>()!.screenRect;
        // The 320 × 50 strip is centred, (1280 − 320) / 2 = 480, and touches the top edge, 720 −
        // 50 = 670, with y counted upwards from the bottom.
        Assert.Equal(new Rect(480, 670, 320, 50), strip);

        Host.Input.Click(strip.center);
        Host.Frames(2);
        Assert.Equal(new Uri(Server.Address, "wiki/index.html"), Assert.Single(_opened));
        // Opening, leaving and closing all come from the one click, in this order; lines from
        // other sources are filtered out first.
        Assert.Equal(
            ["HandleAdLoaded event received", "HandleAdOpened event received", "HandleAdLeavingApplication event received", "HandleAdClosed event received"],
            Log.RecentLines().Where(l => l.StartsWith("HandleAd", StringComparison.Ordinal)));

        lobby.DestroyAd();
        // The destroyed canvas is looked for after a frame has passed, so that its removal has
        // taken effect.
        Host.Frame();
        Assert.Null(lobby.bannerView.Canvas);
        Assert.Null(EngineObject.FindObjectOfType<Canvas>());
    }

    [Fact]
    public void ABannerThatFailsLogsTheMessageAndShowsNothing()
    {
        // A well-formed list with no entries: the server answers, yet there is nothing to show.
        Site.WriteList("""{"ads":[]}""");
        new GameObject("LauncherRoom").AddComponent<LauncherRoom>();
        Frames.Settle(Host);
        // The fixed text is 53 characters long, so a length above 55 means at least three
        // characters of actual message follow it.
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("HandleFailedToReceiveAd event received with message: ", StringComparison.Ordinal) && l.Length > 55);
        Assert.Null(EngineObject.FindObjectOfType<Canvas>());
    }

    [Fact]
    public void WhatsthisOpensTheOnlineModePageOfTheWiki()
    {
        LauncherRoom.WikiAddress = "https://wiki.example.org/pelvane";
        try
        {
            new GameObject("LauncherRoom").AddComponent<LauncherRoom>().Whatsthis();
        }
        finally
        {
            // WikiAddress is static and would carry over into later tests, so it is cleared even
            // when the call throws.
            LauncherRoom.WikiAddress = null;
        }
        Assert.Equal("https://wiki.example.org/pelvane" + LauncherRoom.OnlineModePage, Assert.Single(_opened).AbsoluteUri);
    }

    [Theory]
    [InlineData("https://example.org/a b", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void TheBrowserOpensOnlyWebAndMailAddresses(string url, bool opens)
    {
        Assert.Equal(opens, SystemBrowser.Open(url));
        // A refused address must not reach the opener at all, while an accepted one reaches it
        // once.
        Assert.Equal(opens ? 1 : 0, _opened.Count);
    }

    [Fact]
    public void AnOpenerThatFailsIsLoggedNotThrown()
    {
        SystemBrowser.Opener = _ => throw new InvalidOperationException("no desktop");
        // Open still returns true when the opener throws: the result tells that the address was
        // accepted, and the failure goes to the log.
        Assert.True(SystemBrowser.Open("https://example.org/"));
        Assert.Contains(Log.RecentLines(), l => l.Contains("no desktop", StringComparison.Ordinal));
    }
}
