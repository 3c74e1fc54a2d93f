/*
 * Runs the Tougegasaki_Rarev stage alone on a headless host at 0.1 s a frame, checking the daily
 * online counter it advances and the course it builds from its text. Pass stores the counter
 * before the stage exists and returns before any frame has run, so each test takes the first frame
 * itself and can look at what that frame alone does.
 */
using System.Numerics;
using Pelvane.Assets;
using Pelvane.Courses.Kit;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Courses;

public class TougegasakiRarevTests
{
    private static (HeadlessHost host, Tougegasaki_Rarev stage) Pass(int dailyo)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost(0.1f);
        ProgressStore.OpenInMemory();
        ProgressStore.SetInt(StoreKeys.DailyOnline, dailyo);
        var go = new GameObject("stage");
        go.transform.SetPositionAndRotation(new Vector3(0f, 600f, 0f), RoadFrame.Cursor(0f));
        var stage = go.AddComponent<Tougegasaki_Rarev>();
        StageChecker.Wire(stage);
        stage.tougegasaki = TextAsset.Stage("tougegasaki.txt");
        return (host, stage);
    }

    /// <summary>
    /// The first frame counts one at once and the following 60 s add six more, so 0 becomes 1 and
    /// then 7. A stored -1 is no count and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -1)]
    [InlineData(0, 1, 7)]
    [InlineData(12, 13, 19)]
    public void TheOnlinePassCountsTenSecondTicks(int before, int atOnce, int afterAMinute)
    {
        var (host, _) = Pass(before);
        host.Frame();
        Assert.Equal(atOnce, ProgressStore.GetInt(StoreKeys.DailyOnline));
        host.Run(60f);
        Assert.Equal(afterAMinute, ProgressStore.GetInt(StoreKeys.DailyOnline));
    }

    [Fact]
    public void AMissionClaimedWhileThePassRunsStaysClaimed()
    {
        var (host, _) = Pass(0);
        host.Frame();
        // By now the first frame has raised the counter to 1. Thirty seconds would bring three
        // more ticks, so a stage that went on from a count of its own would overwrite this -1.
        ProgressStore.SetInt(StoreKeys.DailyOnline, -1);
        host.Run(30f);
        Assert.Equal(-1, ProgressStore.GetInt(StoreKeys.DailyOnline));
    }

    [Fact]
    public void ItBuildsItsCourseAtOnceWithoutACountdown()
    {
        var (host, stage) = Pass(-1);
        host.Frame();
        Assert.False(stage.err, stage.LastError);
        Assert.True(stage.roadnum > 40);
        Assert.Equal(stage.tougegasaki!.text, stage.stagedata);
        Assert.Null(stage.strtctrl);
    }
}
