namespace Pelvane.Scenes.Driving;

/// <summary>Where a driving scene's time of day and weather come from.</summary>
public enum SceneTime
{
    /// <summary>The player's stored choice, applied by the weather controller on "Start".</summary>
    PlayersChoice,

    /// <summary>Clear daylight whatever was chosen for races (the test drive, the stage-making view).</summary>
    AlwaysDay,

    /// <summary>The online rooms' time of day, "on_time", set from the server's clock.</summary>
    Online,
}
