namespace Pelvane.Ads;

/// <summary>
/// An advertisement that pays when watched to the end: loaded, asked whether it has loaded, shown. The panel
/// counts down five seconds of real time, then raises <see cref="OnUserEarnedReward"/> once; closed before that,
/// it pays nothing.
/// </summary>
public sealed class RewardedAd
{
    private readonly AdSlot _slot;

    public RewardedAd(string adUnitId)
    {
        AdUnitId = adUnitId;
        _slot = new AdSlot(adUnitId);
    }

    /// <summary>What the rewarded unit pays, a setting of the build; the garage decides what it actually gives.</summary>
    public static string RewardType { get; set; } = "coins";

    public static double RewardAmount { get; set; } = 100;

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event EventHandler<Reward>? OnUserEarnedReward;

    public AdState State => _slot.State;

    public AdScreen? Screen { get; private set; }

    public void LoadAd(AdRequest request) => _slot.Load(() => OnAdLoaded?.Invoke(), message => OnAdFailedToLoad?.Invoke(message));

    public bool IsLoaded() => _slot.IsLoaded;

    public void Show()
    {
        AdScreen? screen = _slot.ShowScreen(AdScreenKind.Rewarded, OnAdOpening, () =>
        {
            Screen = null;
            OnAdClosed?.Invoke();
        }, () => OnUserEarnedReward?.Invoke(this, new Reward(RewardType, RewardAmount)));
        Screen ??= screen;
    }

    public void Destroy() => _slot.Destroy();
}
