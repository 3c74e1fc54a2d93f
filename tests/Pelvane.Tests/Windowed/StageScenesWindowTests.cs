using System.Numerics;
using Pelvane.Courses;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Pelvane.Testing;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Xunit;

namespace Pelvane.Tests.Windowed;

public class StageScenesWindowTests
{
    /// <summary>What a race on a laid stage showed: the countdown labels in turn and the car's speed at the end.</summary>
    private sealed class Race
    {
        public readonly List<string> Countdown = new();
        public float Speed;

        public void Watch()
        {
            string label = GameObject.Find("Start")?.GetComponent<StartCtrl>()?.count?.text ?? "";
            if (label.Length > 0 && (Countdown.Count == 0 || Countdown[^1] != label)) Countdown.Add(label);
            Speed = GameWindow.Car().speed;
        }

        public void RanFromGo()
        {
            Assert.Equal(new[] { "3", "2", "1", "GO" }, Countdown);
            Assert.True(Speed > 3f, $"after GO with the throttle held the car goes {Speed:F2} m/s");
        }
    }

    /// <summary>
    /// The stage loader as a player uses it: Clear empties the field, a click on it and typing writes a stage of
    /// three pieces, Load lays exactly those, hides the loader and starts the countdown; the held throttle drives
    /// off at GO.
    /// </summary>
    [WindowFact]
    public void TheStageLoaderLaysWhatThePlayerTyped()
    {
        var shot = new WindowShot("loadstage");
        const string typed = "000,010,001";
        var race = new Race();
        string field = "";
        GameWindow.Run("loadstage", 170, shot, frame =>
        {
            UserStage stage = EngineObject.FindObjectOfType<UserStage>()!;
            switch (frame)
            {
                case 3: Pointer.Click(GameWindow.Button("Clear")); break;
                case 6: Pointer.Click(stage.inputField!.gameObject); break;
                case 9: InjectedDevices.Type(typed); break;
                case 12:
                    field = stage.inputField!.text;
                    Pointer.Click(GameWindow.Button("Load"));
                    break;
                case 15: InjectedDevices.KeyDown(KeyboardKey.Up); break;
            }
            if (frame > 15) race.Watch();
        }, frameSeconds: 1f / 30f);

        shot.Verify(() =>
        {
            UserStage stage = EngineObject.FindObjectOfType<UserStage>()!;
            Assert.Equal(typed, field);
            Assert.False(stage.err, stage.LastError);
            Assert.Equal(3, stage.roadnum);
            Assert.False(stage.lcanvas!.activeSelf, "the loader still covers the screen");
            race.RanFromGo();
            shot.Picture().ShowsAPicture(200, 15f);
        });
    }

    /// <summary>
    /// Stage texts that once threw out of the physics step and closed the game, typed into the stage loader one after
    /// the other: each shows its syntax error at the bad statement, Reset brings the loader back, and the scene runs
    /// on to the last frame with no exception out of any frame.
    /// </summary>
    [WindowFact]
    public void CrashingStageTextsShowTheirErrorAndTheGameGoesOn()
    {
        var shot = new WindowShot("loadstage-faults");
        string[] texts = { "#SCALE1e38,000", "#POFSY3e38,#POFSY3e38,000", "#SCALE0,000,100" };
        string[] bad = { "#SCALE1e38", "#POFSY3e38", "#SCALE0" };
        const int Each = 40;
        var shown = new List<(string field, string button, string scene)>();
        int lastFrame = 0;
        GameWindow.Run("loadstage", texts.Length * Each + 10, shot, frame =>
        {
            lastFrame = frame;
            int i = (frame - 1) / Each, at = (frame - 1) % Each;
            if (i >= texts.Length) return;
            UserStage stage = EngineObject.FindObjectOfType<UserStage>()!;
            switch (at)
            {
                case 2: Pointer.Click(GameWindow.Button("Clear")); break;
                case 5: Pointer.Click(stage.inputField!.gameObject); break;
                case 8: InjectedDevices.Type(texts[i]); break;
                case 11: Pointer.Click(GameWindow.Button("Load")); break;
                case 30:
                    shown.Add((stage.inputField!.text, stage.buttontext!.text, SceneManager.GetActiveScene().name));
                    // The last error stays on screen for the picture.
                    if (i < texts.Length - 1) Pointer.Click(GameWindow.Button(UserStage.ResetCaption));
                    break;
            }
        }, frameSeconds: 1f / 30f);

        shot.Verify(() =>
        {
            Assert.Equal(texts.Length * Each + 10, lastFrame);
            Assert.Equal(texts.Length, shown.Count);
            for (int i = 0; i < texts.Length; i++)
            {
                Assert.Equal(UserStage.ErrorText(1, bad[i]), shown[i].field);
                Assert.Equal((UserStage.ResetCaption, "loadstage"), (shown[i].button, shown[i].scene));
            }
            UserStage stage = EngineObject.FindObjectOfType<UserStage>()!;
            Assert.True(stage.err);
            Assert.True(stage.lcanvas!.activeInHierarchy, "the loader shows the error");
            shot.Picture().ShowsAPicture(200, 15f);
        });
    }

    /// <summary>The pass selection: DRIVE on the first pass lays it, shows its name as the title and starts the race.</summary>
    [WindowFact]
    public void TheFirstRealPassIsDrivable()
    {
        var shot = new WindowShot("RealRarev");
        var race = new Race();
        GameWindow.Run("RealRarev", 170, shot, frame =>
        {
            if (frame == 3) Pointer.Click(GameWindow.Button("DRIVE"));
            if (frame == 6) InjectedDevices.KeyDown(KeyboardKey.Up);
            if (frame > 6) race.Watch();
        }, frameSeconds: 1f / 30f);

        shot.Verify(() =>
        {
            RealRarev stage = EngineObject.FindObjectOfType<RealRarev>()!;
            Assert.False(stage.err, stage.LastError);
            Assert.True(stage.roadnum > 10, $"the pass has {stage.roadnum} pieces");
            race.RanFromGo();
            shot.Picture().ShowsAPicture(200, 15f);
        });
    }

    /// <summary>The stage tools: "▲ 10m" lifts the flying camera ten metres; W held flies it forward.</summary>
    [WindowFact]
    public void TheStageToolsFlyTheCamera()
    {
        var shot = new WindowShot("gasaki_make");
        Vector3 start = default, lifted = default, flown = default, forward = default;
        GameWindow.Run("gasaki_make", 60, shot, frame =>
        {
            Transform eye = Camera.main!.transform;
            switch (frame)
            {
                case 3:
                    start = eye.position;
                    Pointer.Click(GameWindow.Button("▲ 10m"));
                    break;
                case 8:
                    lifted = eye.position;
                    forward = eye.forward;
                    InjectedDevices.MoveMouse(new Vector2(640f, 360f));
                    InjectedDevices.KeyDown(KeyboardKey.W);
                    break;
                case 38:
                    InjectedDevices.KeyUp(KeyboardKey.W);
                    flown = eye.position;
                    break;
            }
        }, frameSeconds: 1f / 30f);

        shot.Verify(() =>
        {
            Assert.Equal(10f, lifted.Y - start.Y, 2);
            float ahead = Vector3.Dot(flown - lifted, forward);
            Assert.True(ahead > 2f, $"a second of W flew the camera {ahead:F1} m forward");
            shot.Picture().ShowsAPicture(200, 15f);
        });
    }
}
