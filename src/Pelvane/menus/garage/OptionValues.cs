using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>The options' number rules.</summary>
public static class OptionValues
{
    /// <summary>Cuts a slider's value down to one decimal: 1.27 → 1.2, 0.95 → 0.9.</summary>
    public static float OneDecimal(float value) => (int)(value * 10f) / 10f;

    /// <summary>The gem-video switch: exactly "0" turns the gem button to the rewarded advertisement.</summary>
    public static bool IsRewardedAdMode(string body) => body == "0";

    /// <summary>The graphics choices in the order the options panel cycles through them.</summary>
    public static readonly GraphicsQuality[] GraphicsChoices = [GraphicsQuality.Auto, GraphicsQuality.Low, GraphicsQuality.Medium, GraphicsQuality.High];

    /// <summary>The graphics quality for this run from the command line, over the stored one; null uses the stored one.</summary>
    public static GraphicsQuality? GraphicsForThisRun { get; set; }

    /// <summary>A stored graphics value as a quality: anything unknown is Auto.</summary>
    public static GraphicsQuality GraphicsOf(int stored) =>
        Enum.IsDefined((GraphicsQuality)stored) ? (GraphicsQuality)stored : GraphicsQuality.Auto;

    /// <summary>The stored choice, as the options panel shows it.</summary>
    public static GraphicsQuality StoredGraphics() => GraphicsOf(ProgressStore.GetInt(StoreKeys.GraphicsQuality));

    /// <summary>What a scene starting now draws at: the command line's choice, else the stored one.</summary>
    public static GraphicsQuality GraphicsNow() => GraphicsForThisRun ?? StoredGraphics();

    /// <summary>The name of a graphics choice in the player's language.</summary>
    public static string GraphicsName(GraphicsQuality q) => q switch
    {
        GraphicsQuality.Low => Language.Pick("低", "Low"),
        GraphicsQuality.Medium => Language.Pick("中", "Medium"),
        GraphicsQuality.High => Language.Pick("高", "High"),
        _ => Language.Pick("自動", "Auto"),
    };
}
