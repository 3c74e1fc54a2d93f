using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Courses.Stages;

/// <summary>
/// The pass of the online rooms: builds its stage text at once (no countdown of its own) and, while a room runs on
/// it, counts ten-second ticks of the daily online-time mission.
/// </summary>
[ExecutionOrder(-45)]
public class Tougegasaki_Rarev : UserStage
{
    public TextAsset? tougegasaki;
    public string stagedata = "";

    /// <summary>Whether the scene counts online time: the room does, the stage-making view of the pass does not.</summary>
    public bool countsOnlineTime = true;

    protected override void Start()
    {
        err = false;
        ltext = laptext;
        scale = 1f;
        Load();
        if (!countsOnlineTime || ProgressStore.GetInt(StoreKeys.DailyOnline) == -1) return;
        MissionTime();
        InvokeRepeating(nameof(MissionTime), 10f, 10f);
    }

    /// <summary>Takes the pass's stage text and builds it.</summary>
    public void Load()
    {
        if (tougegasaki is null)
        {
            Log.Error("stage data err: the online pass has no stage text");
            return;
        }
        stagedata = tougegasaki.text;
        GameStart();
    }

    public void GameStart()
    {
        data = StageText.Split(stagedata);
        SetRoad();
        if (err) Log.Warning("stage data err");
    }

    /// <summary>One tick of the online-time daily counter (a mission claimed meanwhile stays claimed).</summary>
    public void MissionTime()
    {
        int ticks = ProgressStore.GetInt(StoreKeys.DailyOnline);
        if (ticks != -1) ProgressStore.SetInt(StoreKeys.DailyOnline, ticks + 1);
    }
}
