/*
 * Builds the windows a player passes through between the title menu and a run, and stores each
 * one's object in a field of Title, whose methods the buttons call. Build makes them all at once,
 * with ClimbOrDescend used twice, for free run and for battle. Wording is picked in the current
 * language while building and not touched again, so a change of language needs the windows built
 * anew, which TitleScene gets by loading its scene again. Build has to run before
 * OpponentPicker.Build, which is handed t.playWindow.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;

namespace Pelvane.Scenes.Front;

/// <summary>
/// The title's windows on the way into a run: the play menu, climb or descend (free run and VS), the time of day,
/// the two-player start and the "not in this version" notice.
/// </summary>
public static class TitlePanels
{
    /// <summary>Layers of the mode windows: each step above the one it came from.</summary>
    public const int PlayLayer = 300, HillLayer = 310, TimeLayer = 330, NotYetLayer = 340, DailyLayer = 350;

    private static string Pick(string ja, string en) => Language.Pick(ja, en);

    public static void Build(Title t)
    {
        t.playWindow = PlayMenu(t);
        // Both hill windows come from the same builder and share one layer; only the object name,
        // heading and handlers tell them apart. The climb handler goes before the descend handler,
        // and since both are plain Actions a swap would compile and send the player the wrong way.
        t.hill = ClimbOrDescend("hill", Pick("フリー走行", "FREE RUN"), t.hillclimb, t.downhill, t.CLosehill);
        t.vshill = ClimbOrDescend("vshill", Pick("バトル", "BATTLE"), t.vshillclimb, t.vsdownhill, t.CloseVShill);
        t.timep = TimePanel(t);

        // Shares PlayLayer with the play menu, so the layer number puts neither of the two above
        // the other.
        Dialog dpd = Dialog.Build("dpd", PlayLayer, Pick("2人で対戦", "TWO PLAYERS"), 720f, 420f);
        dpd.Paragraph(Pick("1台の画面を左右に分けて2人で走ります。\n1P: 矢印キー　2P: W A S D\nゲームコントローラーは1人1台。",
            "Two players race on one screen, split in two halves.\nPlayer 1: arrow keys   Player 2: W A S D\nOr one game controller each."));
        dpd.Button(Pick("閉じる", "Close"), t.DPDC, cancel: true);
        dpd.Button(Pick("スタート", "Start"), t.DPStart, main: true);
        t.dpd = dpd.gameObject;

        Dialog notYet = Dialog.Build("notyet", NotYetLayer, Pick("準備中", "COMING LATER"), 640f, 320f);
        // The paragraph starts empty and is kept in t.notYetText, so one window can serve for
        // whichever mode has to be named.
        t.notYetText = notYet.Paragraph("");
        // The only button is both the main and the cancel one, so confirming and backing out end
        // in the same handler.
        notYet.Button("OK", t.CloseNotYet, main: true, cancel: true);
        t.notYetWindow = notYet.gameObject;
    }

    private static GameObject PlayMenu(Title t)
    {
        Dialog play = Dialog.Build("playWindow", PlayLayer, Pick("モードを選ぶ", "CHOOSE A MODE"), 980f, 560f);
        // Two cards of 440 and a gap of 20 make 900, which fits the window's 980; a wider card or
        // a third column needs a wider window.
        GridLayoutGroup cards = Ui.Grid(play.Body, 2, new Vector2(440f, 150f), new Vector2(20f, 20f)).Align(TextAnchor.UpperCenter);
        cards.Flexible(0f, 1f);
        Button first = Card(cards, Pick("タイムアタック", "TIME ATTACK"), Pick("チェックポイントで時間を延ばして、どこまで下れるか。", "Reach each checkpoint before the clock runs out."), t.MainGame, UiStyle.accent);
        Card(cards, Pick("フリー走行", "FREE RUN"), Pick("時間を気にせず、終わりのない峠道を走る。", "An endless pass, no clock: drive as you like."), t.Free, UiStyle.button);
        Card(cards, Pick("バトル", "BATTLE"), Pick("CPUの車と峠で勝負。", "Race the computer car down or up the pass."), t.vs, UiStyle.button);
        Card(cards, Pick("ステージを読み込む", "LOAD A STAGE"), Pick("自分で書いたステージや仲間のステージを走る。", "Drive a stage text you wrote or were sent."), t.loadstage, UiStyle.button);
        play.Button(Pick("閉じる", "Close"), t.ClosePlayMenu, cancel: true);
        // The foot holds only a cancel button, so the focus is pointed at the time attack card by
        // hand.
        play.Focus.main = first;
        return play.gameObject;
    }

    /// <summary>A big button with a heading and a line saying what the mode is.</summary>
    private static Button Card(Component parent, string heading, string line, Action onClick, Color colour)
    {
        // Built with an empty caption because the button's own label is reshaped into the heading
        // below.
        Button b = Ui.Button(parent, "", onClick, colour);
        // Fetched before the second text is added, while the label is the button's only Text. The
        // search includes inactive objects.
        Text label = b.GetComponentInChildren<Text>(true)!;
        label.text = heading;
        label.fontSize = 30f;
        label.alignment = TextAnchor.UpperLeft;
        // The heading takes the card's top 44 percent and the line below it the rest: on a card
        // 150 high, 66 and 84 before margins. Both rectangles meet at 0.56, so the two numbers
        // must change together.
        label.rectTransform.Anchors(0f, 0.56f, 1f, 1f).Margins(22f, 12f, 22f, 0f);
        Text sub = Ui.Text(b, line, 19f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.UpperLeft);
        sub.horizontalOverflow = HorizontalWrapMode.Wrap;
        sub.rectTransform.Anchors(0f, 0f, 1f, 0.56f).Margins(22f, 0f, 22f, 8f);
        return b;
    }

    /// <summary>
    /// The parameters run climb, descend, while the buttons stand the other way round, downhill
    /// first.
    /// </summary>
    private static GameObject ClimbOrDescend(string name, string heading, Action climb, Action descend, Action close)
    {
        Dialog d = Dialog.Build(name, HillLayer, heading, 720f, 380f);
        HorizontalLayoutGroup choice = Ui.Row(d.Body, 20f).Height(120f);
        Button down = Ui.Button(choice, Pick("ダウンヒル", "DOWNHILL"), descend, UiStyle.accent, 30f).Flexible();
        Ui.Button(choice, Pick("ヒルクライム", "HILL CLIMB"), climb, UiStyle.accentAlt, 30f).Flexible();
        d.Paragraph(Pick("峠を下るか、上るか。", "Down the pass, or up it?"), 20f, UiStyle.textDim, 40f);
        d.Button(Pick("戻る", "Back"), close, cancel: true);
        d.Focus.main = down;
        return d.gameObject;
    }

    /// <summary>The six times of day and weathers, each a button in its own sky's colour.</summary>
    private static GameObject TimePanel(Title t)
    {
        Dialog d = Dialog.Build("timep", TimeLayer, Pick("時間帯と天気", "TIME AND WEATHER"), 860f, 470f);
        // Three columns of 250 with two gaps of 18 take 786 of the window's 860, and the six
        // entries fill two rows.
        GridLayoutGroup grid = Ui.Grid(d.Body, 3, new Vector2(250f, 110f), new Vector2(18f, 18f)).Align(TextAnchor.UpperCenter);
        grid.Flexible(0f, 1f);
        (string ja, string en, Color sky, Action pick)[] times =
        {
            ("昼", "DAY", new Color(0.22f, 0.52f, 0.86f), t.Day),
            ("夕方", "SUNSET", new Color(0.88f, 0.45f, 0.16f), t.SunSet),
            ("夜", "NIGHT", new Color(0.1f, 0.13f, 0.3f), t.Night),
            ("雨", "RAIN", new Color(0.3f, 0.38f, 0.48f), t.Rain),
            ("霧", "FOG", new Color(0.46f, 0.5f, 0.55f), t.Fog),
            ("雪", "SNOW", new Color(0.55f, 0.66f, 0.78f), t.Snow),
        };
        // ToArray makes the buttons here, once and in table order. Select alone is lazy: no button
        // would exist until it was read, and each further reading would make another set.
        Button[] buttons = times.Select(x => Ui.Button(grid, Pick(x.ja, x.en), x.pick, x.sky, 30f)).ToArray();
        d.Button(Pick("戻る", "Back"), t.SetTimeClose, cancel: true);
        // Index 0 is the first row of the table, DAY, so reordering the table also moves the
        // starting focus.
        d.Focus.main = buttons[0];
        return d.gameObject;
    }
}
