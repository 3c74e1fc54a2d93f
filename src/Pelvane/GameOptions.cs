namespace Pelvane;

/// <summary>Switches of this run of the program, set from the command line.</summary>
public static class GameOptions
{
    /// <summary>The player's car is driven by the scripted driver (demos, benchmarks).</summary>
    public static bool AutoDrive { get; set; }

    /// <summary>Bloom and other heavy effects are off (also the "lightmode" option).</summary>
    public static bool LightGraphics { get; set; }
}
