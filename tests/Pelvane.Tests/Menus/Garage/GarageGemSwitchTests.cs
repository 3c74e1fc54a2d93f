/*
 * Checks how the garage reads its gem-video switch from the test server. The body is written to
 * the server first, because the garage fetches it as the scene starts, and the flag is read after
 * the host has settled. A body of exactly "0" selects the rewarded advertisement and the other
 * bodies tried select the video page.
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

/// <summary>The gem-video switch read from the game's server at garage start.</summary>
[Collection(Pelvane.Tests.Platform.TestServer.Collection)]
public class GarageGemSwitchTests
{
    private readonly Pelvane.Tests.Platform.TestServer _server;
    private readonly HeadlessHost _host = new(0.02f);

    public GarageGemSwitchTests(Pelvane.Tests.Platform.TestServer server)
    {
        _server = server;
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-garage-switch"), inMemoryStore: true, logToFile: false, firstScene: SceneNames.Garage);
        ServerConfig.Use(server.Address);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("0 ", true)]
    [InlineData("00", true)]
    [InlineData("1", true)]
    public void OnlyABodyOfZeroSendsGemsThroughTheRewardedAdvertisement(string body, bool videoPage)
    {
        // The text is compared untrimmed: "0" followed by a space leaves the video page on.
        _server.WriteWebFile("pelvane/gemadyoutube.txt", body);
        _host.Load(SceneNames.Garage);
        Pelvane.Tests.Platform.Frames.Settle(_host);
        GarageMenu g = EngineObject.FindObjectOfType<GarageMenu>()!;
        Assert.Equal(videoPage, g.gemadYoutube);
        // The fetched body is also written to the log as it came, which shows what the server
        // really answered.
        Assert.Contains(Log.RecentLines(), l => l.Contains("gemadyoutube.txt:\ngemadyoutube= " + body));
    }
}
