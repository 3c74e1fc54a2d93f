using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Courses;

/// <summary>
/// A section gate. Driving through a start gate ends the running section and starts timing the next; the end gate
/// adds up the last five sections, shows the total and keeps the stage's best total in the store under
/// <see cref="stagename"/>. The timing state is shared by every gate of the run. Only the player's car is timed:
/// a computer car (<see cref="Carmain.auto"/>) drives through the gates unseen, so in a VS stage the rival
/// neither starts a section nor takes the end gate and the record.
/// </summary>
public sealed class Section : Behaviour
{
    public static Text? laptext;
    public static Section? nowsection;
    public bool end;
    public string stagename = "";
    public static float time;
    public bool start;
    public static float[] laps = new float[5];
    public static int l;
    public AudioSource? aus;

    /// <summary>The lap-time text of a time in seconds.</summary>
    public static string ToTime(float t) => LapTime.Text(t);

    protected override void Start()
    {
        l = 0;
        start = false;
        time = 0f;
        laps = new float[5];
        laptext = UserStage.ltext;
        aus = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (!start) return;
        time += Time.deltaTime;
        laps[l] = time;
        if (laptext is not null) laptext.text = Joined();
    }

    private static string Joined()
    {
        var b = new System.Text.StringBuilder();
        foreach (float lap in laps) b.Append(ToTime(lap));
        return b.ToString();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Car") || other.GetComponentInParent<Carmain>() is not { auto: false }) return;
        if (!end)
        {
            if (nowsection is not null) nowsection.start = false;
            nowsection = this;
            aus?.Play();
            start = true;
            time = 0f;
            if (l == 4)
            {
                for (int k = 0; k < 4; k++) laps[k] = laps[k + 1];
            }
            else
            {
                l += 1;
            }
            return;
        }

        if (nowsection is not null) nowsection.start = false;
        start = false;
        float total = 0f;
        for (int k = 0; k <= l; k++) total += laps[k];
        time = total;
        aus?.Play();
        if (laptext is not null) laptext.text = Joined() + "  " + ToTime(total);
        bool reserved = StageRecords.IsReserved(stagename);
        bool newBest = !reserved && (!ProgressStore.HasKey(stagename) || ProgressStore.GetFloat(stagename) > total);
        if (reserved) Log.Warning($"section: no record under \"{stagename}\", a key of the game's own");
        else if (newBest) ProgressStore.SetFloat(stagename, total);
        // The end gate counts once: the gate and its collider stay, the timing goes.
        Destroy(this);
        Finished(other.GetComponentInParent<Carmain>()!, total, reserved ? null : ProgressStore.GetFloat(stagename), newBest);
    }

    /// <summary>
    /// The stage is driven: the car rolls out to the barrier behind the gate with its throttle off and the result
    /// panel shows the total and the best (an event's run ends by its own rules).
    /// </summary>
    private static void Finished(Carmain car, float total, float? best, bool newBest)
    {
        if (RankingSceneManager.eventRankingData) return;
        car.dontRun = true;
        string line = newBest ? Language.Pick("自己ベスト更新!", "New best time!") : "";
        RunEnd.Current?.Finish(RunEnd.GoalTitle, RunEnd.TimeText(total), best is { } b ? RunEnd.TimeText(b) : null, line);
    }
}
