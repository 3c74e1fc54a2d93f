/*
 * Sends WebCalls with a byte and a time limit and checks how they end once the frames have
 * settled. The byte limit is tried on a file served by the shared test server, the time limit on a
 * bare listener that never replies.
 */
using System.Net;
using System.Net.Sockets;
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Platform;

/// <summary>A bounded request ends as a network error, with nothing kept, when the answer is too long or too slow.</summary>
[Collection(TestServer.Collection)]
public class WebCallLimitTests
{
    private readonly TestServer _server;
    private readonly HeadlessHost _host;

    public WebCallLimitTests(TestServer server)
    {
        _server = server;
        _host = new HeadlessHost();
        ProgressStore.OpenInMemory();
        ServerConfig.Use(server.Address);
    }

    /// <summary>
    /// The file is 5000 bytes long and the limit is inclusive: 5000 lets it through, while 4999
    /// gives a network error and empty Data, not the first 4999 bytes.
    /// </summary>
    [Theory]
    [InlineData(5000, true)]
    [InlineData(4999, false)]
    public void AnAnswerPastTheByteLimitIsRefused(int limit, bool arrives)
    {
        _server.WriteWebBytes("pelvane/limit/file.bin", new byte[5000]);
        WebCall call = WebCall.Get("/pelvane/limit/file.bin").Limit(limit, TimeSpan.FromSeconds(10)).Send();
        Frames.Settle(_host);
        Assert.Equal(!arrives, call.IsNetworkError);
        Assert.Equal(arrives ? 5000 : 0, call.Data.Length);
    }

    [Fact]
    public void AServerThatNeverAnswersRunsOutOfTime()
    {
        // Nothing accepts the connection, but the system completes it from the listener's backlog,
        // so the call connects and then waits for an answer.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            int port = ((IPEndPoint)silent.LocalEndpoint).Port;
            WebCall call = WebCall.Get($"http://127.0.0.1:{port}/slow").Limit(1000, TimeSpan.FromMilliseconds(300)).Send();
            Frames.Settle(_host);
            Assert.True(call.IsNetworkError);
            Assert.Contains("no complete answer", call.Error);
        }
        finally
        {
            silent.Stop();
        }
    }
}
