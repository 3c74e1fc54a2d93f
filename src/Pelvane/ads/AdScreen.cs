using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Ads;

/// <summary>
/// The full-screen panel of an interstitial or rewarded advertisement: the picture, its headline and line, and a
/// close button that appears after <see cref="CloseDelay"/> seconds. A rewarded panel counts down
/// <see cref="RewardDelay"/> seconds and then reports the reward. The panel runs on real time, so it counts while
/// the game is paused, and it outlives a change of scene: the placements change scene without waiting for it.
/// </summary>
public sealed class AdScreen : Behaviour
{
    /// <summary>Above every menu and popup of the game.</summary>
    public const int SortingOrder = PopupLayer.SortingOrder + 2000;

    public const float CloseDelay = 3f;
    public const float RewardDelay = 5f;

    private AdScreenKind _kind;
    private Action? _closed;
    private Action? _rewardDue;
    private Button _close = null!;
    private Text _wait = null!;
    private Text? _status;
    private bool _rewarded;

    /// <summary>Seconds of real time the panel has been up.</summary>
    public float ShownFor { get; private set; }

    public bool CloseButtonShown => _close.gameObject.activeSelf;

    public bool RewardPaid => _rewarded;

    /// <summary>Puts a panel up; <paramref name="closed"/> runs once when the player closes it.</summary>
    public static AdScreen Open(HouseAd ad, AdScreenKind kind, Action closed, Action? rewardDue = null)
    {
        Canvas canvas = Ui.Modal("Advertisement", SortingOrder);
        canvas.GetComponentInChildren<Image>()!.color = new Color(0.01f, 0.015f, 0.03f, 0.9f);
        DontDestroyOnLoad(canvas.gameObject);
        AdScreen screen = canvas.gameObject.AddComponent<AdScreen>();
        screen._kind = kind;
        screen._closed = closed;
        screen._rewardDue = rewardDue;
        screen.Build(canvas, ad);
        return screen;
    }

    private void Build(Canvas canvas, HouseAd ad)
    {
        Image card = Ui.Panel(canvas, UiStyle.panel, 18f).Place(AnchorPreset.Center, 0f, 0f, 920f, 660f);
        VerticalLayoutGroup column = Ui.Column(card, 10f, new Padding(24f, 24f, 18f, 22f));
        column.rectTransform.Fill();

        HorizontalLayoutGroup header = Ui.Row(column, 12f).Height(48f);
        Image tag = Ui.Panel(header, UiStyle.accentAlt, 8f, false, "Tag").Width(96f);
        Ui.Text(tag, Language.Pick("広告", "AD"), 20f, UiStyle.panelDark, TextAnchor.MiddleCenter, true);
        Ui.Text(header, "PELVANE", 20f, UiStyle.textDim, TextAnchor.MiddleLeft, true).Flexible();
        _wait = Ui.Text(header, "", 22f, UiStyle.textDim, TextAnchor.MiddleRight).Width(200f);
        _close = Ui.Button(header, Language.Pick("閉じる", "Close"), Close, UiStyle.button, 22f).Width(150f);
        _close.gameObject.SetActive(false);

        Image picture = Ui.Image(column, ad.Image, null, "Picture").Flexible(1f, 1f);
        picture.preserveAspect = true;
        if (ad.Link is { } link)
        {
            Button open = picture.gameObject.AddComponent<Button>();
            open.targetGraphic = picture;
            open.onClick.AddListener(() => Platform.SystemBrowser.Open(link.AbsoluteUri));
        }

        Text title = Ui.Text(column, ad.Title, 34f, UiStyle.text, TextAnchor.MiddleCenter, true).Height(50f);
        title.supportRichText = false;
        Text line = Ui.Text(column, ad.Text, 22f, UiStyle.textDim, TextAnchor.UpperCenter).Height(60f);
        line.supportRichText = false;
        line.horizontalOverflow = HorizontalWrapMode.Wrap;
        if (_kind == AdScreenKind.Rewarded)
        {
            _status = Ui.Text(column, "", 24f, UiStyle.accent, TextAnchor.MiddleCenter, true).Height(36f);
        }
        Refresh();
    }

    protected override void Update()
    {
        // Real time: the pause menu sets the time scale to 0 while an advertisement may be up.
        ShownFor += Time.unscaledDeltaTime;
        if (_kind == AdScreenKind.Rewarded && !_rewarded && ShownFor >= RewardDelay)
        {
            _rewarded = true;
            _rewardDue?.Invoke();
        }
        Refresh();
    }

    private void Refresh()
    {
        bool closable = ShownFor >= CloseDelay;
        if (closable && !_close.gameObject.activeSelf) _close.gameObject.SetActive(true);
        _wait.text = closable ? "" : Language.Pick($"あと {Seconds(CloseDelay)} 秒", $"{Seconds(CloseDelay)} s");
        if (_status is null) return;
        _status.text = _rewarded
            ? Language.Pick("報酬を獲得しました！", "Reward earned!")
            : Language.Pick($"最後まで見ると報酬  あと {Seconds(RewardDelay)} 秒", $"Watch to the end for your reward: {Seconds(RewardDelay)} s");
    }

    private int Seconds(float until) => Math.Max(1, (int)MathF.Ceiling(until - ShownFor));

    /// <summary>What the close button does: takes the panel down and tells its advertisement (once).</summary>
    public void Close()
    {
        if (_closed is not { } closed) return;
        _closed = null;
        Destroy(gameObject);
        closed();
    }
}
