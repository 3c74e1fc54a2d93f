namespace Pelvane.Scenes;

/// <summary>
/// The names of the scenes other scenes load. Stored progress, stage texts and peers never see these, but every
/// scene that leads somewhere names its way onward through here.
/// </summary>
public static class SceneNames
{
    /// <summary>The boot scene: starts the services and waits for the first key or click.</summary>
    public const string Top = "top";

    public const string Title = "title";
    public const string Garage = "garage";
    public const string Double = "double";
    public const string Event = "EventScene";
    public const string Account = "Loginsignin";
    public const string LogOut = "LogOut";
    public const string Lobby = "lobby";
    public const string Room = "room";
}
