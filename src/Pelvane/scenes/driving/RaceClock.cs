namespace Pelvane.Scenes.Driving;

/// <summary>What times a driving scene's run.</summary>
public enum RaceClock
{
    /// <summary>No run at all: free driving, nothing counted (the test drive).</summary>
    None,

    /// <summary>The run clock counts down from 40 and checkpoints add time; time left and total on screen.</summary>
    Countdown,

    /// <summary>No time limit; the total of seconds driven on screen.</summary>
    Open,

    /// <summary>The stage's section gates time the race; no run clock on screen.</summary>
    Sections,
}
