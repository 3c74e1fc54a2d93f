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
    /// <summary>
    /// Longest wait for a file's text. A regular file or a device answers at once; a named pipe that nobody writes to
    /// would hold the checker for ever (opening it blocks until a writer comes), so after this it answers instead.
    /// </summary>
    public static readonly TimeSpan ReadTime = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Checks the stage text in <paramref name="path"/>; 0 when it builds, 1 when it does not or cannot be read.
    /// Any kind of file is read (a regular file, a device, a pipe, so a text can come from another program), but
    /// only up to the longest stage text the game takes, <see cref="StageText.MaxLength"/> characters, and only for
    /// <paramref name="readTime"/> (<see cref="ReadTime"/> unless given).
    /// </summary>
    public static int Run(string path, TextWriter output, TextWriter errors, TimeSpan? readTime = null)
    {
        if (Directory.Exists(path))
        {
            errors.WriteLine($"check-stage: {path} is a folder, not a stage text");
            return 1;
        }
        if (!File.Exists(path))
        {
            errors.WriteLine($"check-stage: no file {path}");
            return 1;
        }
        TimeSpan wait = readTime ?? ReadTime;
        StageFileRead read = StageFileRead.Start(path);
        if (!read.Done.Wait(wait))
        {
            errors.WriteLine($"check-stage: nothing came from {path} within {wait.TotalSeconds:0.#} s (a pipe that nobody writes to?)");
            return 1;
        }
        if (read.Problem is { } problem)
        {
            errors.WriteLine($"check-stage: cannot read {path}: {problem}");
            return 1;
        }
        if (read.Text is not { } text)
        {
            errors.WriteLine($"check-stage: {path} is longer than {StageText.MaxLength} characters, the most a stage text may have");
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
