using System.Collections;
using System.Numerics;
using Pelvane.Assets;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Opponents;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Services;
using Pelvane.Store;

namespace Pelvane.Events;

/// <summary>
/// The half-monthly event: a stage text fetched from the game's server, driven once to its first section gate and
/// scored by the event's kind (tofu left, drift points, one per run) onto the event board's running total. The
/// scene opens on the event's explanation; in the award period it opens the board at once and offers no run.
/// </summary>
[ExecutionOrder(-45)]
public sealed partial class EventScene : UserStage
{
    /// <summary>How long the stage text may take to arrive before the error panel shows.</summary>
    public const float StageWait = 20f;

    /// <summary>A stage text packed with the build for trying an event without the server; normally null.</summary>
    public TextAsset? localdata;

    public GameObject? errorPanel;

    /// <summary>The line of the error panel: the server could not be reached, or the stage text could not be read.</summary>
    public Text? errorText;

    /// <summary>The explanation panel of each event type, by type.</summary>
    public GameObject?[] gameinfo = Array.Empty<GameObject?>();

    public AudioClip? crash, driftscore;
    public Text? scoreText;
    public Text? period;
    public Transform? tofuicon;
    public RectTransform? pointicon;
    public GameObject? startButton;

    /// <summary>Shown in the start button's place while the stage text is on its way.</summary>
    public GameObject? fetching;
    public GameObject? newyearB;

    /// <summary>Shown when the run's clock ran out before the gate: the replay and exit buttons.</summary>
    public GameObject? timeUpPanel;

    public string stagedata = "";

    /// <summary>Tofu left in the tofu event: 100 at the start, one less for every wall contact.</summary>
    public static int tofu;

    /// <summary>Drift points of the run, raised by the car while it slides.</summary>
    public static float driftPoint;

    public AudioSource? ads;
    public int scoretmp;
    public int eventType;
    public int t;
    public Vector3 iconpos;

    /// <summary>The routine fetching the stage text while it runs.</summary>
    private Routine? _fetch;

    protected override void Start()
    {
        // 1. Without a server date there is no calendar: back to the title, which reads it.
        if (localdata is not null) Log.Error("edit mode!");
        else if (Title.DAY == 0)
        {
            SceneLoading.Load(SceneNames.Title);
            return;
        }

        // 2. The stage's own start-up, with the event's board.
        if (ads is not null) ads.volume = ProgressStore.GetFloat(StoreKeys.SoundVolume);
        err = false;
        raining = false;
        ltext = laptext;
        scale = 1f;
        roadnum = 0;
        lastTargetPos = transform.position;
        usercolor = Color.white;
        loadStageModel = GetComponent<IStageModelLoader>();
        PrepareRing();
        HoldCars();
        RankingSceneManager.eventRankingData = true;

        // 3. The closing date and, around the new year, its decoration.
        if (period is not null) period.text = ClosingDate();
        newyearB?.SetActive(EventCalendar.IsNewYear(Title.MONTH, Title.DAY));

        // 4. The score display of the event's kind.
        eventType = EventType();
        tofuicon?.gameObject.SetActive(eventType == (int)EventKind.Tofu);
        pointicon?.gameObject.SetActive(eventType == (int)EventKind.Drift);
        if (eventType == (int)EventKind.Drift)
        {
            scoretmp = 0;
            driftPoint = 0f;
            if (scoreText is not null) scoreText.text = "0";
            InvokeRepeating(nameof(DriftScoreUpdate), 0.1f, 0.2f);
            if (pointicon is not null) iconpos = new Vector3(pointicon.anchoredPosition, 0f);
        }
        else if (eventType == (int)EventKind.Tofu)
        {
            scoretmp = 100;
            tofu = 100;
            if (scoreText is not null) scoreText.text = "100/100";
            InvokeRepeating(nameof(TofuScoreUpdate), 0.1f, 0.1f);
        }
        else if (scoreText is not null) scoreText.text = ProgressStore.GetInt("local" + EventName()).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // 5. What this event asks of the player.
        for (int i = 0; i < gameinfo.Length; i++) gameinfo[i]?.SetActive(i == eventType);

        // 6. In the award period the board opens at once with the running total, and there is no run.
        if (IsEventDay() == (int)EventDay.AwardPeriod)
        {
            startButton?.SetActive(false);
            string name = EventName();
            int total = ProgressStore.HasKey(name) ? ProgressStore.GetInt("local" + name) : 0;
            RankingLoader.Instance?.SendScoreAndShowRanking(total, RankingBoard);
        }
        // The scripted driver of --autodrive (demos) also presses start.
        else if (GameOptions.AutoDrive) Invoke(nameof(StartEvent), 1f);
        InvokeRepeating(nameof(WatchClock), 1f, 0.5f);
    }

    /// <summary>The event board's number for <see cref="RankingLoader"/>.</summary>
    public const int RankingBoard = 2;

