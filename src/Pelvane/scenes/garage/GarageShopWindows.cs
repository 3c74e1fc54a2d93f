/*
 * Builds the garage's purchase and reward dialogs once and stores each dialog's object on the
 * garage, whose methods open and close them. Window, Line and Offer keep the dialogs alike; the
 * buttons carry no logic and call the garage, except the lamp purchase, which goes to the Store
 * component. Texts that later change, such as the price and the counts, are handed over as fields.
 * The amounts in the labels are plain text and are not passed to the handlers, so text and handler
 * have to be changed together.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Front;
using Pelvane.Store;

namespace Pelvane.Scenes.Garage;

/// <summary>The garage's shop windows: the buy window, coins for an advertisement, the gem shop and its video window, the item shop.</summary>
public static class GarageShopWindows
{
    /// <summary>
    /// Above the tuning (200) and paint (210) panels, so a shop window covers them when it opens.
    /// </summary>
    public const int Layer = 400;
    /// <summary>
    /// Ten above the other windows, so the video window can lie over the gem shop without that one
    /// closing first.
    /// </summary>
    public const int VideoLayer = 410;

    private static string Pick(string ja, string en) => Language.Pick(ja, en);

    /// <summary>
    /// The title is picked for the current language at build time, then LanguagePatch gets both
    /// versions so the heading can follow a later change of language.
    /// </summary>
    private static Dialog Window(string name, int layer, string ja, string en, float width, float height)
    {
        Dialog d = Dialog.Build(name, layer, Pick(ja, en), width, height);
        LanguagePatch.On(d.Heading, ja, en);
        return d;
    }

    private static Text Line(Dialog d, string ja, string en, float height = 0f)
    {
        Text t = d.Paragraph(Pick(ja, en), 20f, null, height);
        return LanguagePatch.On(t, ja, en);
    }

    public static void Build(Menus.Garage g, Menus.Store items)
    {
        Dialog buy = Window("buyWindow", Layer, "この車を買う", "Buy this car", 560f, 340f);
        Line(buy, "この車を買いますか？", "Buy this car for", 34f);
        // Despite its name, g.buybutton is the price text and not a button. "2000coin" is what it
        // shows until other code writes the price of the chosen car.
        g.buybutton = buy.Paragraph("2000coin", 40f, new Color(1f, 0.78f, 0.2f), 56f);
        // Buttons here are made with an empty label because LanguagePatch.On supplies the text;
        // one made without that call would stay blank.
        LanguagePatch.On(buy.Button("", g.CloseBuyWindow, cancel: true), "やめる", "Cancel");
        LanguagePatch.On(buy.Button("", g.BuyButton, main: true), "買う", "Buy");
        g.buyWindow = buy.gameObject;

        Dialog rew = Window("rewWindow", Layer, "コインをもらう", "Get coins", 600f, 330f);
        Line(rew, "広告を最後まで見ると 100 coin もらえます。", "Watch an advertisement to the end for 100 coin.");
        LanguagePatch.On(rew.Button("", g.CloseRew, cancel: true), "閉じる", "Close");
        LanguagePatch.On(rew.Button("", g.PlayRew, main: true), "広告を見る", "Watch");
        g.rewWindow = rew.gameObject;

        Dialog gems = Window("gemstore", Layer, "ジェムショップ", "Gem shop", 680f, 520f);
        Line(gems, "ジェムで交換できます。", "Trade your gems:", 30f);
        Offer(gems.Body, "1gem : 50coin", g.GemToCoin);
        Offer(gems.Body, "10gem : adblock 10", g.GemAdblock);
        g.adblockLabel = gems.Paragraph("adblock:0", 18f, UiStyle.textDim, 26f);
        LanguagePatch.On(Ui.Button(gems.Body, "", g.GetGem, UiStyle.accentAlt, 20f).Height(54f), "動画で 1gem もらう", "Watch for 1gem");
        // The only button in the foot, so it is marked as both the main and the cancel choice.
        // Windows with two buttons split these roles.
        LanguagePatch.On(gems.Button("", g.CloseGemStore, main: true, cancel: true), "閉じる", "Close");
        g.gemstore = gems.gameObject;

        Dialog video = Window("gemAdWindow", VideoLayer, "動画で 1gem", "1gem for a video", 640f, 400f);
        Line(video, "ブラウザで広告のページが開きます。30 秒より長く見てからゲームに戻ると 1gem もらえます。",
            "A page of advertisements opens in your browser. Come back to the game after more than 30 seconds for 1gem.", 110f);
        Text got = video.Paragraph("", 22f, new Color(0.45f, 0.85f, 1f), 60f);
        got.supportRichText = false;
        LanguagePatch.On(got, "1gem をもらいました！", "You got 1gem!");
        // Hidden at first, since it announces a gem already received; g.gotGemText is the handle
        // for showing it after the reward.
        got.gameObject.SetActive(false);
        g.gotGemText = got;
        LanguagePatch.On(video.Button("", g.CloseGemWindow, cancel: true), "閉じる", "Close");
        LanguagePatch.On(video.Button("", g.PlayGemAd, main: true), "動画を見る", "Play");
        g.gemAdWindow = video.gameObject;

        Dialog shop = Window("store", Layer, "アイテムショップ", "Item shop", 620f, 380f);
        Line(shop, "オンラインの部屋で使える赤青ランプ。", "Red-blue roof lamps for the online rooms.", 56f);
        Ui.Button(shop.Body, "redblue : 100coin", items.BuyRedblue, UiStyle.accent, 20f).Height(56f);
        // The count belongs to the Store component, which also handles the purchase, while the
        // window itself belongs to the garage.
        items.redblueLabel = Ui.Text(shop.Body, "(0)", 24f, Color.white, TextAnchor.MiddleCenter, true).Height(34f);
        items.redblueLabel.supportRichText = false;
        LanguagePatch.On(shop.Button("", g.CloseStore, main: true, cancel: true), "閉じる", "Close");
        g.store = shop.gameObject;
    }

    /// <summary>
    /// Offer labels read the same in every language, so they skip LanguagePatch and need no
    /// Japanese and English pair.
    /// </summary>
    private static void Offer(Component parent, string label, Action buy) =>
        Ui.Button(parent, label, buy, UiStyle.button, 22f).Height(54f);
}
