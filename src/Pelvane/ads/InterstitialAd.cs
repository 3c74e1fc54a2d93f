namespace Pelvane.Ads;

/// <summary>
/// A full-screen advertisement: created with its unit identifier, loaded, asked whether it has loaded, shown.
/// One that has not loaded is never shown. Shown, it is a house advertisement of the game's server on
/// <see cref="AdScreen"/>, closable after three seconds; once closed it is spent until it is loaded again.
/// </summary>
public sealed class InterstitialAd
{
    private readonly AdSlot _slot;

    public InterstitialAd(string adUnitId)
    {
        AdUnitId = adUnitId;
        _slot = new AdSlot(adUnitId);
    }

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public AdState State => _slot.State;

    /// <summary>The panel while it is on screen, or null.</summary>
    public AdScreen? Screen { get; private set; }

    public void LoadAd(AdRequest request) => _slot.Load(() => OnAdLoaded?.Invoke(), message => OnAdFailedToLoad?.Invoke(message));

    public bool IsLoaded() => _slot.IsLoaded;

    public void Show()
    {
        AdScreen? screen = _slot.ShowScreen(AdScreenKind.Interstitial, OnAdOpening, () =>
        {
            Screen = null;
            OnAdClosed?.Invoke();
        });
        Screen ??= screen;
    }

    /// <summary>Drops the advertisement and any answer still on its way. A panel already up stays until the player closes it.</summary>
    public void Destroy() => _slot.Destroy();
}
