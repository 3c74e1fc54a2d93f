using Pelvane.Store;

namespace Pelvane.Services;

/// <summary>
/// How a submitting scene's scores are built, shown and ranked: the kind, the order and the display format handed
/// to every score built. The presets are the game's three boards; every board ranks numbers, higher first.
/// </summary>
public sealed class ScoreTypeSetting
{
    public ScoreType Type = ScoreType.Number;
    public ScoreOrder Order = ScoreOrder.OrderByDescending;
    public string CustomFormat = "";

    /// <summary>Board 0: seconds driven before the clock ran out ("1,234秒", "1,234 s").</summary>
    public static ScoreTypeSetting DrivingTime() => new() { CustomFormat = Language.Japanese ? "#,0'秒'" : "#,0' s'" };

    /// <summary>Board 1: the highest car level ("Lv.12").</summary>
    public static ScoreTypeSetting Level() => new() { CustomFormat = "'Lv.'0" };

    /// <summary>Board 2: the event's running total ("1,234 pt").</summary>
    public static ScoreTypeSetting EventPoints() => new() { CustomFormat = "#,0' pt'" };

    /// <summary>The preset of board <paramref name="rankingname"/> (0, 1, anything else the event board).</summary>
    public static ScoreTypeSetting ForBoard(int rankingname) => rankingname switch
    {
        0 => DrivingTime(),
        1 => Level(),
        _ => EventPoints(),
    };
}
