namespace Pelvane.Scenes.Driving;

/// <summary>How many players drive in a driving scene.</summary>
public enum PlayerCount
{
    One,

    /// <summary>Two at one keyboard (or with two controllers), the window split between their chase cameras.</summary>
    Two,
}
