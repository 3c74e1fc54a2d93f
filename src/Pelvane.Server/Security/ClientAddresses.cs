using System.Net;
using Microsoft.AspNetCore.Http;

namespace Pelvane.Server.Security;

/// <summary>
/// The address a request comes from, as the rate limits count it. Behind a load balancer every connection comes
/// from the balancer, so for connections from a trusted proxy the client is the last address that proxy
/// appended to X-Forwarded-For; anyone else's X-Forwarded-For is ignored, since a client could write any
/// address there to dodge its limits.
/// </summary>
internal sealed class ClientAddresses
{
    private readonly HashSet<IPAddress> _trustedProxies;

    public ClientAddresses(string trustedProxies)
    {
        _trustedProxies = trustedProxies.Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(text => IPAddress.TryParse(text, out IPAddress? address)
                ? Normal(address)
                : throw new InvalidOperationException($"Setting Pelvane:TrustedProxies holds '{text}', which is not an IP address."))
            .ToHashSet();
    }

    public string Of(HttpContext context)
    {
        IPAddress? remote = context.Connection.RemoteIpAddress;
        if (remote is null)
        {
            return "unknown";
        }
        remote = Normal(remote);
        if (_trustedProxies.Count == 0 || !_trustedProxies.Contains(remote))
        {
            return remote.ToString();
        }
        // Walk from the nearest hop outwards, past the proxies we trust, to the first address we do not.
        string[] hops = context.Request.Headers["X-Forwarded-For"].SelectMany(v => (v ?? "").Split(',')).Select(h => h.Trim()).ToArray();
        for (int i = hops.Length - 1; i >= 0; i--)
        {
            if (!IPAddress.TryParse(hops[i], out IPAddress? hop))
            {
                return hops[i].Length is > 0 and <= 64 ? hops[i] : remote.ToString();
            }
            hop = Normal(hop);
            if (!_trustedProxies.Contains(hop))
            {
                return hop.ToString();
            }
        }
        return remote.ToString();
    }

    private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
