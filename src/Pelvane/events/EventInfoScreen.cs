using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Opponents;
using Pelvane.Scenes.Parts;

namespace Pelvane.Events;

/// <summary>
/// The event's first screen, over the course: the event's name and closing date, the explanation of its kind,
/// the new-year decoration around the new year, and the start, ranking and title buttons.
/// </summary>
public static class EventInfoScreen
{
    private sealed record Explanation(string Japanese, string English, string Rules, string RulesEnglish, string Score, string ScoreEnglish, Color Band);

    private static readonly Explanation[] Kinds =
    {
        new("豆腐配達", "TOFU DELIVERY",
            "豆腐を100丁積んでゴールまで届けよう。\n壁にぶつかるたびに1丁ずつ崩れていきます。",
            "Carry 100 blocks of tofu down to the gate.\nEvery wall you touch breaks one of them.",
            "スコア = 残った豆腐の数 (最大100)", "Score = the tofu left (up to 100)", new Color(0.2f, 0.42f, 0.36f)),
        new("ドリフト", "DRIFT",
            "横を向いて滑っている間、ドリフトポイントがたまります。\nゴールでポイントがスコアになります。",
            "Points build up while the car slides sideways.\nAt the gate your points become your score.",
            "スコア = ドリフトポイント", "Score = your drift points", new Color(0.55f, 0.22f, 0.16f)),
        new("走行回数", "RUN COUNT",
            "ゴールまで走りきった回数を競います。\nたくさん走るほど順位が上がります。",
            "Every run that reaches the gate counts.\nThe more runs you finish, the higher you place.",
            "スコア = 完走1回につき1", "Score = 1 for every finished run", new Color(0.18f, 0.3f, 0.55f)),
    };

    public static void Build(EventScene stage)
    {
        Canvas canvas = Ui.Canvas("EventInfo", 20);
        Image screen = Ui.Image(canvas, null, new Color(0.03f, 0.05f, 0.09f, 0.82f), "lcanvas");
        screen.rectTransform.Fill();

        LanguagePatch.On(Ui.Label(screen, "", 34f, UiStyle.accent, TextAnchor.MiddleLeft), "期間限定イベント", "LIMITED-TIME EVENT").Place(AnchorPreset.TopLeft, 40f, -30f, 700f, 48f);
        Text name = Ui.Text(screen, EventScene.EventName(), 19f, UiStyle.textDim, TextAnchor.MiddleLeft);
        name.rectTransform.Place(AnchorPreset.TopLeft, 42f, -78f, 500f, 28f);
        name.supportRichText = false;

        // The closing date, top right; the new-year decoration at the top centre, over the card, while it is due.
        VerticalLayoutGroup closing = Ui.Column(screen, 0f, name: "closing").Place(AnchorPreset.TopRight, -40f, -26f, 300f, 80f);
        LanguagePatch.On(Ui.Text(closing, "", 18f, UiStyle.textDim, TextAnchor.MiddleRight), "開催期間", "OPEN UNTIL").Height(26f);
        Text period = Ui.Label(closing, "", 36f, Color.white, TextAnchor.MiddleRight).Height(48f);
        period.supportRichText = false;
        stage.period = period;
        stage.newyearB = NewYear(screen);

        // One explanation card per kind; the scene shows the current one.
        var cards = new GameObject?[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++) cards[i] = Card(screen, Kinds[i], i);
        stage.gameinfo = cards;

        // The buttons along the bottom: start in the middle, the board and the title beside it.
        HorizontalLayoutGroup row = Ui.Row(screen, 24f, name: "buttons").Align(TextAnchor.MiddleCenter).Place(AnchorPreset.StretchBottom, 0f, 44f, -80f, 76f);
        Button ranking = LanguagePatch.On(Ui.Button(row, "", stage.DisplayRanking, UiStyle.button, 22f), "ランキング", "RANKING").Width(240f);
        Button start = LanguagePatch.On(Ui.Button(row, "", stage.StartEvent, UiStyle.accent, 30f), "スタート", "START").Width(340f);
        Button exit = LanguagePatch.On(Ui.Button(row, "", stage.ExitButton, UiStyle.button, 22f), "タイトルへ", "TITLE").Width(240f);
        _ = ranking;
        _ = exit;
        stage.startButton = start.gameObject;
        Text fetching = LanguagePatch.On(Ui.Label(row, "", 26f, UiStyle.text, TextAnchor.MiddleCenter), "ステージを読み込み中…", "Loading the stage…").Width(340f);
        fetching.transform.SetSiblingIndex(start.transform.GetSiblingIndex() + 1);
        fetching.gameObject.SetActive(false);
        stage.fetching = fetching.gameObject;

        // Keys and a controller: the focus starts on start (on the board's button in the award period, where
        // start is hidden), Escape leads to the title.
        var nav = canvas.gameObject.AddComponent<MenuNavigation>();
        nav.first = EventScene.IsEventDay() == (int)EventDay.Open ? start : ranking;
        DialogFocus.On(canvas, 20, nav.first, stage.ExitButton);
        stage.lcanvas = canvas.gameObject;
    }

