namespace Pelvane.Vehicle;

/// <summary>Where a driving scene's pause menu stands.</summary>
public enum PauseState
{
    /// <summary>The run goes on (time scale 1).</summary>
    Running,

    /// <summary>Frozen with the pause menu shown.</summary>
    Paused,

    /// <summary>Frozen, the menu and the driving screen hidden, the orbit camera turning around the car.</summary>
    Photo,
}
