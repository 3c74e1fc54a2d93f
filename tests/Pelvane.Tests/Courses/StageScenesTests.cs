/*
 * Drives the stage loading scene and the pass selection scene through a headless host, calling the
 * buttons' methods and checking what then stands in the scene, the store and the log. A test loads
 * a registered scene with Load, calls LoadButton, Haruna or Akagi, and runs frames or seconds so
 * that countdown and gates can act. Tests that drive through gates must first run past the
 * countdown, because the car is held until GO. The store, the scene registry and Title.vscarNum
 * are static, so the constructor sets them up before a scene is loaded.
 */
using Pelvane.Menus;
using System.Numerics;
using Pelvane.Assets;
using Pelvane.Courses;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Courses;

public class StageScenesTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. The store must
    /// be open and both scene names registered before Load is called; keeping the store in memory
    /// keeps a test's records out of a saved file.
    /// </summary>
    public StageScenesTests()
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-stage-scenes"), inMemoryStore: true, logToFile: false);
        SceneManager.Register(LoadStageScene.Name, LoadStageScene.Build);
        SceneManager.Register(RealRarevScene.Name, RealRarevScene.Build);
        Title.vscarNum = -1;
    }

    /// <summary>
    /// The field is static and outlives the instance, so it goes back to -1 whatever the test did
    /// with it.
    /// </summary>
    public void Dispose() => Title.vscarNum = -1;

    /// <summary>
    /// Two frames run before the search, so the stage that is returned has already been stepped.
    /// </summary>
    private T Load<T>(string scene) where T : UserStage
    {
        _host.Load(scene);
        _host.Frames(2);
        return EngineObject.FindObjectOfType<T>()!;
    }

    private static Carmain Car() => GameObject.Find("car")!.GetComponent<Carmain>()!;

    [Fact]
    public void TheLoaderBuildsTheTextAndStartsTheRace()
    {
        UserStage stage = Load<UserStage>(LoadStageScene.Name);
        Assert.Equal(UserStage.RingSlots, Point.points.Length);
        Assert.True(Car().dontRun, "the car waits on the grid while the stage is written");
        Assert.False(stage.strtctrl!.enabled);

        stage.inputField!.text = "#SECTION,000,100,#ENDSECTIONmine";
        stage.LoadButton();
        // Four statements, four placed entries: the two gates count in roadnum like the pieces
        // between them.
        Assert.Equal(4, stage.roadnum);
        Assert.False(stage.lcanvas!.activeSelf);
        Assert.True(stage.strtctrl.enabled);
        Assert.True(stage.lightb!.activeSelf && stage.starttext!.activeSelf);
        Assert.Same(stage.laptext, UserStage.ltext);

        _host.Run(3.2f);
        Assert.False(Car().dontRun, "released at GO");
        Assert.Equal("#SECTION,000,100,#ENDSECTIONmine", stage.stagestr);
    }

    [Fact]
    public void ABadTextLocksTheFieldAndResetStartsAgainFromIt()
    {
        UserStage stage = Load<UserStage>(LoadStageScene.Name);
        // The build stops at 800, since no piece has kind 8: 000 is already laid, which leaves
        // roadnum at 1, and 100 is not reached.
        stage.inputField!.text = "000,800,100";
        stage.LoadButton();
        Assert.True(stage.err);
        Assert.Equal("Reset", stage.buttontext!.text);
        Assert.Equal("data err 解釈不能な命令\n >800\n\nResetを押してください。\nPush Reset button.", stage.inputField.text);
        Assert.False(stage.inputField.interactable);
        Assert.True(stage.lcanvas!.activeSelf);
        Assert.False(stage.strtctrl!.enabled);
        Assert.Equal(1, stage.roadnum);

        // After an error the same button reloads the scene instead of building; the frames let the
        // new stage come up before it is looked for.
        stage.LoadButton();
        _host.Frames(2);
        UserStage fresh = EngineObject.FindObjectOfType<UserStage>()!;
        Assert.NotSame(stage, fresh);
        Assert.False(fresh.err);
        Assert.Equal("000,800,100", fresh.inputField!.text);
        Assert.True(fresh.inputField.interactable);
        // Only the reset brings the text back; entering the scene again starts with the sample.
        _host.Load(LoadStageScene.Name);
        _host.Frames(2);
        Assert.Equal(LoadStageScene.Sample, EngineObject.FindObjectOfType<UserStage>()!.inputField!.text);
    }

    [Fact]
    public void AVsStageRacesTheChosenOpponentAlongTheTargets()
    {
        UserStage stage = Load<UserStage>(LoadStageScene.Name);
        stage.inputField!.text = "#VS 0,000,100,000";
        stage.LoadButton();
        _host.Frames(2);
        Assert.True(stage.strtctrl!.vs);
        Assert.Equal(0, stage.strtctrl.vscar);
        Assert.NotNull(stage.strtctrl.atc);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Pelvane.Opponents.TargetScript>().Count);
    }

    [Fact]
    public void ASectionedStageShowsItsTimesAndKeepsItsBestTotal()
    {
        UserStage stage = Load<UserStage>(LoadStageScene.Name);
        stage.inputField!.text = "#SECTION,900,#ENDSECTIONshort";
        stage.LoadButton();
        _host.Frames(2);
        // Entries of placed keep the order of the statements: 0 is the start gate, 1 the piece
        // 900, 2 the end gate. A gate's Section sits on its first child.
        Section start = stage.placed[0].transform.GetChild(0).GetComponent<Section>()!;
        Assert.Same(stage.laptext, Section.laptext);
        // Drive the car through both gates.
        Carmain car = Car();
        _host.Run(3.2f);
        var body = car.rb!;
        foreach (GameObject gate in new[] { stage.placed[0], stage.placed[2] })
        {
            // For an unturned gate at the origin the car is put at (0, 0.6, -2) with velocity (0,
            // 0, 10), so it meets the gate about 0.2 s into the one second run.
            body.position = gate.transform.position + Vector3.UnitY * 0.6f - Vector3.Transform(Vector3.UnitZ, gate.transform.rotation) * 2f;
            body.velocity = Vector3.Transform(Vector3.UnitZ, gate.transform.rotation) * 10f;
            _host.Run(1f);
        }
        Assert.True(ProgressStore.HasKey("short"), "the end gate stores the stage's best total");
        Assert.True(ProgressStore.GetFloat("short") > 0f);
        Assert.Contains("  ", stage.laptext!.text);
        Assert.False(start.start);
    }

    /// <summary>Puts a car just before a gate of the stage, running through it, and runs a second.</summary>
    private void DriveThrough(Carmain car, GameObject gate)
    {
        // Turning a unit vector keeps its length, so the 2 and the 10 below stay a distance and a
        // speed whichever way the gate faces.
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, gate.transform.rotation);
        car.rb!.position = gate.transform.position + Vector3.UnitY * 0.6f - ahead * 2f;
        car.rb.velocity = ahead * 10f;
        _host.Run(1f);
    }

    [Fact]
    public void InAVsStageTheGatesTimeThePlayerAndNotTheRival()
    {
        UserStage stage = Load<UserStage>(LoadStageScene.Name);
        stage.inputField!.text = "#VS 0,#SECTION,900,#ENDSECTIONduel";
        stage.LoadButton();
        _host.Run(3.2f);
        GameObject start = stage.placed[0], end = stage.placed[2];
        Carmain rival = stage.strtctrl!.atc!.cm!;

        // The rival alone through both gates: no section runs, no record, and the end gate still counts.
        foreach (GameObject gate in new[] { start, end }) DriveThrough(rival, gate);
        // The rival goes first because the player's pass takes the Section off the end gate;
        // finding it still there below proves the rival did not use it up.
        Assert.False(start.transform.GetChild(0).GetComponent<Section>()!.start);
        Assert.Equal(0, Section.l);
        Assert.False(ProgressStore.HasKey("duel"));
        Assert.NotNull(end.transform.GetChild(0).GetComponent<Section>());

        foreach (GameObject gate in new[] { start, end }) DriveThrough(Car(), gate);
        // The start gate is met about 0.2 s into the first run and the end gate about 0.2 s into
        // the second, so the total is near 1 s and clears 0.5.
        Assert.True(ProgressStore.GetFloat("duel") > 0.5f, "the player's total is the record");
        Assert.Null(end.transform.GetChild(0).GetComponent<Section>());
    }

    [Fact]
    public void TheRealPassesShowTheirRecordsAndClearThem()
    {
        // Stored before the scene loads, so that the label can show it: 83.25 s is 1 min 23.250 s.
        // A pass without a record shows dashes.
        ProgressStore.SetFloat(RealRarevScene.KirisameRecord, 83.25f);
        RealRarev stage = Load<RealRarev>(RealRarevScene.Name);
        Assert.Equal("01:23.250\n", stage.ssc[0].timelabel!.text);
        Assert.Equal("--:--:---", stage.ssc[1].timelabel!.text);

        stage.ResetRecord();
        Assert.False(ProgressStore.HasKey(RealRarevScene.KirisameRecord));
        // Clearing removes the stored key only; the label keeps the old time until the scene is
        // loaded again.
        Assert.Equal("01:23.250\n", stage.ssc[0].timelabel!.text);
        stage = Load<RealRarev>(RealRarevScene.Name);
        Assert.Equal("--:--:---", stage.ssc[0].timelabel!.text);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    [InlineData(4, -1)]
    public void TheTimeOfDayFrameLiesOverTheChosenButton(int time, int button)
    {
        ProgressStore.SetInt(StoreKeys.TimeOfDay, time);
        RealRarev stage = Load<RealRarev>(RealRarevScene.Name);
        Button[] b = { stage.b1!, stage.b2!, stage.b3! };
        float x = stage.waku!.rectTransform.anchoredPosition.X;
        // Rain and fog leave the frame where the scene put it, over the first button.
        Assert.Equal(b[Math.Max(0, button)].rectTransform.anchoredPosition.X, x);
        stage.TimeWaku(2);
        Assert.Equal(b[2].rectTransform.anchoredPosition.X, stage.waku.rectTransform.anchoredPosition.X);
    }

    [Theory]
    [InlineData(1, RealRarevScene.KirisameRecord)]
    [InlineData(2, RealRarevScene.TsukimiRecord)]
    public void EachPassBuildsItsCourseWithItsSceneryAndStarts(int pass, string record)
    {
        RealRarev stage = Load<RealRarev>(RealRarevScene.Name);
        if (pass == 1) stage.Haruna();
        else stage.Akagi();
        Assert.False(stage.err, stage.LastError);
        Assert.True(stage.roadnum > 50);
        Assert.True(stage.strtctrl!.enabled);
        Assert.False(stage.lcanvas!.activeSelf);
        // Pieces without a gate map to null and are passed over, which leaves the last gate of the
        // course. Last throws when there is none.
        Section last = stage.placed.Select(p => p.transform.childCount > 0 ? p.transform.GetChild(0).GetComponent<Section>() : null).Last(s => s is not null)!;
        Assert.True(last.end);
        Assert.Equal(record, last.stagename);
        _host.Frames(2);
        Assert.NotNull(GameObject.Find("scenery-" + record));
        Assert.NotNull(GameObject.Find("course-end"));
    }

    [Fact]
    public void APackedTextThatDoesNotBuildStaysOnTheSelectionScreen()
    {
        RealRarev stage = Load<RealRarev>(RealRarevScene.Name);
        // Swapped in after loading, so Haruna reads this text: 000 can be laid and #nothing is
        // refused.
        stage.haruna = new TextAsset("broken", "000,#nothing");
        stage.Haruna();
        Assert.True(stage.err);
        Assert.True(stage.lcanvas!.activeSelf);
        Assert.False(stage.strtctrl!.enabled);
        Assert.Contains(Log.RecentLines(), l => l.Contains("stage data err"));
    }
}
