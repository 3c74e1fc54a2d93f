namespace Pelvane.Platform.Realtime;

/// <summary>The causes this layer reports itself, beside the ones the client names.</summary>
public static class DisconnectCause
{
    /// <summary>The game's server did not say where its room server is (no server, no room service, a bad answer).</summary>
    public const string EndpointUnavailable = "ConnectionFailed";
}
