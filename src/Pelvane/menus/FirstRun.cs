using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// The starting values the title stores on a first run, each only when its key is absent: coins, the first car,
/// music, effect texts and, on the first title entry of a run, the options and counters.
/// </summary>
public static class FirstRun
{
    /// <summary>Keys stored on every title entry when absent.</summary>
    public static void StoreTitleDefaults()
    {
        SetIfAbsent(StoreKeys.Money, 2000);
        SetIfAbsent(StoreKeys.ChosenCar, 0);
        SetIfAbsent(StoreKeys.OwnedCars, 1);
        SetIfAbsent(StoreKeys.Bgm, 1);
        SetIfAbsent(StoreKeys.EffectText, 0);
    }

    /// <summary>Keys stored on the first title entry of a run when absent, in the title's order.</summary>
    public static void StoreOptionDefaults()
    {
        SetIfAbsent(StoreKeys.TiltSteering, 0);
        SetIfAbsent(StoreKeys.TiltLevel, 1.2f);
        SetIfAbsent(StoreKeys.CpuStrength, 0.8f);
        SetIfAbsent(StoreKeys.TimeOfDay, 2);
        SetIfAbsent(StoreKeys.Mirror, 1);
        SetIfAbsent(StoreKeys.SoundVolume, 0.5f);
        SetIfAbsent(StoreKeys.AdBlock, 0);
        SetIfAbsent(StoreKeys.Gem, 0);
        SetIfAbsent(StoreKeys.RedBlue, 0);
    }

    /// <summary>
    /// On a machine without a touch screen the keyboard and game controllers drive from the first start.
    /// </summary>
    public static void StoreDesktopControls(bool hasTouchScreen)
    {
        if (!hasTouchScreen && !ProgressStore.HasKey(StoreKeys.Controller)) ProgressStore.SetInt(StoreKeys.Controller, 1);
    }

    private static void SetIfAbsent(string key, int value)
    {
        if (!ProgressStore.HasKey(key)) ProgressStore.SetInt(key, value);
    }

    private static void SetIfAbsent(string key, float value)
    {
        if (!ProgressStore.HasKey(key)) ProgressStore.SetFloat(key, value);
    }
}
