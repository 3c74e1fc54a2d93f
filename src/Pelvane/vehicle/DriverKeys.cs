namespace Pelvane.Vehicle;

/// <summary>Which of the keys and game controllers the player's driver input reads.</summary>
public enum DriverKeys
{
    /// <summary>One player: every driving key (arrows and W A S D) and every controller.</summary>
    All,

    /// <summary>The first of two players at one keyboard: the arrow keys and the first controller only.</summary>
    FirstOfTwo,

    /// <summary>The second of two players: W A S D (and R) and the second controller.</summary>
    SecondOfTwo,
}
