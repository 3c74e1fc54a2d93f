using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Tests.Platform;

namespace Pelvane.Tests.Ads;

/// <summary>What every advertisement test starts with: a headless engine, a fresh store, the test server and a folder of advertisements on it.</summary>
public abstract class AdTest
{
    protected AdTest(TestServer server)
    {
        Server = server;
        Host = new HeadlessHost();
        ProgressStore.OpenInMemory();
        ServerConfig.Use(server.Address);
        Site = new AdSite(server);
        Log.ClearRecent();
    }

    protected TestServer Server { get; }

    protected HeadlessHost Host { get; }

    protected AdSite Site { get; }
}
