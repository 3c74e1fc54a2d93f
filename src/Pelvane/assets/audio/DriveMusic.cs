/*
 * Renders the whole loop into an array of samples. Render gives each part its own track and fills
 * the tracks in parallel, then mixes them with Song.Master once all are done. Chords and roots are
 * picked by bar number modulo four, so harmony, bass and arpeggio stay in step only while both
 * tables keep the same order. Positions are counted in beats from the top and turned into track
 * positions by song.At. Repeated notes come from a NoteCache, whose keys must name whatever alters
 * the sound.
 */
using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>
/// The driving loop: 128 beats a minute, sixteen bars of A minor (Am, F, C, G). Four-on-the-floor kick, claps on
/// two and four, off-beat hats, a pumping octave bass, a pad under it all, a bell arpeggio to open and a lead
/// that sings two phrases over the middle. A snare run at the end of bar sixteen carries it round to the top.
/// </summary>
internal static class DriveMusic
{
    /// <summary>
    /// Notes are MIDI numbers, one row per bar of the four-bar cycle. Each row needs four notes,
    /// because the arpeggio indexes up to 3.
    /// </summary>
    private static readonly float[][] Chords =
    {
        new[] { 57f, 60f, 64f, 69f },   // Am
        new[] { 57f, 60f, 65f, 69f },   // F
        new[] { 55f, 60f, 64f, 67f },   // C
        new[] { 55f, 59f, 62f, 67f },   // G
    };

    /// <summary>
    /// Bass roots in the same row order as Chords: A, F, C, G.
    /// </summary>
    private static readonly float[] Roots = { 45f, 41f, 48f, 43f };

    // (beat within the four-bar phrase, length in beats, note)
    private static readonly (float at, float len, float note)[] PhraseA =
    {
        (0f, 1f, 76), (1f, 0.5f, 81), (1.5f, 0.5f, 79), (2f, 1f, 76), (3f, 0.5f, 74), (3.5f, 0.5f, 72),
        (4f, 1.5f, 72), (5.5f, 0.5f, 74), (6f, 0.5f, 72), (6.5f, 0.5f, 69), (7f, 1f, 72),
        (8f, 1f, 76), (9f, 1f, 79), (10f, 0.5f, 76), (10.5f, 0.5f, 74), (11f, 1f, 72),
        (12f, 2f, 74), (14f, 1f, 71), (15f, 1f, 74),
    };

    /// <summary>
    /// Played from bar 8, so its beat 4 falls on beat 36 of the song.
    /// </summary>
    private static readonly (float at, float len, float note)[] PhraseB =
    {
        (0f, 1.5f, 81), (1.5f, 0.5f, 79), (2f, 0.5f, 81), (2.5f, 0.5f, 84), (3f, 0.5f, 83), (3.5f, 0.5f, 81),
        (4f, 1f, 81), (5f, 1f, 79), (6f, 1f, 77), (7f, 1f, 76),
        (8f, 1.5f, 79), (9.5f, 0.5f, 76), (10f, 0.5f, 79), (10.5f, 0.5f, 81), (11f, 1f, 79),
        (12f, 0.5f, 74), (12.5f, 0.5f, 76), (13f, 1f, 79), (14f, 2f, 83),
    };