    private static GameObject Card(Image screen, Explanation e, int index)
    {
        Image card = Ui.Panel(screen, UiStyle.panel, 18f, true, "gameinfo" + index).Place(AnchorPreset.Center, 0f, 10f, 820f, 380f);
        Image band = Ui.Panel(card, e.Band, 18f, false, "band").Place(AnchorPreset.StretchTop, 0f, 0f, 0f, 100f);
        LanguagePatch.On(Ui.Label(band, "", 46f, Color.white, TextAnchor.MiddleLeft), e.Japanese, e.English).rectTransform.Fill(32f, 0f, 32f, 0f);
        VerticalLayoutGroup body = Ui.Column(card, 14f, new Padding(34f, 34f, 124f, 28f));
        Text rules = LanguagePatch.On(Ui.Text(body, "", 23f, UiStyle.text, TextAnchor.UpperLeft), e.Rules, e.RulesEnglish).Height(76f);
        rules.supportRichText = false;
        Text score = LanguagePatch.On(Ui.Text(body, "", 22f, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleLeft), e.Score, e.ScoreEnglish).Height(32f);
        score.supportRichText = false;
        // The new-year event's results come in January, when first place is worth 300.
        var today = EventScene.Today;
        string first = EventAwards.For(1, EventCalendar.IsNewYear(today.Month, today.Day) ? 1 : 2, 1).Gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Text prizes = LanguagePatch.On(Ui.Text(body, "", 18f, UiStyle.textDim, TextAnchor.UpperLeft),
            $"ゴールするたびにスコアが合計に加わります。結果発表では 1位 {first}gem、2〜5位 50gem、参加賞 20gem。",
            $"Each run to the gate adds to your total. Results: 1st {first} gems, 2nd to 5th 50, everyone else 20.").Flexible(0f, 1f);
        prizes.supportRichText = false;
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>A red and gold band under the heading, up from 16 December to 15 January.</summary>
    private static GameObject NewYear(Image screen)
    {
        Image band = Ui.Panel(screen, new Color(0.72f, 0.1f, 0.12f), 12f, true, "newyearB").Place(AnchorPreset.Top, 0f, -112f, 300f, 44f);
        Ui.Panel(band, new Color(1f, 0.8f, 0.3f), 4f, false, "gold").Place(AnchorPreset.StretchBottom, 0f, 6f, -16f, 4f);
        LanguagePatch.On(Ui.Label(band, "", 24f, new Color(1f, 0.9f, 0.55f), TextAnchor.MiddleCenter), "謹賀新年", "HAPPY NEW YEAR").rectTransform.Fill(0f, 0f, 0f, 6f);
        band.gameObject.SetActive(false);
        return band.gameObject;
    }
}
