using System.Collections;
using Pelvane.Engine;

namespace Pelvane.Platform;

/// <summary>
/// Reads one of the small text files on the game's server that switch the game's behaviour (the event switch,
/// the activity-log switch). The log names the request by the address's last piece: its error, or what arrived.
/// </summary>
public static class SwitchFile
{
    /// <summary>A routine step: GETs <paramref name="uri"/> and hands its body on, or logs the network error and ends.</summary>
    public static IEnumerator Read(string uri, Action<string> onBody)
    {
        string name = uri[(uri.LastIndexOf('/') + 1)..];
        using WebCall request = WebCall.Get(uri);
        yield return request.Send();
        if (request.IsNetworkError)
        {
            Log.Warning(name + ": Error: " + request.Error);
            yield break;
        }
        Log.Info(name + ":\nServerData Received: " + request.Text);
        onBody(request.Text);
    }
}