    /// <summary>The start button: waits at most <see cref="StageWait"/> for the stage text, then builds it.</summary>
    public void StartEvent()
    {
        if (startButton is { activeSelf: false }) return;
        Invoke(nameof(TimeOut), StageWait);
        startButton?.SetActive(false);
        fetching?.SetActive(true);
        if (localdata is not null)
        {
            stagedata = localdata.text;
            CancelInvoke(nameof(TimeOut));
            GameStart();
            return;
        }
        _fetch = StartCoroutine(FetchStage());
    }

    private IEnumerator FetchStage()
    {
        using WebCall request = WebCall.Get(WebPaths.EventStage);
        yield return request.Send();
        _fetch = null;
        if (request.IsNetworkError)
        {
            // The pending time-out shows the error panel.
            Log.Warning(WebPaths.EventStage[(WebPaths.EventStage.LastIndexOf('/') + 1)..] + ": Error: " + request.Error);
            yield break;
        }
        // Too late: the error panel is up, and reloading is the way on.
        if (errorPanel is { activeSelf: true }) yield break;
        stagedata = request.Text;
        CancelInvoke(nameof(TimeOut));
        GameStart();
    }

    /// <summary>Builds <see cref="stagedata"/> and starts the countdown; an unreadable text shows its error.</summary>
    public void GameStart()
    {
        data = StageText.Split(stagedata);
        SetRoad();
        if (err)
        {
            Log.Warning("stage data err");
            ShowError(LastProblem ?? ErrorMessages[2]);
            return;
        }
        BeginRace();
        if (raining) Invoke(nameof(RainBehavior), 2f);
    }

    /// <summary>No stage text came in time: the error panel with reload and exit.</summary>
    public void TimeOut()
    {
        if (_fetch is not null)
        {
            StopCoroutine(_fetch);
            _fetch = null;
        }
        ShowError(Language.Pick("イベントのステージを読み込めませんでした。\n通信環境を確認してもう一度お試しください。",
            "The event stage could not be loaded.\nCheck your connection and try again."));
    }

    private void ShowError(string message)
    {
        fetching?.SetActive(false);
        if (errorText is not null) errorText.text = message;
        errorPanel?.SetActive(true);
    }

    /// <summary>The ranking button: the board with the running total kept on this device.</summary>
    public void DisplayRanking()
    {
        string name = EventName();
        RankingLoader.Instance?.SendScoreAndShowRanking(ProgressStore.GetInt("local" + name), RankingBoard);
    }

    public void ReloadButton() => SceneLoading.Load(SceneNames.Event);

    public void ExitButton() => SceneLoading.Load(SceneNames.Title);

    /// <summary>
    /// The run's clock ran out before the gate: "Time Up" stays on the countdown and, once the car has stopped, the
    /// panel offers another run or the title.
    /// </summary>
    public void WatchClock()
    {
        // The car is gone once the run ended at the gate.
        if (strtctrl?.car is not { Length: > 0 } cars || cars[0] is not { IsDestroyed: false } car) return;
        if (car.GetComponentInChildren<Courses.HitChecker>() is not { } checker) return;
        if (checker.time >= 0) return;
        CancelInvoke(nameof(WatchClock));
        Invoke(nameof(ShowTimeUp), 2f);
    }

    public void ShowTimeUp() => timeUpPanel?.SetActive(true);

    /// <summary>Ends a run at its first section gate: pays the run's coins and opens the board with the new total.</summary>
    public static void EventGameOver()
    {
        if (ProgressStore.GetInt(StoreKeys.DailyEvents) != -1)
            ProgressStore.SetInt(StoreKeys.DailyEvents, ProgressStore.GetInt(StoreKeys.DailyEvents) + 1);
        string name = EventName();
        int total = ProgressStore.GetInt("local" + name);
        RunScore score = EventScoring.Score(EventType(), tofu, driftPoint);
        ProgressStore.SetInt(StoreKeys.Money, ProgressStore.GetInt(StoreKeys.Money) + score.Coins);
        RankingLoader.Instance?.SendScoreAndShowRanking(total + score.Points, RankingBoard);
    }

    public static int EventType() => EventCalendar.EventType(Today.Month, Today.Day);

    public static int IsEventDay() => (int)EventCalendar.IsEventDay(Today.Month, Today.Day);

    public static string EventName() => EventCalendar.EventName(Today.Year, Today.Month, Today.Day);

    public static string ClosingDate() => EventCalendar.ClosingDate(Today.Year, Today.Month, Today.Day);

    /// <summary>
    /// The server date the title read, Japan time; until one has been read (the scene itself refuses to run then)
    /// this machine's clock in Japan time stands in, so the board and the run checker still see a real calendar.
    /// </summary>
    public static (int Year, int Month, int Day) Today
    {
        get
        {
            if (EventCalendar.IsDate(Title.YEAR, Title.MONTH, Title.DAY)) return (Title.YEAR, Title.MONTH, Title.DAY);
            DateTime japan = DateTime.UtcNow.AddHours(9);
            return (japan.Year, japan.Month, japan.Day);
        }
    }
}
