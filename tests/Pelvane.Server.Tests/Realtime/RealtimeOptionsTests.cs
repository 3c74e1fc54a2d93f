/*
 * Tests how ServerOptions gets its room settings: first the defaults, then values read by
 * FromConfiguration from keys under "Pelvane:", then values that cannot be parsed. An in-memory
 * configuration stands in for settings files, so no server is started.
 */
using Microsoft.Extensions.Configuration;
using Xunit;

namespace Pelvane.Server.Tests.Realtime;

public sealed class RealtimeOptionsTests
{
    [Fact]
    public void The_room_settings_default_to_a_free_loopback_port_and_are_read_from_configuration()
    {
        var defaults = new ServerOptions();
        // The defaults keep rooms on but reachable from this machine only, with port 0 and no
        // public host.
        Assert.Equal((true, "127.0.0.1", 0, ""), (defaults.RealtimeEnabled, defaults.RealtimeHost, defaults.RealtimePort, defaults.RealtimePublicHost));

        IConfiguration configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Pelvane:RealtimeEnabled"] = "false",
            ["Pelvane:RealtimeHost"] = "0.0.0.0",
            ["Pelvane:RealtimePort"] = "5081",
            ["Pelvane:RealtimePublicHost"] = "rooms.example.net",
        }).Build();
        ServerOptions read = ServerOptions.FromConfiguration(configuration);
        // Each value differs from its default, so a setting that was not read would show up here.
        Assert.Equal((false, "0.0.0.0", 5081, "rooms.example.net"), (read.RealtimeEnabled, read.RealtimeHost, read.RealtimePort, read.RealtimePublicHost));
    }

    [Theory]
    [InlineData("RealtimeEnabled", "sometimes")]
    [InlineData("RealtimePort", "many")]
    public void A_setting_that_does_not_parse_is_refused_with_its_name(string key, string value)
    {
        IConfiguration configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Pelvane:" + key] = value }).Build();
        var refused = Assert.Throws<InvalidOperationException>(() => ServerOptions.FromConfiguration(configuration));
        // The message must contain the key, so that an operator can tell which setting to correct.
        Assert.Contains(key, refused.Message);
    }
}
