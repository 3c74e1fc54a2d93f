using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Driving;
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
    public required Template Failed { get; init; }


    /// <summary>The texts of rows made while the board runs, in the player's language.</summary>
    private static string Pick(string ja, string en) => Language.Pick(ja, en);

    /// <param name="eventBoard">Shows the player's place instead of the hint.</param>
    public static RankingScreen Build(Caption title, Caption subtitle, bool eventBoard)
    {
        Canvas canvas = Ui.Modal("Ranking UI", SortingOrder);
        // One board in the middle, narrower (or shorter) when the window is.
        GridLayoutGroup middle = Ui.Grid(canvas, 1, new Vector2(1160f, 650f), padding: new Padding(16f), name: "Middle").Align(TextAnchor.MiddleCenter);
        Image panel = Ui.Panel(middle, UiStyle.panel, 20f, name: "Board");

        // Header: an accent bar, the title and the board's name, the close button.
        Ui.Panel(panel, UiStyle.accent, 4f, false, "Accent").Place(AnchorPreset.TopLeft, 30f, -30f, 8f, 52f);
        VerticalLayoutGroup heading = Ui.Column(panel, 0f, name: "Heading").Place(AnchorPreset.TopLeft, 54f, -20f, 640f, 76f);
        Text titleText = LanguagePatch.On(Ui.Label(heading, "", 40f, Color.white, TextAnchor.MiddleLeft), title.Japanese, title.English).Height(50f);
        Text subtitleText = LanguagePatch.On(Ui.Text(heading, "", 19f, UiStyle.textDim, TextAnchor.MiddleLeft, name: "Subtitle"), subtitle.Japanese, subtitle.English).Height(26f);
        subtitleText.supportRichText = false;
        Button close = LanguagePatch.On(Ui.Button(panel, "", null, UiStyle.button, 22f), "閉じる", "CLOSE").Place(AnchorPreset.TopRight, -28f, -28f, 160f, 54f);

        // Under the header: the player's card on the left, the top 30 taking the rest.
        HorizontalLayoutGroup body = Ui.Row(panel, 28f, new Padding(28f, 28f, 112f, 28f), "Body");
        Image card = Ui.Panel(body, UiStyle.panelLight, 16f, false, "Player").Width(430f).MinSize(360f);
        VerticalLayoutGroup player = Ui.Column(card, 6f, new Padding(26f, 26f, 22f, 26f), "Lines");
        Caption(player, "今回のスコア", "THIS RUN");
        Text score = Ui.Label(player, "", 56f, Color.white, TextAnchor.MiddleLeft).Height(70f);
        score.supportRichText = false;
        Ui.Image(player, null, new Color(1f, 1f, 1f, 0.08f), "Rule").Height(2f);
        Caption(player, "自己ベスト", "YOUR BEST");
        Text best = Ui.Text(player, "", 34f, UiStyle.text, TextAnchor.MiddleLeft, true, "Best").Height(48f);
        best.supportRichText = false;

        // The place on the event board, or a line on how sending works.
        VerticalLayoutGroup rankBlock = Ui.Column(player, 0f, name: "Place").Height(84f);
        Caption(rankBlock, "あなたの順位", "YOUR PLACE");
        Text rank = Ui.Label(rankBlock, "", 40f, UiStyle.accent, TextAnchor.MiddleLeft).Height(52f);
        rank.supportRichText = false;
        Text hint = LanguagePatch.On(Ui.Text(player, "", 19f, UiStyle.textDim, TextAnchor.UpperLeft, name: "Hint"),
            "自己ベストを更新すると送信できます。", "Beat your best to send a new score.").Height(84f);
        rankBlock.gameObject.SetActive(eventBoard);
        hint.gameObject.SetActive(!eventBoard);

        Ui.Space(player);
        Caption(player, "名前", "NAME");
        InputField name = Ui.InputField(player, Pick("名前を入力", "Your name")).Height(56f);
        name.characterLimit = 16;
        Button send = LanguagePatch.On(Ui.Button(player, "", null, UiStyle.accent, 26f), "スコアを送信", "SEND SCORE").Height(66f);

        // Right: the top 30.
        Image board = Ui.Panel(body, UiStyle.panelDark, 16f, false, "Top").Flexible();
        // The column heads, over the rows' badge, name and score.
        HorizontalLayoutGroup heads = Ui.Row(board, 12f, new Padding(10f, 36f, 0f, 0f), "Heads").Place(AnchorPreset.StretchTop, 0f, -12f, 0f, 28f);
        LanguagePatch.On(Ui.Text(heads, "", 17f, UiStyle.textDim, TextAnchor.MiddleCenter, true, "Place"), "順位", "PLACE").Width(70f);
        LanguagePatch.On(Ui.Text(heads, "", 17f, UiStyle.textDim, TextAnchor.MiddleLeft, true, "Name"), "名前", "NAME").Width(0f).Flexible();
        LanguagePatch.On(Ui.Text(heads, "", 17f, UiStyle.textDim, TextAnchor.MiddleRight, true, "Score"), "スコア", "SCORE").Width(200f);
        Ui.Image(board, null, new Color(1f, 1f, 1f, 0.08f), "Rule").Place(AnchorPreset.StretchTop, 0f, -46f, -24f, 2f);
        ScrollRect list = Ui.ScrollList(board, 6f, new Padding(8f, 8f, 4f, 8f));
        list.rectTransform.Fill(4f, 52f, 6f, 6f);

        // Keys and a controller reach the board too: the focus starts on its way onward, and Escape presses it.
        canvas.gameObject.AddComponent<MenuNavigation>().first = close;
        DialogFocus.On(canvas, SortingOrder, close, close.Click);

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
            Failed = new Template("Failed", BuildFailed),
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
        m.failedNodePrefab = Failed;
        
        SendButton.onClick.AddListener(m.SendScore);
        return m;
    }

    private static void Caption(Component parent, string japanese, string english)
        => LanguagePatch.On(Ui.Text(parent, "", 17f, UiStyle.textDim, TextAnchor.MiddleLeft, true, "Caption"), japanese, english).Height(24f);

    /// <summary>A list row: a round place badge, the name and the score.</summary>
    private static GameObject BuildRow()
    {
        RectTransform row = Ui.Object(null, "RankingNode").Height(RowHeight);
        Image bg = row.gameObject.AddComponent<Image>();
        Ui.Rounded(bg, 10f);
        bg.color = UiStyle.panelLight;

        HorizontalLayoutGroup line = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        line.padding = new Padding(16f, 22f, 0f, 0f);
        line.spacing = 24f;
        line.childForceExpandWidth = false;
        line.childForceExpandHeight = false;
        line.childAlignment = TextAnchor.MiddleLeft;

        Image badge = Ui.Image(row, UiTextures.Circle, UiStyle.button, "Badge").Width(38f).Height(38f);
        badge.raycastTarget = false;
        Text no = Ui.Text(badge, "", 19f, UiStyle.text, TextAnchor.MiddleCenter, true, "No");
        no.supportRichText = false;
        no.horizontalOverflow = HorizontalWrapMode.Overflow;

        Text name = Ui.Text(row, "", 22f, UiStyle.text, TextAnchor.MiddleLeft, name: "Name").Width(0f).Flexible().Height(RowHeight);
        name.supportRichText = false;
        name.verticalOverflow = VerticalWrapMode.Truncate;

        Text score = Ui.Text(row, "", 23f, Color.white, TextAnchor.MiddleRight, true, "Score").Width(176f).Height(RowHeight);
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
        VerticalLayoutGroup lines = row.gameObject.AddComponent<VerticalLayoutGroup>();
        lines.spacing = 10f;
        lines.childForceExpandHeight = false;
        lines.childAlignment = TextAnchor.MiddleCenter;
        HorizontalLayoutGroup dotsRow = Ui.Row(row, 12f, name: "Dots").Height(24f).Align(TextAnchor.MiddleCenter);
        dotsRow.childForceExpandHeight = false;
        var dots = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            dots[i] = Ui.Image(dotsRow, UiTextures.Circle, UiStyle.accent, "Dot" + i).Width(18f).Height(18f);
            dots[i].raycastTarget = false;
        }
        row.gameObject.AddComponent<RankingDots>().dots = dots;
        Ui.Text(row, Pick("ランキングを読み込み中", "Loading the ranking"), 20f, UiStyle.textDim, TextAnchor.MiddleCenter, name: "Text").Height(30f);
        return row.gameObject;
    }

    /// <summary>The row shown when the board has no records.</summary>
    private static GameObject BuildEmpty() => MessageRow("NotFound", Pick("まだ記録がありません", "No records yet"), "More", Pick("最初の記録を送信しよう！", "Send the first score!"));

    /// <summary>The row shown when the list could not be loaded; the board fills in the reason.</summary>
    private static GameObject BuildFailed() => MessageRow("Failed", RankingSceneManager.ErrorText, "Reason", "");

    /// <summary>A row of two centred lines: a message and a dimmer line under it.</summary>
    private static GameObject MessageRow(string name, string message, string secondName, string second)
    {
        RectTransform row = Ui.Object(null, name).Height(150f);
        VerticalLayoutGroup lines = row.gameObject.AddComponent<VerticalLayoutGroup>();
        lines.spacing = 2f;
        lines.childForceExpandHeight = false;
        lines.childAlignment = TextAnchor.MiddleCenter;
        Ui.Text(row, message, 26f, UiStyle.text, TextAnchor.MiddleCenter, true, "Text").Height(36f);
        Ui.Text(row, second, 19f, UiStyle.textDim, TextAnchor.MiddleCenter, name: secondName).Height(28f);
        return row.gameObject;
    }
}
