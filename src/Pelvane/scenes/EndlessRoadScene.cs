using Pelvane.Scenes.Driving;

namespace Pelvane.Scenes;

/// <summary>
/// The scenes of the endless road: "main" (downhill against the clock, ranked), "free" (downhill, no clock),
/// "hillclimb" (uphill, no clock), "vs" (a downhill battle against the computer car) and "vsclimb" (the same
/// uphill). Each is the road generator with the race the builder puts on it.
/// </summary>
public static class EndlessRoadScene
{
    public static readonly RaceSetup Main = new()
    {
        Scene = "main",
        Course = EndlessCourse.Downhill,
        Clock = RaceClock.Countdown,
        Ranked = true,
        Title = new Caption("タイムアタック", "TIME ATTACK"),
    };

    public static readonly RaceSetup FreeRun = new()
    {
        Scene = "free",
        Course = EndlessCourse.Downhill,
        Clock = RaceClock.Open,
        Title = new Caption("フリー走行", "FREE RUN"),
    };

    public static readonly RaceSetup HillClimb = new()
    {
        Scene = "hillclimb",
        Course = EndlessCourse.Uphill,
        Clock = RaceClock.Open,
        Title = new Caption("ヒルクライム", "HILL CLIMB"),
    };

    public static readonly RaceSetup Vs = new()
    {
        Scene = "vs",
        Course = EndlessCourse.Downhill,
        Clock = RaceClock.Countdown,
        Rival = RivalRule.Always,
        Title = new Caption("バトル", "BATTLE"),
    };

    public static readonly RaceSetup VsClimb = new()
    {
        Scene = "vsclimb",
        Course = EndlessCourse.Uphill,
        Clock = RaceClock.Countdown,
        Rival = RivalRule.Always,
        Title = new Caption("バトル ヒルクライム", "BATTLE · HILL CLIMB"),
    };

    public static readonly RaceSetup[] All = { Main, FreeRun, HillClimb, Vs, VsClimb };
}
