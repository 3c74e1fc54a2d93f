using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes;
using Pelvane.Store;

namespace Pelvane.Courses;

/// <summary>
/// Where a run goes once it is over: the result panel with the time, the best and the ways on ("Retry" loads the
/// same scene again, "Title" the title). A stage's end gate, the end of a battle and a time-up with no ranking
/// board show it; a run whose ranking board opens is marked over, and the board's close then leads to the title.
/// </summary>
public sealed class RunEnd : Behaviour
{
    /// <summary>The scene Retry loads: the one this run is in.</summary>
    public string scene = "";

    public GameObject? panel;
    public Text? heading;
    public Text? time;
    public Text? best;
    public GameObject? bestRow;
    public Text? detail;

    /// <summary>The run is over: its result panel or its ranking board has the screen.</summary>
    public bool over { get; private set; }

    /// <summary>The run end of the loaded driving scene, or null outside one.</summary>
    public static RunEnd? Current => FindObjectOfType<RunEnd>();

    protected override void Start() => panel?.SetActive(false);

    /// <summary>The run is over and something else (a ranking board) takes the screen.</summary>
    public void MarkOver() => over = true;

    /// <summary>
    /// Ends the run with its result: <paramref name="title"/> over the time, the best (its row left out when null)
    /// and a line under them. <paramref name="show"/> false keeps the panel for <see cref="Show"/> (after the
    /// battle's reward window).
    /// </summary>
    public void Finish(string title, string timeText, string? bestText, string detailText = "", bool show = true)
    {
        over = true;
        if (heading is not null) heading.text = title;
        if (time is not null) time.text = timeText;
        if (best is not null) best.text = bestText ?? "";
        bestRow?.SetActive(bestText is not null);
        if (detail is not null)
        {
            detail.text = detailText;
            detail.gameObject.SetActive(detailText.Length > 0);
        }
        if (show) Show();
    }

    /// <summary>Shows the result panel of a finished run.</summary>
    public void Show()
    {
        if (over) panel?.SetActive(true);
    }

    /// <summary>The same scene again; a player's own stage keeps its text in the loader.</summary>
    public void Retry()
    {
        if (FindObjectOfType<UserStage>() is { } stage && stage is not RealRarev && stage.stagestr.Length > 0)
            UserStage.textBeforeReset = stage.stagestr;
        SceneLoading.Load(scene);
    }

    public void ToTitle() => SceneLoading.Load(SceneNames.Title);

    /// <summary>A time as the result shows it: the lap-time text on one line, or the no-record mark.</summary>
    public static string TimeText(float seconds) => seconds > 0f ? LapTime.Text(seconds).TrimEnd('\n') : LapTime.NoRecord;

    /// <summary>The heading of a stage finished, in the player's language.</summary>
    public static string GoalTitle => Language.Pick("ゴール!", "FINISH!");

    public static string TimeUpTitle => Language.Pick("タイムアップ", "TIME UP");

    public static string BattleTitle(bool won) => won ? Language.Pick("勝利!", "YOU WIN!") : Language.Pick("敗北", "YOU LOSE");
}
