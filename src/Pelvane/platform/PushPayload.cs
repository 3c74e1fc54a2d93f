namespace Pelvane.Platform;

/// <summary>A remote push message as the backend delivered it: its JSON body, not read by the game.</summary>
public sealed class PushPayload
{
    public PushPayload(string json) => Json = json;

    public string Json { get; }
}
