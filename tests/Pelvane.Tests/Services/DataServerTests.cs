/*
 * Tests the DataServer component, which fetches a small switch file and posts a report only if the
 * file says so. Each test sets an address, calls CheckServerData, lets the frames settle, and then
 * looks at the log, sendData and the bodies that the test server received.
 */
using System.Text.Json;
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Services;

[Collection(TestServer.Collection)]
public class DataServerTests
{
    private readonly TestServer _server;
    private readonly HeadlessHost _host;

    public DataServerTests(TestServer server)
    {
        _server = server;
        _host = new HeadlessHost();
        ProgressStore.OpenInMemory();
        ServerConfig.Use(server.Address);
    }

    /// <summary>
    /// The comparison is exact: a line break or a space around the "y" already means no.
    /// </summary>
    [Theory]
    [InlineData("y", true)]
    [InlineData("y\n", false)]
    [InlineData(" y", false)]
    [InlineData("n", false)]
    [InlineData("", false)]
    public void OnlyASwitchOfExactlyYSendsTheReport(string body, bool sends)
    {
        // A new name per case keeps one case from reading another's switch on the shared server.
        string file = $"pelvane/switch-{Guid.NewGuid():N}.txt";
        _server.WriteWebFile(file, body);
        ProgressStore.SetInt(StoreKeys.Money, 4321);
        // The server keeps the bodies posted by earlier tests, so only those after this count
        // belong to this case.
        int before = _server.ActivityBodies.Length;
        DataServer ds = new GameObject("title").AddComponent<DataServer>();
        ds.switchAddress = "/" + file;

        ds.CheckServerData();
        Frames.Settle(_host);

        string[] posted = _server.ActivityBodies[before..];
        // The log names the file without its folder; the 8 skips "pelvane/".
        Assert.Contains($"{file[8..]}:\nServerData Received: {body}", Log.RecentLines());
        if (!sends)
        {
            Assert.Empty(posted);
            Assert.Null(ds.sendData);
            return;
        }
        string json = Assert.Single(posted);
        using JsonDocument doc = JsonDocument.Parse(json);
        // Checks the names in order and completely, so an extra field in the report fails here
        // too.
        Assert.Equal(["coin", "os"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(4321, doc.RootElement.GetProperty("coin").GetInt32());
        Assert.Equal(DeviceInfo.PlatformName, doc.RootElement.GetProperty("os").GetString());
        Assert.Contains("\n", json);
        Assert.Contains("ok", Log.RecentLines());
    }

    [Fact]
    public void AnUnreachableSwitchIsLoggedAndNothingIsSent()
    {
        // With switchAddress left alone, the log line shows the default file name, senddata.txt.
        // The failed fetch must count as "do not send", which the null sendData confirms.
        ServerConfig.Use(new Uri("http://127.0.0.1:9/"));
        DataServer ds = new GameObject("title").AddComponent<DataServer>();

        ds.CheckServerData();
        Frames.Settle(_host);

        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[warning] senddata.txt: Error: ", StringComparison.Ordinal));
        Assert.Null(ds.sendData);
    }
}
