using System.Collections;
using System.Globalization;
using Pelvane.Engine;
using Pelvane.Courses;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes;
using Pelvane.Platform;
using Pelvane.Store;

namespace Pelvane.Services;

/// <summary>
/// A ranking board, opened on top of the scene that submitted a score: it shows the pending score, the player's
/// best on the board and the top 30, and sends the player's single record (created the first time, updated when
/// the pending score is strictly better). On the event board it keeps the player's running event total on this
/// device, finds the player's place and, in the award period, hands it to the event's <see cref="IEventAward"/>.
/// </summary>
public sealed class RankingSceneManager : Behaviour
{
    /// <summary>The list's length.</summary>
    public const int ListLength = 30;

    /// <summary>True while the current run belongs to an event: the board then works as the event board.</summary>
    public static bool eventRankingData;

    public Text? scoreLabel;
    public Text? highScoreLabel;
    public Text? ranktext;
    public InputField? nameInputField;
    public Button? sendScoreButton;
    public Button? closeButton;

    /// <summary>The container of the list rows; its parent clips them.</summary>
    public RectTransform? scrollViewContent;

    public Template? rankingNodePrefab;
    public Template? readingNodePrefab;
    public Template? notFoundNodePrefab;

    /// <summary>The row shown when the list could not be loaded; its "Reason" text says why.</summary>
    public Template? failedNodePrefab;

    /// <summary>Put in front of every score in the list.</summary>
    public string unit = "";

    /// <summary>The progress-store key that remembers the player's record on this board.</summary>
    public string OBJECT_ID = "objectId";

    /// <summary>The backend class of this board's records (on the event board, the event's name).</summary>
    public string RankingDataClassName = "RankingData";

    private string? _objectid;
    public BackendObject? highScoreSpreadSheetObject;

    private RankingLoader? _loader;
    private Routine? _listLoading;

    /// <summary>The id of the player's record on this board; "" when there is none yet.</summary>
    public string ObjectID
    {
        get => _objectid ??= ProgressStore.GetString(OBJECT_ID);
        set
        {
            if (_objectid == value) return;
            _objectid = value;
            ProgressStore.SetString(OBJECT_ID, value);
        }
    }

    /// <summary>The name typed in, or "名無し" ("no name") when the field is empty.</summary>
    public string InputtedNameForSave => nameInputField is null || string.IsNullOrEmpty(nameInputField.text) ? "名無し" : nameInputField.text;

    private IScore? Pending => _loader?.Score;

    private ScoreTypeSetting Setting => _loader?.setting ?? FallbackSetting;

    private static readonly ScoreTypeSetting FallbackSetting = new();

    protected override void Start()
    {
        if (sendScoreButton is not null) sendScoreButton.interactable = false;
        if (eventRankingData) RankingDataClassName = EventBoard.CurrentName();
        _loader = RankingLoader.Instance;
        StartCoroutine(GetHighScoreAndRankingBoard());
    }

