namespace Pelvane.Ads;

/// <summary>
/// The loading half that every advertisement object shares: one load at a time, a late answer after
/// <see cref="Destroy"/> or a newer load is dropped, and only a loaded advertisement may be shown.
/// </summary>
internal sealed class AdSlot
{
    private int _ticket;

    public AdSlot(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    public AdState State { get; private set; } = AdState.Idle;

    public HouseAd? Ad { get; private set; }

    public bool IsLoaded => State == AdState.Loaded;

    /// <summary>Starts a load unless one is running, one has loaded, it is on screen or it was destroyed.</summary>
    public void Load(Action loaded, Action<string> failed)
    {
        if (State is AdState.Loading or AdState.Loaded or AdState.Showing or AdState.Destroyed) return;
        if (!MobileAds.IsStarted) MobileAds.Initialize(() => { });
        State = AdState.Loading;
        int ticket = ++_ticket;
        AdLoader.Load((ad, error) =>
        {
            if (ticket != _ticket || State != AdState.Loading) return;
            if (ad is null)
            {
                State = AdState.Failed;
                Pelvane.Engine.Log.Warning($"ads: {AdUnitId}: {error}");
                failed(error);
                return;
            }
            Ad = ad;
            State = AdState.Loaded;
            loaded();
        });
    }

    /// <summary>
    /// Puts a loaded advertisement on a full-screen panel (opening first, closed when the player closes it);
    /// null, and nothing raised, when it has not loaded.
    /// </summary>
    public AdScreen? ShowScreen(AdScreenKind kind, Action? opening, Action closed, Action? rewardDue = null)
    {
        if (BeginShow() is not { } ad) return null;
        opening?.Invoke();
        return AdScreen.Open(ad, kind, () =>
        {
            EndShow();
            closed();
        }, rewardDue);
    }

    /// <summary>The advertisement to put on screen, when it has loaded; it counts as showing from now.</summary>
    public HouseAd? BeginShow()
    {
        if (State != AdState.Loaded) return null;
        State = AdState.Showing;
        return Ad;
    }

    public void EndShow()
    {
        if (State == AdState.Showing) State = AdState.Shown;
    }

    public void Destroy()
    {
        _ticket++;
        State = AdState.Destroyed;
        Ad = null;
    }
}
