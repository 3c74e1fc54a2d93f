using Pelvane.Desktop;
using Pelvane.Platform;
using Xunit;

namespace Pelvane.Tests.Platform;

/// <summary>The game's own server in a data folder that cannot hold its database: the game goes on without it.</summary>
[Collection(TestServer.Collection)]
public class EmbeddedServerFolderTests(TestServer server)
{
    [Theory]
    [InlineData("/proc")]
    [InlineData("/dev/null")]
    public async Task AServerThatCannotStartFailsRequestsAsNetworkErrors(string folder)
    {
        try
        {
            EmbeddedServer embedded = EmbeddedServer.Start(folder);
            await Assert.ThrowsAsync<HttpRequestException>(() => ServerConfig.ResolveAsync("/pelvane/ads/list.json"));
            embedded.Stop();
        }
        finally
        {
            ServerConfig.Use(server.Address);
        }
    }
}
