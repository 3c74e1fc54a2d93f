using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Services;
using Pelvane.Store;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// The screen of a ranking board, drawn over the scene underneath: a dimmed layer with one panel holding the
/// title, the pending score, the player's best, the place (event board) or a hint, the name field, the send and
/// close buttons, and the top-30 list with its row, loading and no-entries templates.
/// </summary>
public sealed class RankingScreen
{
    public const int SortingOrder = 60;
    private const float RowHeight = 50f;

    public required Canvas Canvas { get; init; }
    public required Text Title { get; init; }
    public required Text Subtitle { get; init; }
    public required Text ScoreLabel { get; init; }
    public required Text HighScoreLabel { get; init; }
    public required Text RankText { get; init; }
    public required Text Hint { get; init; }
    public required InputField NameField { get; init; }
    public required Button SendButton { get; init; }
    public required Button CloseButton { get; init; }
    public required ScrollRect List { get; init; }
    public required Template Row { get; init; }
    public required Template Loading { get; init; }
    public required Template Empty { get; init; }


    private static string Pick(string ja, string en) => Language.Pick(ja, en);

    /// <param name="eventBoard">Shows the player's place instead of the hint.</param>
    public static RankingScreen Build(string title, string subtitle, bool eventBoard)
    {
        Canvas canvas = Ui.Modal("Ranking UI", SortingOrder);
        Image panel = Ui.Panel(canvas, UiStyle.panel, 20f, name: "Board").Place(AnchorPreset.Center, 0f, 0f, 1160f, 650f);

        // Header: an accent bar, the title and the board's name, the close button.
        Ui.Panel(panel, UiStyle.accent, 4f, false, "Accent").Place(AnchorPreset.TopLeft, 30f, -30f, 8f, 52f);
        Text titleText = Ui.Label(panel, title, 40f, Color.white, TextAnchor.MiddleLeft).Place(AnchorPreset.TopLeft, 54f, -24f, 560f, 46f);
        Text subtitleText = Ui.Text(panel, subtitle, 19f, UiStyle.textDim, TextAnchor.MiddleLeft, name: "Subtitle").Place(AnchorPreset.TopLeft, 56f, -68f, 640f, 26f);
        subtitleText.supportRichText = false;
        Button close = Ui.Button(panel, Pick("閉じる", "CLOSE"), null, UiStyle.button, 22f).Place(AnchorPreset.TopRight, -28f, -28f, 160f, 54f);

        // Left: the player's card.
        Image card = Ui.Panel(panel, UiStyle.panelLight, 16f, false, "Player").Place(AnchorPreset.TopLeft, 28f, -112f, 430f, 510f);
        Caption(card, Pick("今回のスコア", "THIS RUN"), -22f);
        Text score = Ui.Label(card, "", 56f, Color.white, TextAnchor.MiddleLeft).Place(AnchorPreset.TopLeft, 26f, -46f, 380f, 70f);
        score.supportRichText = false;
        Ui.Image(card, null, new Color(1f, 1f, 1f, 0.08f), "Rule").Place(AnchorPreset.StretchTop, 0f, -128f, -52f, 2f);
        Caption(card, Pick("自己ベスト", "YOUR BEST"), -144f);
        Text best = Ui.Text(card, "", 34f, UiStyle.text, TextAnchor.MiddleLeft, true, "Best").Place(AnchorPreset.TopLeft, 26f, -170f, 380f, 48f);
        best.supportRichText = false;

        // The place on the event board, or a line on how sending works.
        RectTransform rankBlock = Ui.Object(card, "Place").Place(AnchorPreset.StretchTop, 0f, -228f, 0f, 84f);
        Caption(rankBlock, Pick("あなたの順位", "YOUR PLACE"), -4f);
        Text rank = Ui.Label(rankBlock, "", 40f, UiStyle.accent, TextAnchor.MiddleLeft).Place(AnchorPreset.TopLeft, 26f, -28f, 380f, 52f);
        rank.supportRichText = false;
        Text hint = Ui.Text(card, Pick("自己ベストを更新すると送信できます。", "Beat your best to send a new score."), 19f, UiStyle.textDim,
            TextAnchor.UpperLeft, name: "Hint").Place(AnchorPreset.TopLeft, 26f, -236f, 380f, 70f);
        rankBlock.gameObject.SetActive(eventBoard);
        hint.gameObject.SetActive(!eventBoard);

        Caption(card, Pick("名前", "NAME"), -322f);
        InputField name = Ui.InputField(card, Pick("名前を入力", "Your name")).Place(AnchorPreset.TopLeft, 26f, -350f, 378f, 56f);
        name.characterLimit = 16;
        Button send = Ui.Button(card, Pick("スコアを送信", "SEND SCORE"), null, UiStyle.accent, 26f).Place(AnchorPreset.Bottom, 0f, 26f, 378f, 66f);

        // Right: the top 30.
        Image board = Ui.Panel(panel, UiStyle.panelDark, 16f, false, "Top").Place(AnchorPreset.TopRight, -28f, -112f, 658f, 510f);
        Ui.Text(board, Pick("順位", "PLACE"), 17f, UiStyle.textDim, TextAnchor.MiddleCenter, true, "Place").Place(AnchorPreset.TopLeft, 10f, -12f, 70f, 28f);
        Ui.Text(board, Pick("名前", "NAME"), 17f, UiStyle.textDim, TextAnchor.MiddleLeft, true, "Name").Place(AnchorPreset.TopLeft, 92f, -12f, 300f, 28f);
        Ui.Text(board, Pick("スコア", "SCORE"), 17f, UiStyle.textDim, TextAnchor.MiddleRight, true, "Score").Place(AnchorPreset.TopRight, -36f, -12f, 200f, 28f);
        Ui.Image(board, null, new Color(1f, 1f, 1f, 0.08f), "Rule").Place(AnchorPreset.StretchTop, 0f, -46f, -24f, 2f);
        ScrollRect list = Ui.ScrollList(board, 6f, new Padding(8f, 8f, 4f, 8f));
        list.rectTransform.Fill(4f, 52f, 6f, 6f);

        return new RankingScreen
        {
            Canvas = canvas,
            Title = titleText,
            Subtitle = subtitleText,
            ScoreLabel = score,
            HighScoreLabel = best,
            RankText = rank,
            Hint = hint,
            NameField = name,
            SendButton = send,
            CloseButton = close,
            List = list,
            Row = new Template("RankingNode", BuildRow),
            Loading = new Template("Reading", BuildLoading),
            Empty = new Template("NotFound", BuildEmpty),
        };
    }

