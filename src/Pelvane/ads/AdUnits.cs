namespace Pelvane.Ads;

/// <summary>The advertisement unit identifiers of each placement: settings of the build.</summary>
public static class AdUnits
{
    /// <summary>The application identifier the online lobby starts the service with.</summary>
    public static string ApplicationId { get; set; } = "pelvane-desktop";

    public static string Title { get; set; } = "title";
    public static string Pause { get; set; } = "pause";
    public static string EventResult { get; set; } = "event";
    public static string Banner { get; set; } = "lobby";
    public static string Rewarded { get; set; } = "reward";
}
