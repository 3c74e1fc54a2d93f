namespace Pelvane.Scenes.Driving;

/// <summary>
/// The description of one driving scene, all the builder needs: the course, what times the run, whether a rival
/// races, whether the run is ranked, the title on screen, the time of day and how many play.
/// </summary>
public sealed class RaceSetup
{
    /// <summary>The scene's registered name.</summary>
    public required string Scene { get; init; }

    public required ICourse Course { get; init; }

    public RaceClock Clock { get; init; } = RaceClock.None;

    public RivalRule Rival { get; init; } = RivalRule.None;

    /// <summary>The run's seconds go to ranking board 0 at time-up.</summary>
    public bool Ranked { get; init; }

    /// <summary>The mode's or the stage's name, top left.</summary>
    public Caption Title { get; init; } = Caption.None;

    public SceneTime Time { get; init; } = SceneTime.PlayersChoice;

    /// <summary>One player, or two sharing the window: each with a car and a chase camera in a half of it.</summary>
    public PlayerCount Players { get; init; } = PlayerCount.One;

    /// <summary>An event run: 180 s on the clock, and time-up only shows "Time Up" (the event decides the rest).</summary>
    public bool Event { get; init; }
}