    /// <summary>Puts the board's manager on the screen's object and wires it; the send button sends.</summary>
    public RankingSceneManager AddManager()
    {
        RankingSceneManager m = Canvas.gameObject.AddComponent<RankingSceneManager>();
        m.scoreLabel = ScoreLabel;
        m.highScoreLabel = HighScoreLabel;
        m.ranktext = RankText;
        m.nameInputField = NameField;
        m.sendScoreButton = SendButton;
        m.closeButton = CloseButton;
        m.scrollViewContent = List.content;
        m.rankingNodePrefab = Row;
        m.readingNodePrefab = Loading;
        m.notFoundNodePrefab = Empty;
        SendButton.onClick.AddListener(m.SendScore);
        return m;
    }

    private static void Caption(Component parent, string text, float y)
        => Ui.Text(parent, text, 17f, UiStyle.textDim, TextAnchor.MiddleLeft, true, "Caption").Place(AnchorPreset.TopLeft, 26f, y, 380f, 24f);

    /// <summary>A list row: a round place badge, the name and the score.</summary>
    private static GameObject BuildRow()
    {
        RectTransform row = Ui.Object(null, "RankingNode").Height(RowHeight);
        Image bg = row.gameObject.AddComponent<Image>();
        Ui.Rounded(bg, 10f);
        bg.color = UiStyle.panelLight;

        Image badge = Ui.Image(row, UiTextures.Circle, UiStyle.button, "Badge").Place(AnchorPreset.Left, 16f, 0f, 38f, 38f);
        badge.raycastTarget = false;
        Text no = Ui.Text(badge, "", 19f, UiStyle.text, TextAnchor.MiddleCenter, true, "No");
        no.supportRichText = false;
        no.horizontalOverflow = HorizontalWrapMode.Overflow;

        Text name = Ui.Text(row, "", 22f, UiStyle.text, TextAnchor.MiddleLeft, name: "Name");
        name.rectTransform.Fill(78f, 0f, 220f, 0f);
        name.supportRichText = false;
        name.verticalOverflow = VerticalWrapMode.Truncate;

        Text score = Ui.Text(row, "", 23f, Color.white, TextAnchor.MiddleRight, true, "Score").Place(AnchorPreset.Right, -22f, 0f, 200f, RowHeight);
        score.supportRichText = false;
        score.horizontalOverflow = HorizontalWrapMode.Overflow;

        RankingNode node = row.gameObject.AddComponent<RankingNode>();
        node.NoText = no;
        node.NameText = name;
        node.ScoreText = score;
        RankingBadge tint = row.gameObject.AddComponent<RankingBadge>();
        tint.place = no;
        tint.badge = badge;
        return row.gameObject;
    }

    /// <summary>The loading row: pulsing dots over a short line.</summary>
    private static GameObject BuildLoading()
    {
        RectTransform row = Ui.Object(null, "Reading").Height(150f);
        RectTransform dotsRow = Ui.Object(row, "Dots").Place(AnchorPreset.Center, 0f, 18f, 90f, 24f);
        var dots = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            dots[i] = Ui.Image(dotsRow, UiTextures.Circle, UiStyle.accent, "Dot" + i).Place(AnchorPreset.Center, (i - 1) * 30f, 0f, 18f, 18f);
            dots[i].raycastTarget = false;
        }
        row.gameObject.AddComponent<RankingDots>().dots = dots;
        Ui.Text(row, Pick("ランキングを読み込み中", "Loading the ranking"), 20f, UiStyle.textDim, TextAnchor.MiddleCenter, name: "Text").Place(AnchorPreset.Center, 0f, -22f, 560f, 30f);
        return row.gameObject;
    }

    /// <summary>The row shown when the board has no records.</summary>
    private static GameObject BuildEmpty()
    {
        RectTransform row = Ui.Object(null, "NotFound").Height(150f);
        Ui.Text(row, Pick("まだ記録がありません", "No records yet"), 26f, UiStyle.text, TextAnchor.MiddleCenter, true, "Text").Place(AnchorPreset.Center, 0f, 16f, 580f, 36f);
        Ui.Text(row, Pick("最初の記録を送信しよう！", "Send the first score!"), 19f, UiStyle.textDim, TextAnchor.MiddleCenter, name: "More").Place(AnchorPreset.Center, 0f, -22f, 580f, 28f);
        return row.gameObject;
    }
}
