using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;

namespace Pelvane.Ads;

/// <summary>
/// A banner: a strip of the standard size at the top (or bottom) edge of the window, a house advertisement's
/// picture and headline, shown as soon as it has loaded and kept with the scene. A click opens the
/// advertisement's page in the system browser (opening, leaving the application, closed).
/// </summary>
public sealed class BannerView
{
    /// <summary>Above the scene's screens, under the full-screen advertisements and popups.</summary>
    public const int SortingOrder = PopupLayer.SortingOrder - 200;

    private readonly AdSlot _slot;
    private readonly AdSize _size;
    private readonly AdPosition _position;
    private Canvas? _canvas;

    public BannerView(string adUnitId, AdSize adSize, AdPosition position)
    {
        AdUnitId = adUnitId;
        _size = adSize;
        _position = position;
        _slot = new AdSlot(adUnitId);
    }

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public AdState State => _slot.State;

    /// <summary>The banner's own canvas while it is on screen, or null.</summary>
    public Canvas? Canvas => _canvas ? _canvas : null;

    public void LoadAd(AdRequest request) => _slot.Load(() =>
    {
        if (_slot.BeginShow() is { } ad) _canvas = Build(ad);
        OnAdLoaded?.Invoke();
    }, message => OnAdFailedToLoad?.Invoke(message));

    public void Destroy()
    {
        _slot.Destroy();
        if (_canvas) EngineObject.Destroy(_canvas!.gameObject);
        _canvas = null;
    }

    private Canvas Build(HouseAd ad)
    {
        Canvas canvas = Ui.Canvas("Banner", SortingOrder);
        AnchorPreset edge = _position == AdPosition.Top ? AnchorPreset.Top : AnchorPreset.Bottom;
        Image strip = Ui.Panel(canvas, UiStyle.panelDark, 6f, true, "Strip").Place(edge, 0f, 0f, _size.Width, _size.Height);
        HorizontalLayoutGroup row = Ui.Row(strip, 8f, new Padding(4f, 8f, 4f, 4f));
        row.rectTransform.Fill();
        Image picture = Ui.Image(row, ad.Image, null, "Picture").Width(_size.Height * 16f / 9f);
        picture.preserveAspect = true;
        Text title = Ui.Text(row, ad.Title, 13f, UiStyle.text, TextAnchor.MiddleLeft, true).Flexible();
        title.supportRichText = false;
        title.horizontalOverflow = HorizontalWrapMode.Wrap;
        Image tag = Ui.Panel(row, UiStyle.accentAlt, 4f, false, "Tag").Width(26f);
        Ui.Text(tag, "AD", 10f, UiStyle.panelDark, TextAnchor.MiddleCenter, true);
        Button click = strip.gameObject.AddComponent<Button>();
        click.targetGraphic = strip;
        click.onClick.AddListener(() => Click(ad));
        return canvas;
    }

    private void Click(HouseAd ad)
    {
        OnAdOpening?.Invoke();
        if (ad.Link is { } link)
        {
            SystemBrowser.Open(link.AbsoluteUri);
            OnAdLeavingApplication?.Invoke();
        }
        OnAdClosed?.Invoke();
    }
}
