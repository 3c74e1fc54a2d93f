using Pelvane.Realtime;
using Pelvane.Store;

namespace Pelvane.Multiplayer;

/// <summary>
/// The name other players see: the typed name, two spaces, "Lv" and the level of the chosen car ("a  Lv7").
/// Never empty, thanks to the suffix.
/// </summary>
public static class NickName
{
    public const string LevelMark = "  Lv";

    /// <summary>The longest typed name, leaving room for the level within the room's nick-name limit.</summary>
    public const int MaxTypedChars = RoomLimits.MaxNickChars - 10;

    public static string For(string? typed) => (typed ?? "") + LevelMark + ChosenCarLevel();

    /// <summary>The level of the chosen car ("carlev" followed by the "dcar" number).</summary>
    public static int ChosenCarLevel() => ProgressStore.GetInt(StoreKeys.CarLevel(ProgressStore.GetInt(StoreKeys.ChosenCar)));
}