    /// <summary>
    /// Matches PhraseA up to beat 12; the last bar then comes to rest on 69, the A of the home key,
    /// before the loop restarts.
    /// </summary>
    private static readonly (float at, float len, float note)[] PhraseEnd =
    {
        (0f, 1f, 76), (1f, 0.5f, 81), (1.5f, 0.5f, 79), (2f, 1f, 76), (3f, 0.5f, 74), (3.5f, 0.5f, 72),
        (4f, 1.5f, 72), (5.5f, 0.5f, 74), (6f, 0.5f, 72), (6.5f, 0.5f, 69), (7f, 1f, 72),
        (8f, 1f, 76), (9f, 1f, 79), (10f, 0.5f, 76), (10.5f, 0.5f, 74), (11f, 1f, 72),
        (12f, 1f, 74), (13f, 1f, 76), (14f, 2f, 69),
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render()
    {
        var song = new Song(bpm: 128, bars: 16);
        Track drums = song.NewTrack(), bass = song.NewTrack(), pad = song.NewTrack(), arp = song.NewTrack();
        Track lead = song.NewTrack(), leadB = song.NewTrack(), leadEnd = song.NewTrack();
        var kicks = new List<float>();
        // One kick per beat, 0 to 63, matching the kick that Drums places on each beat. The list
        // is complete before the parallel work starts, which then only reads it.
        for (int b = 0; b < song.Bars * 4; b++) kicks.Add(b);

        // Each branch writes only its own track and makes its own NoteCache, so the branches need
        // no locks. Invoke returns when all have finished, so the mix below reads complete tracks.
        Parallel.Invoke(
            () => Drums(song, drums),
            () =>
            {
                Bass(song, bass);
                // Ducking works on the samples already in the track, so it has to follow the
                // notes.
                song.Duck(bass.Data, kicks, 0.45f, 0.09f);
            },
            () =>
            {
                var cache = new NoteCache();
                for (int bar = 0; bar < song.Bars; bar++)
                {
                    int chord = bar % 4;
                    // Only the chord differs between bars, so it alone makes the key: four pads
                    // serve sixteen bars.
                    float[] held = cache.Get($"pad{chord}", t => Instruments.Pad(t, 0, song.Beats(4f), Chords[chord], 1f, 1500f));
                    pad.Mix(held, song.At(bar * 4), 0.5f);
                }
                song.Duck(pad.Data, kicks, 0.6f, 0.16f);
            },
            () => Melody(song, lead, PhraseA, 4),
            () => Melody(song, leadB, PhraseB, 8),
            () => Melody(song, leadEnd, PhraseEnd, 12),
            () =>
            {
                var cache = new NoteCache();
                // Bars 0 to 3 open the piece alone; the quieter return at bars 12 to 15 lies under
                // the last phrase. Both calls share a cache and a track, so they run one after the
                // other, and the echo follows once for both.
                Arpeggio(song, arp, cache, 0, 4, 0.34f);
                Arpeggio(song, arp, cache, 12, 4, 0.18f);
                song.Echo(arp.Data, 0.75f, 0.3f, 0.4f);
            });

        return Song.Master(0.7f, (drums.Data, 0.8f), (bass.Data, 0.65f), (pad.Data, 0.4f),
            (lead.Data, 0.62f), (leadB.Data, 0.62f), (leadEnd.Data, 0.62f), (arp.Data, 0.48f));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drums(Song song, Track t)
    {
        var cache = new NoteCache();
        float[] kick = cache.Get("kick", d => Instruments.Kick(d, 0, 1f));
        int beats = song.Bars * 4;
        for (int beat = 0; beat < beats; beat++)
        {
            int bar = beat / 4, inBar = beat % 4;
            t.Mix(kick, song.At(beat), 1f);
            if (inBar is 1 or 3)
            {
                // Gives 0 on the second beat of a bar and 1 on the fourth, so the two claps use
                // different seeds: beat 5 gives 5 / 2 % 2 = 0, beat 7 gives 1.
                uint v = (uint)(beat / 2 % 2);
                t.Mix(cache.Get($"clap{v}", d => Instruments.Clap(d, 0, 1f, 100 + v)), song.At(beat), 0.55f);
            }
            // The open hat sounds only after the fourth beat of every second bar, first at beat
            // 7.5.
            bool open = inBar == 3 && bar % 2 == 1;
            uint h = (uint)(beat % 4);
            float[] hat = open ? cache.Get("open", d => Instruments.Hat(d, 0, 1f, true, 200)) : cache.Get($"hat{h}", d => Instruments.Hat(d, 0, 1f, false, 210 + h));
            t.Mix(hat, song.At(beat + 0.5f), open ? 0.32f : 0.4f);
            if (bar >= 4)
            {
                // Quiet sixteenths fill the groove once the lead is in.
                t.Mix(cache.Get($"hat{(h + 1) % 4}", d => Instruments.Hat(d, 0, 1f, false, 210 + (h + 1) % 4)), song.At(beat + 0.25f), 0.13f);
                // The shifted index reuses the four closed hats under the same keys and seeds. On
                // beat 17, h is 1, so hats 2, 1 and 3 sound at 17.25, 17.5 and 17.75.
                t.Mix(cache.Get($"hat{(h + 2) % 4}", d => Instruments.Hat(d, 0, 1f, false, 210 + (h + 2) % 4)), song.At(beat + 0.75f), 0.16f);
            }
        }
        // The run into the top of the loop, and the cymbal that greets it.
        float last = beats - 1;
        // Four sixteenths fill the final beat, from 63 to 63.75, with the level argument rising
        // from 0.25 to 0.61.
        for (int i = 0; i < 4; i++) Instruments.Snare(t, song.At(last + i * 0.25f), 0.25f + 0.12f * i, seed: (uint)(500 + i));
        Instruments.Cymbal(t, 0, 0.3f);
        // Beat 32 is bar 8, where PhraseB enters.
        Instruments.Cymbal(t, song.At(32f), 0.22f, seed: 6);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bass(Song song, Track t)
    {
        var cache = new NoteCache();
        // Shorter than the half beat between notes, which leaves a small gap before the next.
        int length = song.Beats(0.42f);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            float root = Roots[bar % 4];
            for (int e = 0; e < 8; e++)
            {
                // The fourth and eighth notes jump an octave: over A minor, 45 becomes 57.
                float note = e is 3 or 7 ? root + 12f : root;
                float bright = e % 2 == 0 ? 1f : 0.6f;
                // Length is the same for all notes, so pitch and brightness suffice as the key.
                float[] sound = cache.Get($"{note}/{bright}", d => Instruments.Bass(d, 0, length, note, 1f, bright));
                t.Mix(sound, song.At(bar * 4 + e * 0.5f), e % 2 == 0 ? 0.9f : 0.7f);
            }
        }
    }

    /// <summary>A phrase of the lead with its echo (each phrase on its own track, so they can be made side by side).</summary>
    private static void Melody(Song song, Track t, (float at, float len, float note)[] phrase, int startBar)
    {
        var cache = new NoteCache();
        foreach (var (at, len, note) in phrase)
        {
            // Holding 92 percent of the written length separates neighbouring notes.
            int length = song.Beats(len * 0.92f);
            // The length belongs in the key because a pitch recurs with different lengths, such as
            // 76 for a whole and a half beat in PhraseA.
            float[] sound = cache.Get($"{note}/{length}", d => Instruments.Lead(d, 0, length, note, 1f, 2800f));
            t.Mix(sound, song.At(startBar * 4 + at), 0.8f);
        }
        // Applied once, after the last note is mixed, so the echo covers the whole phrase.
        song.Echo(t.Data, 0.75f, 0.32f, 0.35f);
    }

    /// <summary>Sixteenth-note bells over the chord tones, up and back down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Arpeggio(Song song, Track t, NoteCache cache, int startBar, int bars, float gain)
    {
        // Eight steps fill half a bar, so the figure plays twice per bar. Over A minor it gives
        // 69, 72, 76, 81, 76, 72, 76, 81 after the octave is added.
        ReadOnlySpan<int> order = stackalloc int[] { 0, 1, 2, 3, 2, 1, 2, 3 };
        for (int bar = startBar; bar < startBar + bars; bar++)
        {
            float[] chord = Chords[bar % 4];
            for (int s = 0; s < 16; s++)
            {
                float note = chord[order[s % 8]] + 12f;
                float accent = s % 4 == 0 ? 1f : 0.7f;
                // Gain and accent are applied while mixing, not in the cached sound, so pitch
                // alone is enough for the key.
                t.Mix(cache.Get($"{note}", d => Instruments.Pluck(d, 0, note, 1f, 0.18f)), song.At(bar * 4 + s * 0.25f), gain * accent);
            }
        }
    }
}
