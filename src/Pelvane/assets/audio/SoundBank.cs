using Pelvane.Engine;

namespace Pelvane.Assets;

/// <summary>
/// Every sound of the game, synthesised here in code: 48 kHz mono clips made on first use and kept.
/// <see cref="Motor"/>, <see cref="Squeal"/> and the three music loops (<see cref="MenuMusic"/>, <see cref="DriveMusic"/>,
/// <see cref="NightMusic"/>) loop seamlessly;
/// the rest are one-shots. <see cref="WarmUp"/> makes them all at once (in parallel) ahead of need.
/// </summary>
public static class SoundBank
{
    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    private static readonly Lazy<AudioClip> MotorClip = Add("Motor", EngineSounds.Motor);
    private static readonly Lazy<AudioClip> SquealClip = Add("Squeal", EngineSounds.Squeal);
    private static readonly Lazy<AudioClip> TurboBlowOffClip = Add("TurboBlowOff", EngineSounds.TurboBlowOff);
    private static readonly Lazy<AudioClip> CountBeepClip = Add("CountBeep", Cues.CountBeep);
    private static readonly Lazy<AudioClip> GoBeepClip = Add("GoBeep", Cues.GoBeep);
    private static readonly Lazy<AudioClip> BuzzClip = Add("Buzz", Cues.Buzz);
    private static readonly Lazy<AudioClip> CheckpointClip = Add("Checkpoint", Cues.Checkpoint);
    private static readonly Lazy<AudioClip> CoinClip = Add("Coin", Cues.Coin);
    private static readonly Lazy<AudioClip> CrashClip = Add("Crash", Cues.Crash);
    private static readonly Lazy<AudioClip> DriftScoreClip = Add("DriftScore", Cues.DriftScore);
    private static readonly Lazy<AudioClip> UiClickClip = Add("UiClick", Cues.UiClick);
    private static readonly Lazy<AudioClip> UiBackClip = Add("UiBack", Cues.UiBack);
    private static readonly Lazy<AudioClip> FanfareClip = Add("Fanfare", Cues.Fanfare);
    private static readonly Lazy<AudioClip> MenuMusicClip = Add("MenuMusic", Assets.MenuMusic.Render);
    private static readonly Lazy<AudioClip> DriveMusicClip = Add("DriveMusic", Assets.DriveMusic.Render);
    private static readonly Lazy<AudioClip> NightMusicClip = Add("NightMusic", Assets.NightMusic.Render);

    /// <summary>The motor at about 1800 rpm, looped; play it at pitch 0.5 (idle) to 3 (high revs).</summary>
    public static AudioClip Motor => MotorClip.Value;

    /// <summary>Tyre squeal, looped.</summary>
    public static AudioClip Squeal => SquealClip.Value;

    /// <summary>The turbo's blow-off "pssh" when the throttle closes.</summary>
    public static AudioClip TurboBlowOff => TurboBlowOffClip.Value;

    /// <summary>Each of the three counts before a start.</summary>
    public static AudioClip CountBeep => CountBeepClip.Value;

    /// <summary>The start: higher and longer than the counts.</summary>
    public static AudioClip GoBeep => GoBeepClip.Value;

    /// <summary>Passing a section gate.</summary>
    public static AudioClip Buzz => BuzzClip.Value;

    /// <summary>Passing a checkpoint.</summary>
    public static AudioClip Checkpoint => CheckpointClip.Value;

    /// <summary>Picking up a coin.</summary>
    public static AudioClip Coin => CoinClip.Value;

    /// <summary>Hitting a wall.</summary>
    public static AudioClip Crash => CrashClip.Value;

    /// <summary>The drift score counting up.</summary>
    public static AudioClip DriftScore => DriftScoreClip.Value;

    /// <summary>A menu button.</summary>
    public static AudioClip UiClick => UiClickClip.Value;

    /// <summary>Back out of a menu.</summary>
    public static AudioClip UiBack => UiBackClip.Value;

    /// <summary>The result screen, or time up.</summary>
    public static AudioClip Fanfare => FanfareClip.Value;

    /// <summary>The menus' music, looped (28.8 s).</summary>
    public static AudioClip MenuMusic => MenuMusicClip.Value;

    /// <summary>The driving music, looped (30 s).</summary>
    public static AudioClip DriveMusic => DriveMusicClip.Value;

    /// <summary>The night music, looped (42.7 s).</summary>
    public static AudioClip NightMusic => NightMusicClip.Value;

    /// <summary>The names of all clips, for lookups by name.</summary>
    public static IReadOnlyCollection<string> Names => Clips.Keys;

    /// <summary>A clip by its name (as in <see cref="Names"/>), or null if there is none.</summary>
    public static AudioClip? Get(string name) => Clips.TryGetValue(name, out Lazy<AudioClip>? c) ? c.Value : null;

    /// <summary>Synthesises every clip now, on all cores; later lookups are free.</summary>
    public static void WarmUp() => Parallel.ForEach(Clips.Values, c => _ = c.Value);

    private static Lazy<AudioClip> Add(string name, Func<float[]> make)
    {
        var lazy = new Lazy<AudioClip>(() => AudioClip.Create(name, make(), 1, Dsp.Rate), LazyThreadSafetyMode.ExecutionAndPublication);
        Clips.Add(name, lazy);
        return lazy;
    }
}
