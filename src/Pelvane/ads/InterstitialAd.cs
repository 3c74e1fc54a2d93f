namespace Pelvane.Ads;

/// <summary>
/// A full-screen advertisement: created with its unit identifier, loaded, asked whether it has loaded, shown.
/// One that has not loaded is never shown.
/// </summary>
public sealed class InterstitialAd
{
    public InterstitialAd(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => OnAdFailedToLoad?.Invoke("no advertisement service");

    public bool IsLoaded() => false;

    public void Show()
    {
        if (!IsLoaded()) return;
        OnAdOpening?.Invoke();
        OnAdClosed?.Invoke();
        OnAdLoaded?.Invoke();
    }

    public void Destroy() { }
}
