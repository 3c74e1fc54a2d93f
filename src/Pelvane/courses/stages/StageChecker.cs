using System.Numerics;
using Pelvane.Assets.Scenery;
using Pelvane.Courses.Kit;
using Pelvane.Engine;

namespace Pelvane.Courses.Stages;

/// <summary>
/// The stage checker for stage authors: lays a stage text without a window, exactly as the stage loader would,
/// and answers "ok: N objects" (the objects that moved the cursor) or the game's own error message and the first bad
/// statement (without the in-game hint to press Reset). Stage models are not fetched: an "#OBJ" statement is read, not loaded.
/// </summary>
public static class StageChecker
{
    /// <summary>Largest stage file read, in bytes: far beyond any course, small enough to read in a moment.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Checks the stage text in <paramref name="path"/>; 0 when it builds, 1 when it does not or cannot be read.</summary>
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                errors.WriteLine($"check-stage: no file {path}");
                return 1;
            }
            if (info.Length > MaxFileBytes)
            {
                errors.WriteLine($"check-stage: {path} is larger than {MaxFileBytes / (1024 * 1024)} MB; a stage text is far smaller");
                return 1;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            errors.WriteLine($"check-stage: cannot read {path}: {e.Message}");
            return 1;
        }
        (bool ok, string answer) = Check(text);
        output.WriteLine(answer);
        return ok ? 0 : 1;
    }

    /// <summary>Lays <paramref name="text"/> in a fresh headless world; the answer line and whether it built.</summary>
    public static (bool ok, string answer) Check(string text)
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var host = new HeadlessHost();
            UserStage stage = Build();
            host.Frame();
            stage.data = StageText.Split(text);
            stage.SetRoad();
            // The error as the game words it, without the game's "press Reset" (there is no button here).
            return stage.err ? (false, stage.LastProblem ?? "") : (true, $"ok: {stage.roadnum} objects");
        }
        finally
        {
            Log.ToConsole = console;
        }
    }

    /// <summary>What a stage statement may touch: the stage with the kit, a main camera, the weather and a race start.</summary>
    public static UserStage Build()
    {
        var sunObject = new GameObject("sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        camObject.AddComponent<Camera>();
        camObject.AddComponent<Bloom>();

        var start = new GameObject("Start");
        var ctrl = start.AddComponent<StartCtrl>();
        ctrl.enabled = false;
        var weather = start.AddComponent<TimeSeteer>();
        weather.light = sun;
        weather.rainobj = RainEffect.Template;

        var stageObject = new GameObject("stage");
        stageObject.transform.SetPositionAndRotation(new Vector3(0f, 600f, 0f), RoadFrame.Cursor(0f));
        var stage = stageObject.AddComponent<UserStage>();
        Wire(stage);
        stage.strtctrl = ctrl;
        stage.timeSeteer = weather;
        return stage;
    }

    /// <summary>Hands a stage controller the road-piece kit and its other templates.</summary>
    public static void Wire(UserStage stage)
    {
        stage.Road = RoadKit.ScriptPieces();
        stage.Checkpoint = KitObjects.Checkpoint;
        stage.Target = KitObjects.Target;
        stage.cone = KitObjects.Cone;
        stage.section = KitObjects.SectionGate;
        stage.stop = KitObjects.Stop;
        stage.streetlamp = KitObjects.StreetLamp;
        stage.rainobj = RainEffect.Template;
    }
}