    /// <summary>Shows the pending and the best score, fills the name, starts the list and decides whether sending is allowed.</summary>
    public IEnumerator GetHighScoreAndRankingBoard()
    {
        IScore? pending = Pending;
        SetText(scoreLabel, pending?.TextForDisplay ?? "-----");
        SetText(highScoreLabel, "取得中...");

        IScore? best = null;
        bool found = false, unread = false;
        string id = ObjectID;
        if (id.Length > 0)
        {
            // The record is looked up by its backend id, which this board remembers under its own store key.
            BackendRequest<IReadOnlyList<BackendObject>> query = new BackendQuery(RankingDataClassName).WhereEqualTo("objectId", id).Find();
            yield return query;
            if (query.IsFaulted)
            {
                Log.Warning($"ranking: reading the player's record failed: {query.Error}");
                unread = true;
            }
            else if (query.Result is { Count: > 0 } results)
            {
                found = true;
                highScoreSpreadSheetObject = results[0];
                best = BuildScore(highScoreSpreadSheetObject.GetText("hiscore"));
                SetText(highScoreLabel, best?.TextForDisplay ?? ErrorText);
                nameInputField?.SetTextWithoutNotify(highScoreSpreadSheetObject.GetText("name"));
            }
        }
        // A record that could not be read is not the same as no record: the best says so, and nothing is sent
        // that could overwrite a better score the board still holds.
        if (!found) SetText(highScoreLabel, unread ? ErrorText : "-----");

        LoadRankingBoard();

        bool canSend = pending is not null && !unread && (!found || best is null || IsBetter(pending.Value, best.Value));
        if (eventRankingData)
        {
            string eventName = RankingDataClassName;
            string localKey = "local" + eventName;
            int cumulative = pending is null ? 0 : (int)pending.Value;
            int lastSent = ProgressStore.GetInt(eventName);
            bool open = EventBoard.DayState() == EventBoard.Open;
            if (ProgressStore.HasKey(localKey))
            {
                SetText(highScoreLabel, lastSent.ToString(CultureInfo.InvariantCulture));
                canSend = cumulative > lastSent && open;
            }
            else
            {
                SetText(highScoreLabel, "-----");
                canSend = open;
            }
            SetText(scoreLabel, cumulative.ToString(CultureInfo.InvariantCulture));
            ProgressStore.SetInt(localKey, cumulative);
            canSend &= pending is not null;
        }
        if (sendScoreButton is not null) sendScoreButton.interactable = canSend;
    }

    /// <summary>Reloads the list: a loading row, then the top 30 in the board's order, or the no-entries row.</summary>
    public Routine LoadRankingBoard()
    {
        _listLoading?.Stop();
        return _listLoading = StartCoroutine(LoadingRankingBoard());
    }

