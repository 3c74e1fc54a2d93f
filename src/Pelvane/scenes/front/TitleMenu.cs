using Pelvane.Assets.Logo;
using Pelvane.Assets;
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;

namespace Pelvane.Scenes.Front;

/// <summary>
/// The title's main screen over the backdrop: the logo, the column of modes (play first), the wallet, the event
/// button, the row of small buttons along the foot (options, how to play, daily missions, news, wiki, share, car
/// models, credits, language) and the tutorial balloons.
/// </summary>
public static class TitleMenu
{
    public const int Layer = 100;

    /// <summary>Label colour on the two buttons whose background is tinted to signal something waiting.</summary>
    private static readonly Color DarkLabel = Color.FromBytes(0x14, 0x18, 0x24, 0xFF);

    private static string Pick(string ja, string en) => Language.Pick(ja, en);

    /// <returns>The play button, which holds the focus first.</returns>
    public static Button Build(Title t, Share share, Action openLanguage)
    {
        Canvas canvas = Ui.Canvas("TitleMenu", Layer);
        // A soft shade down the left so the column reads over any sky.
        Image shade = Ui.Image(canvas, null, new Color(0.01f, 0.02f, 0.05f, 0.45f), "Shade");
        shade.Anchors(0f, 0f, 0f, 1f).Pivot(0f, 0.5f).Size(470f, 0f);
        shade.raycastTarget = false;
        GameLogo.Build(canvas, 96f).Place(AnchorPreset.TopLeft, 40f, -40f, GameLogo.WidthFor(96f), 96f);

        // Between the logo and the modes: who is signed in to the cloud save, while someone is.
        Text user = Ui.Text(canvas, "", 18f, UiStyle.textDim, TextAnchor.MiddleLeft, true, "CurrentUser").Place(AnchorPreset.TopLeft, 50f, -146f, 400f, 34f);
        user.supportRichText = false;
        var signedIn = user.gameObject.AddComponent<getCurrentUser>();
        signedIn.CurrentUser_Text = user.gameObject;
        signedIn.onlyWhenSignedIn = true;

        VerticalLayoutGroup modes = Ui.Column(canvas, 10f, name: "Modes").Place(AnchorPreset.TopLeft, 48f, -200f, 370f, 420f);
        Button play = Ui.Button(modes, Pick("プレイ", "PLAY"), t.ShowPlayMenu, UiStyle.accent, 34f).Height(80f);
        Ui.Button(modes, Pick("実在の峠", "REAL PASSES"), t.RealRarev, UiStyle.button, 24f).Height(56f);
        Ui.Button(modes, Pick("2人で対戦", "TWO PLAYERS"), t.DPDisp, UiStyle.button, 24f).Height(56f);
        Ui.Button(modes, Pick("オンライン", "ONLINE"), t.OnlineGame, UiStyle.button, 24f).Height(56f);
        Ui.Button(modes, Pick("ガレージ", "GARAGE"), t.GoGarage, UiStyle.button, 24f).Height(56f);
        Ui.Button(modes, Pick("クラウドセーブ", "CLOUD SAVE"), t.DataCloud, UiStyle.button, 24f).Height(56f);

        // The wallet, top right.
        HorizontalLayoutGroup wallet = Ui.Row(canvas, 12f, name: "Wallet").Place(AnchorPreset.TopRight, -32f, -28f, 420f, 52f);
        wallet.Align(TextAnchor.MiddleRight);
        Chip(wallet, Pick("コイン", "COINS"), StoreKeys.Money, new Color(1f, 0.78f, 0.2f));
        Chip(wallet, Pick("ジェム", "GEMS"), StoreKeys.Gem, new Color(0.45f, 0.85f, 1f));

        // The event button, hidden until the event switch shows it.
        Button eventButton = Ui.Button(canvas, "", t.EventButton, UiStyle.panelLight).Place(AnchorPreset.TopRight, -32f, -96f, 300f, 150f);
        Image banner = Ui.Image(eventButton, null, Color.white, "Banner");
        banner.Fill(6f, 6f, 6f, 50f);
        banner.raycastTarget = false;
        // Under the banner: "EVENT" on the left, the period's end (or "Result") on the right.
        Text eventLabel = eventButton.GetComponentInChildren<Text>(true)!;
        eventLabel.text = "";
        eventLabel.fontSize = 22f;
        eventLabel.alignment = TextAnchor.MiddleRight;
        eventLabel.rectTransform.Anchors(0.45f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(-8f, 6f).Size(-16f, 40f);
        Text eventHeading = Ui.Text(eventButton, Pick("イベント", "EVENT"), 24f, UiStyle.accent, TextAnchor.MiddleLeft, true);
        eventHeading.rectTransform.Anchors(0f, 0f, 0.45f, 0f).Pivot(0.5f, 0f).Pos(8f, 6f).Size(-16f, 40f);
        t.eventButton = eventButton.gameObject;
        t.eventImage = banner;
        t.eventText = eventLabel;
        t.eventbanner = EventBanners.All;
        eventButton.gameObject.SetActive(false);

        // The small buttons along the foot.
        HorizontalLayoutGroup foot = Ui.Row(canvas, 8f, name: "Foot").Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 24f).Size(-64f, 52f);
        foot.Align(TextAnchor.MiddleLeft);
        Small(foot, Pick("設定", "Options"), t.Option);
        Small(foot, Pick("遊び方", "Help"), t.Howto);
        Button daily = Small(foot, Pick("デイリー", "Daily"), () => t.dailyMission?.OpenDailyMission(), Color.FromBytes(0xE3, 0xE3, 0xE3, 0xFF), DarkLabel);
        t.dailyButton = daily.gameObject;
        daily.gameObject.SetActive(false);
        Button info = Small(foot, Pick("お知らせ", "News"), t.EmergencyInfo, Color.white, DarkLabel);
        t.infoButton = (Image)info.targetGraphic!;
        Small(foot, "Wiki", t.WikiLink);
        Small(foot, Pick("シェア", "Share"), share.ShareButton);
        Small(foot, Pick("クレジット", "Credits"), t.Credits);
        Small(foot, "Language", openLanguage);

        // On the right between the event button and the lower tutorial balloon, when progress cannot be saved.
        StoreNoticePanel.Build(canvas, 17f)?.Place(AnchorPreset.TopRight, -32f, -280f, 340f, 150f);

        Balloon(canvas, 0, Pick("ここからスタート！", "Start here!"), 440f, -206f, t, out Tutorial first);
        Balloon(canvas, 1, Pick("毎日のミッションでジェムがもらえる", "Daily missions pay gems"), 440f, 90f, t, out Tutorial second);
        first._nextTuto = second;
        second._showAwake = false;
        return play;
    }

