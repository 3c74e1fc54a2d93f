using Pelvane.Courses.Stages;
using Pelvane.Engine;

namespace Pelvane.Tests.Support;

/// <summary>
/// Lays a stage text as the checker does, then runs a few frames so its shapes reach the physics world: the error
/// lines logged meanwhile tell whether anything the text laid was refused there.
/// </summary>
public static class StageSteps
{
    public static string[] ErrorsWhenLaidAndStepped(string text)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost();
        UserStage stage = StageChecker.Build();
        host.Frame();
        Log.ClearRecent();
        stage.data = StageText.Split(text);
        stage.SetRoad();
        host.Frames(3);
        return Log.RecentLines().Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
    }
}
