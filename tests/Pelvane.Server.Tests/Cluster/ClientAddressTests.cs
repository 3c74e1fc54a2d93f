/*
 * Starts a server that allows two log-ins a minute, sends it wrong log-ins one after another with
 * chosen X-Forwarded-For values, and compares the statuses in order. A 404 means the attempt was
 * let through and failed on the credentials; a 429 means the limit stopped it first. Each call of
 * the helper has its own server, so counts do not carry over between cases.
 */
using Microsoft.Extensions.Logging;
using Xunit;

namespace Pelvane.Server.Tests.Cluster;

/// <summary>Whose log-ins a rate limit counts when instances sit behind a load balancer.</summary>
public sealed class ClientAddressTests
{
    private static async Task<int[]> LogInStatusesAsync(string trustedProxies, params string?[] forwardedFor)
    {
        await using TestDatabase db = (await TestDatabase.CreateAsync(postgres: false, "addresses"))!;
        await using PelvaneServerHost host = await PelvaneServerHost.StartAsync(new ServerOptions
        {
            Database = db.Database,
            DataFolder = db.Folder,
            PasswordIterations = 1000,
            LogInsPerMinute = 2,
            TrustedProxies = trustedProxies,
            RealtimeEnabled = false,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        var client = new ParseClient(http, null);
        var statuses = new List<int>();
        foreach (string? forwarded in forwardedFor)
        {
            Reply reply = await client.SendAsync(HttpMethod.Get, "login?username=nobody&password=wrong", null, request =>
            {
                if (forwarded is not null)
                {
                    request.Headers.Add("X-Forwarded-For", forwarded);
                }
            });
            statuses.Add(reply.Status);
        }
        return statuses.ToArray();
    }

    [Fact]
    public async Task Behind_a_trusted_balancer_each_forwarded_client_has_its_own_limit()
    {
        int[] statuses = await LogInStatusesAsync("127.0.0.1", "203.0.113.1", "203.0.113.1", "203.0.113.1", "203.0.113.2", "198.51.100.7, 203.0.113.3");
        Assert.Equal([404, 404, 429, 404, 404], statuses);
    }

    [Theory]
    [InlineData("")]
    [InlineData("10.9.9.9")]
    public async Task An_untrusted_sender_cannot_dodge_its_limit_with_a_forwarded_address(string trustedProxies)
    {
        // Three different forwarded addresses and one request without the header share one count,
        // so the third and fourth are refused.
        int[] statuses = await LogInStatusesAsync(trustedProxies, "203.0.113.1", "203.0.113.2", "203.0.113.3", null);
        Assert.Equal([404, 404, 429, 429], statuses);
    }
}
