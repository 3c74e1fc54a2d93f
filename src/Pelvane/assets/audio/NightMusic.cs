using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>
/// The night loop: a slow 90 beats a minute in D minor, sixteen bars of Dm9, Bbmaj9, Gm9, A7. A warm pad and soft
/// electric piano open it over a round bass; brushed drums and a mellow lead come in on the fifth bar, bells ripple
/// under the second phrase, and the last phrase comes home to D.
/// </summary>
internal static class NightMusic
{
    private static readonly float[][] Chords =
    {
        new[] { 53f, 57f, 60f, 64f },   // Dm9
        new[] { 50f, 53f, 57f, 60f },   // Bbmaj9
        new[] { 53f, 57f, 58f, 62f },   // Gm9
        new[] { 52f, 55f, 57f, 61f },   // A7
    };

    private static readonly float[] Roots = { 38f, 46f, 43f, 45f };

    // (beat within the four-bar phrase, length in beats, note)
    private static readonly (float at, float len, float note)[] Question =
    {
        (0f, 1.5f, 76), (1.5f, 0.5f, 77), (2f, 2f, 81),
        (4f, 1f, 79), (5f, 1f, 77), (6f, 2f, 74),
        (8f, 1.5f, 74), (9.5f, 0.5f, 77), (10f, 1f, 76), (11f, 1f, 74),
        (12f, 3f, 73), (15f, 1f, 69),
    };

    private static readonly (float at, float len, float note)[] Answer =
    {
        (0f, 1f, 81), (1f, 1f, 79), (2f, 1f, 77), (3f, 1f, 76),
        (4f, 2f, 77), (6f, 1f, 74), (7f, 1f, 72),
        (8f, 1.5f, 70), (9.5f, 0.5f, 72), (10f, 2f, 74),
        (12f, 2f, 76), (14f, 1f, 73), (15f, 1f, 76),
    };

    private static readonly (float at, float len, float note)[] Home =
    {
        (0f, 1.5f, 76), (1.5f, 0.5f, 77), (2f, 2f, 81),
        (4f, 1f, 82), (5f, 1f, 81), (6f, 2f, 77),
        (8f, 1.5f, 79), (9.5f, 0.5f, 77), (10f, 1f, 76), (11f, 1f, 73),
        (12f, 4f, 74),
    };

    // The piano's rhythm in each bar: (beat, length).
    private static readonly (float at, float len)[] Comp = { (0f, 2.4f), (2.5f, 0.9f), (3.5f, 0.45f) };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render()
    {
        var song = new Song(bpm: 90, bars: 16);
        Track pad = song.NewTrack(), keys = song.NewTrack(), bass = song.NewTrack(), drums = song.NewTrack(), bells = song.NewTrack();
        Track lead = song.NewTrack(), leadB = song.NewTrack(), leadEnd = song.NewTrack();

        Parallel.Invoke(
            () =>
            {
                // Held longer than a note cache holds: each bar's chord straight into the track.
                for (int bar = 0; bar < song.Bars; bar++)
                    Instruments.Pad(pad, song.At(bar * 4), song.Beats(4f), Chords[bar % 4], 0.5f, 900f);
            },
            () =>
            {
                var cache = new NoteCache();
                for (int bar = 0; bar < song.Bars; bar++)
                    foreach (var (at, len) in Comp)
                        foreach (float note in Chords[bar % 4])
                        {
                            int length = song.Beats(len);
                            keys.Mix(cache.Get($"{note}/{len}", d => Instruments.EPiano(d, 0, length, note, 1f)), song.At(bar * 4 + at + Swing(at)), at == 0f ? 0.26f : 0.16f);
                        }
                song.Echo(keys.Data, 1.5f, 0.22f, 0.25f);
            },
            () =>
            {
                var cache = new NoteCache();
                void Note(float beat, float len, float note, float gain)
                {
                    int length = song.Beats(len);
                    bass.Mix(cache.Get($"{note}/{len}", d => Instruments.Bass(d, 0, length, note, 1f, 0.1f)), song.At(beat), gain);
                }
                for (int bar = 0; bar < song.Bars; bar++)
                {
                    float root = Roots[bar % 4], b = bar * 4;
                    Note(b, 2.4f, root, 0.9f);
                    Note(b + 2.5f + Swing(0.5f), 0.9f, root + 7f, 0.55f);
                    Note(b + 3.5f + Swing(0.5f), 0.45f, root + 12f, 0.45f);
                }
            },
            () => Drums(song, drums),
            () =>
            {
                var cache = new NoteCache();
                ReadOnlySpan<int> order = stackalloc int[] { 0, 2, 1, 3, 2, 1, 3, 2 };
                for (int bar = 8; bar < song.Bars; bar++)
                {
                    float[] chord = Chords[bar % 4];
                    for (int e = 0; e < 8; e++)
                    {
                        float note = chord[order[e]] + 24f;
                        bells.Mix(cache.Get($"{note}", d => Instruments.Pluck(d, 0, note, 1f, 0.45f)), song.At(bar * 4 + e * 0.5f + Swing(e * 0.5f)), e % 2 == 0 ? 0.22f : 0.15f);
                    }
                }
                song.Echo(bells.Data, 0.75f, 0.4f, 0.5f);
            },
            () => Melody(song, lead, Question, 4),
            () => Melody(song, leadB, Answer, 8),
            () => Melody(song, leadEnd, Home, 12));

        return Song.Master(0.6f, (pad.Data, 0.45f), (keys.Data, 0.55f), (bass.Data, 0.6f), (drums.Data, 0.55f), (bells.Data, 0.4f),
            (lead.Data, 0.5f), (leadB.Data, 0.5f), (leadEnd.Data, 0.5f));
    }

    /// <summary>Off-beat eighths land a little late: a lazy, late-night swing.</summary>
    private static float Swing(float beat) => beat % 1f == 0.5f ? 0.1f : 0f;

    /// <summary>A phrase of the soft lead with its echo (each on its own track, so they can be made side by side).</summary>
    private static void Melody(Song song, Track t, (float at, float len, float note)[] phrase, int startBar)
    {
        foreach (var (at, len, note) in phrase)
            Instruments.Lead(t, song.At(startBar * 4 + at), song.Beats(len * 0.93f), note, 0.75f, 1300f, warmth: 0.75f);
        song.Echo(t.Data, 0.75f, 0.34f, 0.4f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drums(Song song, Track t)
    {
        var cache = new NoteCache();
        float[] kick = cache.Get("kick", d => Instruments.Kick(d, 0, 1f, 0.28f, 7));
        float[] snare = cache.Get("snare", d => Instruments.Snare(d, 0, 1f, 0.1f, 8));
        for (int bar = 4; bar < song.Bars; bar++)
        {
            float b = bar * 4;
            t.Mix(kick, song.At(b), 0.8f);
            t.Mix(kick, song.At(b + 2.5f + Swing(0.5f)), 0.55f);
            t.Mix(snare, song.At(b + 1f), 0.3f);
            t.Mix(snare, song.At(b + 3f), 0.3f);
            for (int e = 0; e < 8; e++)
            {
                uint h = (uint)(e % 4);
                float[] hat = cache.Get($"hat{h}", d => Instruments.Hat(d, 0, 1f, false, 400 + h));
                t.Mix(hat, song.At(b + e * 0.5f + Swing(e * 0.5f)), e % 2 == 0 ? 0.2f : 0.13f);
            }
        }
        Instruments.Cymbal(t, song.At(16f), 0.14f, 1.6f, 9);
        Instruments.Cymbal(t, song.At(32f), 0.12f, 1.6f, 10);
    }
}
