using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;

namespace Pelvane.Courses.Stages;

/// <summary>
/// The modelled passes: two courses of our own written as stage texts, each with its own scenery. The selection
/// screen shows each course's best time, the time-of-day choice and a button that clears the records; choosing a
/// pass clones its scenery, builds its text and starts the countdown.
/// </summary>
[ExecutionOrder(-45)]
public class RealRarev : UserStage
{
    /// <summary>One record on the selection screen: the store key of a course's best total and where it is shown.</summary>
    public sealed class StageScore
    {
        public string stagename = "";
        public Text? timelabel;

        /// <summary>Shows the record, or "--:--:---" when there is none.</summary>
        public void Disp()
        {
            if (timelabel is null) return;
            timelabel.text = ProgressStore.HasKey(stagename) ? ToTime(ProgressStore.GetFloat(stagename)) : LapTime.NoRecord;
        }

        public void DeleteRecord() => ProgressStore.DeleteKey(stagename);

        public static string ToTime(float time) => LapTime.Text(time);
    }

    public TextAsset? haruna, akagi;
    public Template? haruna_objects, akagi_objects;
    public Image? waku;
    public Button? b1, b2, b3;
    public StageScore[] ssc = Array.Empty<StageScore>();
    public string stagedata = "";

    protected override void Start()
    {
        TimeWaku(ProgressStore.GetInt(StoreKeys.TimeOfDay));
        err = false;
        ltext = laptext;
        scale = 1f;
        foreach (StageScore s in ssc) s.Disp();
        // The scripted driver of --autodrive follows waypoints, which need a ring as long as the course.
        if (waypoints) PrepareRing();
        HoldCars();
    }

    /// <summary>Moves the selection frame over the button of time of day <paramref name="t"/> (0 day, 1 sunset, 2 night).</summary>
    public void TimeWaku(int t)
    {
        Button? b = t switch { 0 => b1, 1 => b2, 2 => b3, _ => null };
        if (waku is null || b is null) return;
        RectTransform frame = waku.rectTransform;
        frame.anchoredPosition = new Vector2(b.rectTransform.anchoredPosition.X, frame.anchoredPosition.Y);
    }

    /// <summary>The first pass: its text, its scenery at the world origin, then the race.</summary>
    public void Haruna()
    {
        if (haruna is null)
        {
            Log.Error("stage data err: the first pass has no stage text");
            return;
        }
        stagedata = haruna.text;
        if (haruna_objects is not null) haruna_objects.Instantiate(Vector3.Zero, Quaternion.Identity);
        GameStart();
    }

    /// <summary>The second pass: its text, its scenery where the template puts it, then the race.</summary>
    public void Akagi()
    {
        if (akagi is null)
        {
            Log.Error("stage data err: the second pass has no stage text");
            return;
        }
        stagedata = akagi.text;
        akagi_objects?.Instantiate();
        GameStart();
    }

    /// <summary>Builds <see cref="stagedata"/> and starts the stage; a bad text stays on the selection screen.</summary>
    public void GameStart()
    {
        data = StageText.Split(stagedata);
        SetRoad();
        if (err)
        {
            Log.Warning("stage data err");
            return;
        }
        BeginRace();
    }

    /// <summary>Deletes every record shown on the selection screen (the displays keep what they show).</summary>
    public void ResetRecord()
    {
        foreach (StageScore s in ssc) s.DeleteRecord();
    }
}
