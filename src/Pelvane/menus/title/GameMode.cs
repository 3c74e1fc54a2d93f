namespace Pelvane.Menus;

/// <summary>The modes of the play menu, as the title's <c>game</c> holds them, and the scene each loads.</summary>
public enum GameMode
{
    Main = 0,
    Free = 1,
    Vs = 2,
    HillClimb = 3,
    LoadStage = 4,
    VsClimb = 5,
}

public static class GameModes
{
    /// <summary>The scene of a mode, or null for a value that is no mode (nothing is loaded then).</summary>
    public static string? SceneOf(int game) => (GameMode)game switch
    {
        GameMode.Main => "main",
        GameMode.Free => "free",
        GameMode.Vs => "vs",
        GameMode.HillClimb => "hillclimb",
        GameMode.LoadStage => "loadstage",
        GameMode.VsClimb => "vsclimb",
        _ => null,
    };
}
