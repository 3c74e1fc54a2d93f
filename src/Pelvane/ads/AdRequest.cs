namespace Pelvane.Ads;

/// <summary>What a load asks the advertising service for; the game always sends an empty request.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty { get; } = new();
}
