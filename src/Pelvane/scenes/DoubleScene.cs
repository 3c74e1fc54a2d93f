using Pelvane.Scenes.Driving;

namespace Pelvane.Scenes;

/// <summary>
/// "double": two players on one window, down the endless road from side by side on its two-lane grid. Each picks
/// a car, then 180 seconds decide: the car lower on the mountain when the time is up wins. By day, so neither
/// player's car gets the rain.
/// </summary>
public static class DoubleScene
{
    public static readonly RaceSetup Setup = new()
    {
        Scene = SceneNames.Double,
        Course = EndlessCourse.Downhill,
        Clock = RaceClock.None,
        Players = PlayerCount.Two,
        Title = new Caption("2人で対戦", "TWO PLAYERS"),
        Time = SceneTime.AlwaysDay,
    };
}