    private IEnumerator LoadingRankingBoard()
    {
        ClearList();
        GameObject? loading = AddRow(readingNodePrefab);
        MaskOffOn();

        var query = new BackendQuery(RankingDataClassName).Limit(ListLength);
        if (Setting.Order == ScoreOrder.OrderByDescending) query.OrderByDescending("hiscore");
        else query.OrderBy("hiscore");
        BackendRequest<IReadOnlyList<BackendObject>> find = query.Find();
        yield return find;

        if (loading is not null) Destroy(loading);
        if (find.IsFaulted)
        {
            // An unreachable or silent server is not an empty board: the row says the list could not be had.
            Log.Warning($"ranking: loading the board {RankingDataClassName} failed: {find.Error}");
            ShowFailure(find.Error!);
            MaskOffOn();
            yield break;
        }
        IReadOnlyList<BackendObject> results = find.Result ?? [];
        if (results.Count == 0)
        {
            AddRow(notFoundNodePrefab);
            MaskOffOn();
            yield break;
        }

        bool eventBoard = eventRankingData;
        int lastSent = eventBoard ? ProgressStore.GetInt(RankingDataClassName) : 0;
        bool awards = eventBoard && EventBoard.DayState() == EventBoard.AwardPeriod;
        int myRank = -1;
        for (int i = 0; i < results.Count; i++)
        {
            int place = i + 1;
            BackendObject record = results[i];
            string scoreText = record.GetText("hiscore");
            GameObject? row = AddRow(rankingNodePrefab);
            if (row?.GetComponent<RankingNode>() is { } node)
            {
                SetText(node.NoText, place.ToString(CultureInfo.InvariantCulture));
                SetText(node.NameText, record.GetText("name"));
                IScore? score = BuildScore(scoreText);
                SetText(node.ScoreText, score is null ? ErrorText : unit + score.TextForDisplay);
            }
            if (eventBoard && myRank == -1)
            {
                int value = int.TryParse(scoreText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
                if (value == lastSent)
                {
                    // The first match wins: players with the same total share the higher place.
                    myRank = place;
                    SetText(ranktext, place.ToString(CultureInfo.InvariantCulture) + "位");
                    if (awards) Award(place);
                }
            }
        }
        if (eventBoard && myRank == -1)
        {
            SetText(ranktext, "--位");
            if (awards) Award(-1);
        }
        MaskOffOn();
    }

    /// <summary>The send button: stores the player's record with the name and the pending score, then reloads the list.</summary>
    public void SendScore() => StartCoroutine(SendingScore());

    private IEnumerator SendingScore()
    {
        IScore? pending = Pending;
        if (sendScoreButton is not null) sendScoreButton.interactable = false;
        if (pending is null) yield break;
        SetText(highScoreLabel, "送信中...");

        BackendObject record = highScoreSpreadSheetObject ??= new BackendObject(RankingDataClassName)
        {
            ObjectId = ObjectID.Length > 0 ? ObjectID : null,
        };
        record["name"] = InputtedNameForSave;
        record["hiscore"] = pending.Value;

        BackendRequest save = record.Save();
        yield return save;
        if (save.IsFaulted)
        {
            // A remembered id from another board or an earlier event does not update: store a new record instead.
            Log.Warning($"ranking: saving {record} failed ({save.Error}); saving as a new record.");
            record.ObjectId = null;
            save = record.Save();
            yield return save;
            if (save.IsFaulted) Log.Error($"ranking: saving a new record on {RankingDataClassName} failed: {save.Error}");
        }

        ObjectID = record.ObjectId ?? "";
        SetText(highScoreLabel, save.IsFaulted ? ErrorText : pending.TextForDisplay);
        if (eventRankingData) ProgressStore.SetInt(RankingDataClassName, (int)pending.Value);
        LoadRankingBoard();
    }

    /// <summary>
    /// The close button of the driving-time board: closes it and the scene underneath goes on; where the run
    /// underneath is over (the board opens at time-up) or there is none, the title follows.
    /// </summary>
    public void OnCloseButtonClick()
    {
        if (closeButton is not null) closeButton.interactable = false;
        if (RunEnd.Current is not { over: false }) LeaveBoard(RankingLoader.BoardScene, SceneNames.Title);
        else SceneManager.UnloadScene(RankingLoader.BoardScene);
    }

    /// <summary>
    /// Leaves a board for <paramref name="next"/> with the loading text; where this build has no such scene, only
    /// the board closes.
    /// </summary>
    public static void LeaveBoard(string board, string next)
    {
        if (SceneLoading.Exists(next)) SceneLoading.Load(next);
        else
        {
            Log.Warning($"ranking: no scene \"{next}\" to go to; the board closes.");
            SceneManager.UnloadScene(board);
        }
    }

    /// <summary>Turns the list's clipping off and on again, so rows just added are clipped and drawn afresh.</summary>
    public void MaskOffOn()
    {
        if (scrollViewContent?.transform.parent?.gameObject.GetComponent<RectMask2D>() is not { } mask) return;
        mask.enabled = false;
        mask.enabled = true;
    }

    /// <summary>What the board shows for a score or a list it could not get.</summary>
    public const string ErrorText = "エラー";

    /// <summary>The failure row, its reason in the player's language: the server not reached, or another fault.</summary>
    private void ShowFailure(BackendError error)
    {
        GameObject? row = AddRow(failedNodePrefab);
        if (row is null) return;
        string reason = error.Code == BackendError.ConnectionFailed
            ? Language.Pick("ランキングのサーバーに接続できません", "The ranking server cannot be reached")
            : Language.Pick("ランキングを読み込めませんでした", "The ranking could not be loaded");
        foreach (Text text in row.GetComponentsInChildren<Text>())
            if (text.name == "Reason") text.text = reason;
    }

    private bool IsBetter(double pending, double stored) => Setting.Order == ScoreOrder.OrderByAscending ? pending < stored : stored < pending;

    /// <summary>Through the submitting scene's loader; without one (a board opened on its own) as a plain number.</summary>
    private IScore? BuildScore(string text)
    {
        if (_loader is not null) return _loader.BuildScore(text);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? new NumberScore(v) : null;
    }

    private void Award(int place)
    {
        if (GetComponent<IEventAward>() is { } award) award.GiveAward(place);
        else Log.Warning($"ranking: no award desk on the event board for place {place}.");
    }

    private void ClearList()
    {
        if (scrollViewContent is null) return;
        foreach (Transform child in scrollViewContent.transform.children.ToArray()) Destroy(child.gameObject);
    }

    private GameObject? AddRow(Template? template)
    {
        if (template is null || scrollViewContent is null) return null;
        return template.Instantiate(scrollViewContent.transform);
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