    private static void Chip(Component parent, string caption, string key, Color colour)
    {
        Image chip = Ui.Panel(parent, new Color(0.05f, 0.07f, 0.12f, 0.8f), 26f, false, "Chip").Width(190f);
        // The caption on the left half, the count on the right.
        Ui.Text(chip, caption, 15f, colour, TextAnchor.MiddleLeft, true).Anchors(0f, 0f, 0.42f, 1f).Margins(18f, 0f, 0f, 0f);
        Text value = Ui.Text(chip, "", 24f, Color.white, TextAnchor.MiddleRight, true);
        value.Anchors(0.42f, 0f, 1f, 1f).Margins(0f, 0f, 18f, 0f);
        value.supportRichText = false;
        var wallet = chip.gameObject.AddComponent<WalletLabel>();
        wallet.label = value;
        wallet.key = key;
    }

    private static Button Small(Component parent, string label, Action onClick, Color? colour = null, Color? labelColour = null)
    {
        Button b = Ui.Button(parent, label, onClick, colour ?? new Color(0.1f, 0.13f, 0.2f, 0.92f), 17f).Width(132f).MinSize(112f);
        if (labelColour is { } c) b.GetComponentInChildren<Text>(true)!.color = c;
        return b;
    }

    /// <summary>A pulsing tip balloon of the tutorial chain.</summary>
    private static void Balloon(Canvas canvas, int number, string text, float x, float y, Title t, out Tutorial tutorial)
    {
        Image balloon = Ui.Panel(canvas, UiStyle.accentAlt, 18f, name: "Tutorial" + number);
        balloon.Place(AnchorPreset.TopLeft, x, y, 340f, 64f);
        if (y > 0f) balloon.Place(AnchorPreset.BottomLeft, x, y, 340f, 64f);
        balloon.raycastTarget = false;
        Ui.Text(balloon, text, 21f, Color.white, TextAnchor.MiddleCenter, true).Fill(12f, 0f, 12f, 0f);
        tutorial = balloon.gameObject.AddComponent<Tutorial>();
        tutorial._tutorialNumber = number;
        tutorial._showAwake = true;
        tutorial._destroyClickTime = 2;
        tutorial.image = balloon;
    }
}
