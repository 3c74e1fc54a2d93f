/*
 * Builds the title's message windows and wires their buttons to three owners: Title for most of
 * them, News for the update window and Notice for the one-time question. Build only creates the
 * windows and hands their objects to those owners; it decides nothing about when one appears. Text
 * is picked in the current language during the build, so it stays as it is until the scene is
 * loaded again. TitleScene calls Build after adding the News and Notice components, as both must
 * exist to receive their panels.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;

namespace Pelvane.Scenes.Front;

/// <summary>
/// The title's windows that tell the player something: how to play, the credits, player-made car models, the login
/// bonus, the two festive bonuses, the privacy policy, the info line, this build's news and the one-time notice.
/// </summary>
public static class TitleWindows
{
    /// <summary>Layers: the policy above the bonuses above the rest; the language window goes over them all.</summary>
    public const int InfoLayer = 400, HowtoLayer = 420, NewsLayer = 430, BonusLayer = 460, PolicyLayer = 480, LanguageLayer = 500;

    private static string Pick(string ja, string en) => Language.Pick(ja, en);

    /// <summary>
    /// All three arguments must be live components: their methods are bound to the buttons and
    /// their fields are filled on the way through.
    /// </summary>
    public static void Build(Title t, News news, Notice notice)
    {
        Dialog howto = Dialog.Build("howto", HowtoLayer, Pick("遊び方", "HOW TO PLAY"), 900f, 560f);
        howto.Paragraph(Pick(
            "峠道を走るゲームです。\n\n上 / W: アクセル　下 / S: ブレーキ・バック\n左右 / A D: ハンドル　L: ライト　V: 視点　R: コースに戻る\nEsc: ポーズ（写真モードもここから）　F11: 全画面\n\nタイムアタックではチェックポイントに着くたびに時間が延びます。走った秒数がコインと経験値になります。",
            "A driving game on narrow mountain passes.\n\nUp / W: throttle   Down / S: brake and reverse\nLeft, Right / A, D: steer   L: lights   V: view   R: back on the road\nEsc: pause (photo mode is there too)   F11: full screen\n\nIn a time attack every checkpoint you reach adds time. Every second you drive earns coins and experience."));
        // Only this button has a width given; closing is left to CloseButton, as in the other
        // windows meant for reading.
        howto.Button(Pick("自作の車", "Your own cars"), t.MODLoader, width: 220f);
        howto.CloseButton(t.HowtoC);
        t.howto = howto.gameObject;

        // Credits, car models and the server's info share InfoLayer, one step below the how-to
        // window.
        Dialog credits = Dialog.Build("credits", InfoLayer, Pick("クレジット", "CREDITS"), 860f, 540f);
        credits.Paragraph(Pick(
            "Pelvane 開発チーム\n\nフォント: M+ FONTS（SIL Open Font License）\n物理演算: Jitter2\nウィンドウと描画: raylib、Raylib-cs\n音楽と効果音: ゲーム内で合成\nクリスマスの曲: 伝承曲のメロディー（パブリックドメイン）",
            "The Pelvane team\n\nFonts: M+ FONTS (SIL Open Font License)\nPhysics: Jitter2\nWindow and drawing: raylib, Raylib-cs\nMusic and sounds: synthesised by the game\nChristmas tune: a traditional carol's melody (public domain)"));
        // The community's pages, and a house advertisement for those who like to support the game.
        HorizontalLayoutGroup links = Ui.Row(credits.Body, 12f).Height(52f);
        // Four flexible buttons share the row's width between them, so a fifth would narrow them
        // all.
        Ui.Button(links, Pick("ソースコード", "Source code"), t.GitHubLink, UiStyle.button, 20f).Flexible();
        Ui.Button(links, Pick("チャット", "Chat"), t.DiscordLink, UiStyle.button, 20f).Flexible();
        Ui.Button(links, Pick("動画", "Video"), t.VideoLink, UiStyle.button, 20f).Flexible();
        Ui.Button(links, Pick("広告で応援", "Support us"), t.ShowAd, UiStyle.button, 20f).Flexible();
        credits.CloseButton(t.CreditsClose);
        t.credits = credits.gameObject;

        Dialog mod = Dialog.Build("modloadWindow", InfoLayer, Pick("自作の車", "YOUR OWN CAR MODELS"), 860f, 500f);
        mod.Paragraph(Pick(
            "Wavefront OBJ 形式の車のモデル（MTL とテクスチャ付き）をガレージから読み込めます。部品の名前に決まった英単語を入れると、タイヤやライトとして動きます。詳しくはWikiへ。",
            "Car models in Wavefront OBJ form (with their MTL and textures) can be loaded in the garage. Agreed words in the names of the parts make them wheels, lamps and the rest. The wiki explains the words."));
        mod.Button("Wiki", t.WikiLink);
        mod.CloseButton(t.CloseMODWindow);
        t.modloadWindow = mod.gameObject;

        // The gem count here is wording only. Changing it changes what the player reads and not
        // what is paid, so the two have to be kept equal by hand.
        Dialog logb = Dialog.Build("logb", BonusLayer, Pick("ログインボーナス", "LOGIN BONUS"), 620f, 340f);
        logb.Paragraph(Pick("今日のログインボーナス: ジェム 1個", "Today's login bonus: 1 gem"), 28f, UiStyle.text);
        logb.Button("OK", t.CloseLogB, main: true, cancel: true);
        t.logb = logb.gameObject;

        // Both festive windows are the same dialog with other words, kept in separate fields so
        // that either can be shown alone.
        t.annivWindow = Bonus(t, "annivWindow", Pick("記念日ボーナス", "ANNIVERSARY BONUS"), Pick("今日はPelvaneの誕生日！ ジェム 20個をどうぞ。", "Today is Pelvane's birthday! Have 20 gems."));
        t.newyear = Bonus(t, "newyear", Pick("新年ボーナス", "NEW YEAR BONUS"), Pick("あけましておめでとう！ ジェム 20個をどうぞ。", "Happy new year! Have 20 gems."));

        // No button of this window is marked cancel and it has no CloseButton, unlike the windows
        // around it, so the way to answer is to pick Agree or Disagree.
        Dialog policy = Dialog.Build("policypanel", PolicyLayer, Pick("プライバシーポリシー", "PRIVACY POLICY"), 860f, 480f);
        policy.Paragraph(Pick(
            "ランキングとクラウドセーブのため、このゲームはあなたが送ったスコア・名前・セーブデータをゲームのサーバーに保存します。1日1回、コインの枚数と使っているOSの種類を送ることがあります。同意しますか？",
            "For the rankings and the cloud save, the game keeps the scores, names and saves you send on its server. Once a day it may send how many coins you have and which operating system you use. Do you agree?"));
        // Opens the full text and is no answer: the question still needs one of the two buttons
        // that follow.
        policy.Button(Pick("全文を読む", "Read it all"), t.OpenPolicy, width: 220f);
        policy.Button(Pick("同意しない", "Disagree"), t.DisAgree, width: 200f);
        policy.Button(Pick("同意する", "Agree"), t.Agree, main: true, width: 200f);
        t.policypanel = policy.gameObject;

        Dialog info = Dialog.Build("infoWindow", InfoLayer, Pick("お知らせ", "NEWS FROM THE SERVER"), 860f, 460f);
        // The loading text is what stands here until something is written to t.infoText, so it is
        // also what remains if no text arrives.
        t.infoText = info.Paragraph(Pick("読み込み中…", "Loading…"));
        Button link = info.Button(Pick("リンクを開く", "Open the link"), t.InfolinkButton, width: 240f);
        t.infolinkButton = link.gameObject;
        // Hidden at first, since there is no link to open yet. The object is stored in
        // t.infolinkButton so that it can be switched on later.
        link.gameObject.SetActive(false);
        info.CloseButton(t.CloseInfo);
        t.infoWindow = info.gameObject;

        Dialog newsWindow = Dialog.Build("news", NewsLayer, Pick("アップデート情報", "WHAT'S NEW"), 860f, 500f);
        newsWindow.Paragraph(Pick(
            "・タイトル画面ができました。すべてのモードはここから。\n・走行中に Esc でポーズ。写真モードで愛車を撮影できます。\n・デイリーミッションでジェムとコインがもらえます。",
            "- The title screen: every mode starts here.\n- Esc pauses a run; photo mode takes pictures of your car.\n- Daily missions pay gems and coins."));
        newsWindow.Button(Pick("更新情報（Wiki）", "All updates (wiki)"), t.newswiki, width: 260f);
        // The close handler belongs to News, which also receives the panel, so opening and closing
        // this window stay with that component and not with Title.
        newsWindow.CloseButton(news.Close);
        news.newspanel = newsWindow.gameObject;

        // Shares NewsLayer with the update window, so the layer number doesn't decide which of
        // them is on top if both are open.
        Dialog noticeWindow = Dialog.Build("notice", NewsLayer, Pick("お知らせ", "NOTICE"), 760f, 400f);
        noticeWindow.Paragraph(Pick("オンラインの機能はゲームのサーバーを使います。よろしいですか？", "The online features use the game's server. Is that all right?"));
        // Like the policy, this question marks no button as cancel; Yes is only the main one, and
        // both answers go to Notice.
        noticeWindow.Button(Pick("いいえ", "No"), notice.DegreeNotice);
        noticeWindow.Button(Pick("はい", "Yes"), notice.AgreeNotice, main: true);
        notice.noticepanel = noticeWindow.gameObject;
    }

    /// <summary>
    /// Builds a bonus window with a single OK. The caller stores the returned object.
    /// </summary>
    private static GameObject Bonus(Title t, string name, string heading, string text)
    {
        Dialog d = Dialog.Build(name, BonusLayer, heading, 640f, 340f);
        d.Paragraph(text, 26f);
        // One handler closes both the anniversary and the new year window and isn't told which was
        // pressed, so it has to cope with either being open.
        d.Button("OK", t.CloseAnniv, main: true, cancel: true);
        return d.gameObject;
    }
}
