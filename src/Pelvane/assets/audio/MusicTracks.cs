namespace Pelvane.Assets;

/// <summary>The game's music: a title theme and two loops for driving, all synthesised in <see cref="SoundBank"/>.</summary>
public static class MusicTracks
{
    /// <summary>The title and the menus: unhurried electric piano, bells and a soft lead.</summary>
    public static readonly MusicTrack Title = new("MenuMusic", () => SoundBank.MenuMusic);

    /// <summary>Driving: four-on-the-floor in A minor.</summary>
    public static readonly MusicTrack Drive = new("DriveMusic", () => SoundBank.DriveMusic);

    /// <summary>Driving late: slow, swung and mellow in D minor.</summary>
    public static readonly MusicTrack Night = new("NightMusic", () => SoundBank.NightMusic);

    /// <summary>What a driving scene draws its music from.</summary>
    public static MusicTrack[] Driving => new[] { Drive, Night };
}
