/*
 * Lays out the garage's main screen on one canvas and fills the fields of Menus.Garage that are
 * updated later: the car name, the wallet figures, the level bar and the buttons that come and go.
 * Build places everything by fixed offsets from the screen's edges and corners, with Chip and
 * AdOffer making the two composite pieces. Nothing is read from the store here, so the figures
 * stay blank until the garage writes them. Build returns the main button for the caller to focus.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;

namespace Pelvane.Scenes.Garage;

/// <summary>
/// The garage's main screen over the stand: back to the title, the car's name and the coin advertisement offer top
/// left, the wallet and the shop buttons top right, the arrows at the sides, the level with its bar and the level
/// ranking bottom left, the tuning and main buttons along the foot and the keys that turn the car.
/// </summary>
public static class GarageHud
{
    /// <summary>
    /// Well below the options window at 430 and the model windows at 440, so those open over this
    /// screen.
    /// </summary>
    public const int Layer = 100;

    /// <summary>
    /// Coin also colours the advertisement's text, so the offer matches the figure it adds to.
    /// </summary>
    private static readonly Color Coin = new(1f, 0.78f, 0.2f);
    private static readonly Color Gem = new(0.45f, 0.85f, 1f);

    /// <returns>The main button, which holds the focus first.</returns>
    public static Button Build(Menus.Garage g)
    {
        Canvas canvas = Ui.Canvas("GarageHud", Layer);
        Image shade = Ui.Image(canvas, null, new Color(0.01f, 0.02f, 0.05f, 0.55f), "TopShade");
        // Spans the full width and hangs 150 down from the top edge, behind the wallet and shop
        // rows, which end at 134.
        shade.Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(0f, 150f);
        // The shade is only a picture; as a raycast target it could catch pointer input meant for
        // what lies beneath it.
        shade.raycastTarget = false;

        GarageText.Button(canvas, "タイトルへ", "Title", g.Nochange).Place(AnchorPreset.TopLeft, 24f, -22f, 150f, 52f);
        g.carName = Ui.Label(canvas, "", 40f, Color.white, TextAnchor.MiddleLeft).Place(AnchorPreset.TopLeft, 196f, -18f, 420f, 60f);
        // Names are shown letter for letter, so one with angle brackets isn't read as markup.
        g.carName.supportRichText = false;

        HorizontalLayoutGroup wallet = Ui.Row(canvas, 12f, name: "Wallet").Place(AnchorPreset.TopRight, -24f, -22f, 430f, 52f);
        wallet.Align(TextAnchor.MiddleRight);
        // The chips take 230 and 170 with a gap of 12, 412 of the row's 430.
        g.coin = Chip(wallet, Coin, 230f);
        g.gemText = Chip(wallet, Gem, 170f, "gem");

        HorizontalLayoutGroup shop = Ui.Row(canvas, 10f, name: "Shop").Place(AnchorPreset.TopRight, -24f, -86f, 560f, 48f);
        shop.Align(TextAnchor.MiddleRight);
        // Four buttons of 124 and three gaps of 10 need 526 of the row's 560; a fifth would fit
        // only by shrinking towards the minimum of 96.
        GarageText.Button(shop, "コイン", "Coins", g.CoinGet, null, 18f).Width(124f).MinSize(96f);
        GarageText.Button(shop, "ジェム", "Gems", g.GemStore, null, 18f).Width(124f).MinSize(96f);
        GarageText.Button(shop, "アイテム", "Items", g.StoreWindow, null, 18f).Width(124f).MinSize(96f);
        GarageText.Button(shop, "設定", "Options", g.Option, null, 18f).Width(124f).MinSize(96f);

        Button left = Ui.Button(canvas, "", g.ChangeL, new Color(0.1f, 0.13f, 0.2f, 0.85f)).Place(AnchorPreset.Left, 24f, 10f, 84f, 120f);
        // The two side buttons use the same arrow, turned 90 degrees one way here and the other
        // way on the right.
        GarageText.Arrow(left, 90f, 40f);
        Button right = Ui.Button(canvas, "", g.ChangeR, new Color(0.1f, 0.13f, 0.2f, 0.85f)).Place(AnchorPreset.Right, -24f, 10f, 84f, 120f);
        GarageText.Arrow(right, -90f, 40f);
        g.lb = left.gameObject;
        g.rb = right.gameObject;

        // The level and its bar above the foot row.
        VerticalLayoutGroup level = Ui.Column(canvas, 4f, name: "Level").Place(AnchorPreset.BottomLeft, 24f, 96f, 330f, 64f);
        g.levellabel = Ui.Label(level, "Level 1", 26f, Color.white, TextAnchor.MiddleLeft).Height(32f);
        g.levellabel.supportRichText = false;
        // The bar runs from 0 to 100, so experience has to be scaled to a percentage before it is
        // set.
        Slider bar = Ui.Slider(level, 0f, 100f, 0f).Height(24f);
        bar.interactable = false;
        // A gauge, not a control: no knob to grab.
        bar.handleRect?.gameObject.SetActive(false);
        // Cleared only after the knob has been hidden. In the other order the null check above
        // would skip the hiding and the knob would stay visible.
        bar.handleRect = null;
        g.expslider = bar;

        // The row is 540 wide, enough for two buttons: 230, 270 and a gap of 16 make 516. All
        // three would need 592 even at their minimum widths.
        HorizontalLayoutGroup foot = Ui.Row(canvas, 16f, name: "Foot").Place(AnchorPreset.Bottom, 0f, 28f, 540f, 64f);
        foot.Align(TextAnchor.MiddleCenter);
        Button tune = GarageText.Button(foot, "チューニング", "Tuning", g.OpenTune, UiStyle.button, 22f).Width(230f).MinSize(180f);
        g.opbt = tune.gameObject;
        Button model = GarageText.Button(foot, "モデルを読む", "Load model", g.OpenMODWindow, UiStyle.accentAlt, 22f).Width(230f).MinSize(180f);
        g.modButton = model.gameObject;
        // Starts hidden, leaving Tuning and the main button in the row; g.modButton is what brings
        // it back.
        model.gameObject.SetActive(false);
        Button main = Ui.Button(foot, "OK", g.OKButton, UiStyle.accent, 26f).Width(270f).MinSize(200f);
        // The caption is kept because it changes with what the main button does; the search
        // includes inactive objects.
        g.buttontex = main.GetComponentInChildren<Text>(true);
        g.buttontex!.supportRichText = false;

        GarageText.Button(canvas, "レベルランキング", "Level ranking", g.LevelRankingButton, null, 18f).Place(AnchorPreset.BottomLeft, 24f, 28f, 200f, 52f);
        g.ad = AdOffer(canvas, g);
        Text keys = GarageText.Label(canvas, "Q / E かドラッグで車を回す", "Q / E or drag to turn the car", 16f, UiStyle.textDim, TextAnchor.MiddleRight);
        keys.Place(AnchorPreset.BottomRight, -24f, 40f, 250f, 44f);
        return main;
    }

    /// <summary>A count on a dark rounded chip.</summary>
    private static Text Chip(Component parent, Color colour, float width, string? caption = null)
    {
        // Without a caption the figure is centred in the chip's colour, as for coins. With one,
        // the coloured caption takes the left 40 percent and the figure turns white and moves to
        // the right, as for gems.
        Image chip = Ui.Panel(parent, new Color(0.05f, 0.07f, 0.12f, 0.85f), 26f, false, "Chip").Width(width);
        if (caption is not null) Ui.Text(chip, caption, 16f, colour, TextAnchor.MiddleLeft, true).Anchors(0f, 0f, 0.4f, 1f).Margins(18f, 0f, 0f, 0f);
        Text value = Ui.Text(chip, "", 24f, caption is null ? colour : Color.white, caption is null ? TextAnchor.MiddleCenter : TextAnchor.MiddleRight, true);
        value.Fill(18f, 0f, 18f, 0f);
        value.supportRichText = false;
        return value;
    }

    /// <summary>The offer of coins for an advertisement, under the back button.</summary>
    private static GameObject AdOffer(Canvas canvas, Menus.Garage g)
    {
        // Starts 92 below the top edge, 18 under the title button, which ends at 74. The sum of
        // 100 coins is wording only and must match what is paid.
        Image card = Ui.Panel(canvas, new Color(0.08f, 0.1f, 0.16f, 0.92f), 16f, true, "ad").Place(AnchorPreset.TopLeft, 24f, -92f, 250f, 108f);
        GarageText.Label(card, "広告を見て 100 coin", "Watch an ad: 100 coin", 17f, Coin, TextAnchor.MiddleCenter).Place(AnchorPreset.StretchTop, 0f, -8f, -20f, 36f);
        // Sits 12 above the card's foot and is 46 high, so it reaches 50 below the top of the 108
        // high card, clear of the text ending at 44.
        HorizontalLayoutGroup row = Ui.Row(card, 8f, new Padding(12f, 12f, 0f, 0f), "Buttons").Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 12f).Size(0f, 46f);
        GarageText.Button(row, "見る", "Watch", g.PlayRew, UiStyle.accent, 18f).Flexible();
        GarageText.Button(row, "閉じる", "Close", g.Close, null, 18f).Flexible();
        return card.gameObject;
    }
}
