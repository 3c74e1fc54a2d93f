namespace Pelvane.Menus;

/// <summary>The options' number rules.</summary>
public static class OptionValues
{
    /// <summary>Cuts a slider's value down to one decimal: 1.27 → 1.2, 0.95 → 0.9.</summary>
    public static float OneDecimal(float value) => (int)(value * 10f) / 10f;

    /// <summary>The gem-video switch: exactly "0" turns the gem button to the rewarded advertisement.</summary>
    public static bool IsRewardedAdMode(string body) => body == "0";
}
