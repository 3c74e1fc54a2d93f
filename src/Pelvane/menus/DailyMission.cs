using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// The daily mission board of the title: four missions whose counters the driving scenes raise, each label
/// showing its progress, its reward once reached, or "Done" once claimed. The title's daily button is tinted red
/// while a reward waits and light grey after a claim.
/// </summary>
public sealed class DailyMission : Behaviour
{
    public static readonly Color WaitingTint = new(1f, 0f, 0f);
    public static readonly Color QuietTint = new(0.8901961f, 0.8901961f, 0.8901961f);

    public Text? vsText;
    public Text? eventText;
    public Text? onlineText;
    public Text? totalText;

    /// <summary>The title's daily button, tinted to signal a waiting reward.</summary>
    public Image? button;

    /// <summary>The board itself, shown by the daily button.</summary>
    public GameObject? window;

    /// <summary>Each mission's claim button, by <see cref="DailyTaskKind"/>; usable only while its reward waits.</summary>
    public Button?[] claims = new Button?[4];

    /// <summary>Each mission's progress bar (a filled image), by <see cref="DailyTaskKind"/>.</summary>
    public Image?[] bars = new Image?[4];

    protected override void Start() => Display();

    /// <summary>Refreshes the four labels, the bars and the claim buttons.</summary>
    public void Display()
    {
        bool japanese = Language.Japanese;
        foreach (DailyTask task in DailyTask.All)
        {
            int count = task.Count;
            if (LabelOf(task.Kind) is { } label) label.text = task.Label(count, japanese);
            bool waiting = task.IsWaiting(count);
            if (waiting) NoticeReceive();
            if (claims.ElementAtOrDefault((int)task.Kind) is { } claim) claim.interactable = waiting;
            if (bars.ElementAtOrDefault((int)task.Kind) is { } bar) bar.fillAmount = task.Fraction(count);
        }
    }

    public void OpenDailyMission()
    {
        window?.SetActive(true);
        Display();
    }

    public void CloseDailyWindow() => window?.SetActive(false);

    public void GetTotalButton() => Claim(DailyTask.Total);

    public void GetVSButton() => Claim(DailyTask.Vs);

    public void GetEventButton() => Claim(DailyTask.Event);

    public void GetOnlineButton() => Claim(DailyTask.Online);

    /// <summary>A new day: every mission counts from 0 again.</summary>
    public static void NewDay()
    {
        foreach (DailyTask task in DailyTask.All) ProgressStore.SetInt(task.Key, 0);
    }

    public void NoticeReceive()
    {
        if (button is not null) button.color = WaitingTint;
    }

    public void CancelNotice()
    {
        if (button is not null) button.color = QuietTint;
    }

    /// <summary>The claim operation of a mission, for wiring its button.</summary>
    public Action ClaimOf(DailyTaskKind kind) => kind switch
    {
        DailyTaskKind.Total => GetTotalButton,
        DailyTaskKind.Event => GetEventButton,
        DailyTaskKind.Online => GetOnlineButton,
        _ => GetVSButton,
    };

    /// <summary>The label field of a mission.</summary>
    public Text? LabelOf(DailyTaskKind kind) => kind switch
    {
        DailyTaskKind.Total => totalText,
        DailyTaskKind.Event => eventText,
        DailyTaskKind.Online => onlineText,
        _ => vsText,
    };

    /// <summary>Pays a reached mission once and marks it claimed; below its goal (or claimed) nothing happens.</summary>
    private void Claim(DailyTask task)
    {
        int count = task.Count;
        if (!task.IsWaiting(count)) return;
        ProgressStore.SetInt(task.RewardKey, ProgressStore.GetInt(task.RewardKey) + task.Reward);
        ProgressStore.SetInt(task.Key, DailyTask.Claimed);
        CancelNotice();
        Display();
    }
}
