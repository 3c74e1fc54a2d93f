namespace Pelvane.Menus;

/// <summary>
/// The texts of the reminder notification the boot scene schedules, drawn at random: seven equal draws on a
/// Japanese system (three of them the same line), four on any other.
/// </summary>
public static class ReminderTexts
{
    /// <summary>The far reminder on a Japanese system, 17 days away.</summary>
    public const string FarJapanese = "他のゲームを楽しくやれよ.. 俺にかまうな...!";

    public static string Draw(bool japaneseSystem, Random dice)
    {
        if (japaneseSystem)
        {
            return dice.Next(7) switch
            {
                1 => "ガソリン飲んでみる？",
                2 => "No Rarev No Life",
                3 => "峠は楽しいよ!",
                4 => "仕掛けるのはこの先だ!",
                _ => "峠が俺を呼んでいる...",
            };
        }
        return dice.Next(4) switch
        {
            1 => "No Rarev No Life",
            2 => "Drift!",
            _ => "Don't you wanna step on the gas?",
        };
    }
}
