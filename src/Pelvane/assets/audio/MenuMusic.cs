/*
 * Renders one loop of music into a sample array. Render sets up a 12-bar Song, fills five tracks
 * in parallel with one delegate each, and mixes them down through Song.Master once all have
 * finished. Bars and beats count from zero with four beats to a bar, and song.At and song.Beats
 * turn beats into the positions and lengths that tracks and instruments take. Repeated notes are
 * rendered at full gain through a NoteCache and get their level when mixed in.
 */
using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>
/// The menu loop: an unhurried 100 beats a minute, twelve bars of Fmaj7, G6, Em7, Am7. Electric piano chords and a
/// round bass open it; a swung groove and a bell arpeggio join in the second line; a soft lead sings over the
/// third, and the drums drop out at the top of the loop like a breath.
/// </summary>
internal static class MenuMusic
{
    /// <summary>
    /// MIDI notes, one row per bar, picked by bar % 4. Roots must keep the same order, and the bell
    /// arpeggio indexes up to 3, so each row needs four notes.
    /// </summary>
    private static readonly float[][] Chords =
    {
        new[] { 53f, 57f, 60f, 64f },   // Fmaj7
        new[] { 55f, 59f, 62f, 64f },   // G6
        new[] { 52f, 55f, 59f, 62f },   // Em7
        new[] { 55f, 57f, 60f, 64f },   // Am7
    };

    private static readonly float[] Roots = { 41f, 43f, 40f, 45f };

    /// <summary>
    /// Beats count from the start of the melody. Each row fills one bar, and the last note ends at
    /// beat 16, which Render's offset of 32 puts at 48, the end of the loop.
    /// </summary>
    private static readonly (float at, float len, float note)[] Tune =
    {
        (0f, 1.5f, 81), (1.5f, 1.5f, 79), (3f, 1f, 76),
        (4f, 1.5f, 74), (5.5f, 0.5f, 76), (6f, 2f, 79),
        (8f, 1.5f, 79), (9.5f, 0.5f, 81), (10f, 1f, 79), (11f, 1f, 76),
        (12f, 3f, 76), (15f, 1f, 72),
    };

    // The piano's rhythm in each bar: (beat, length).
    private static readonly (float at, float len)[] Comp = { (0f, 1.4f), (1.5f, 1f), (2.5f, 1.4f) };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render()
    {
        var song = new Song(bpm: 100, bars: 12);
        Track keys = song.NewTrack(), bass = song.NewTrack(), drums = song.NewTrack(), bells = song.NewTrack(), lead = song.NewTrack();

        // Each delegate writes to its own track and keeps its own cache, so they may finish in any
        // order. Invoke returns only when all are done, so Master reads complete tracks.
        Parallel.Invoke(
            () =>
            {
                var cache = new NoteCache();
                for (int bar = 0; bar < song.Bars; bar++)
                {
                    float[] chord = Chords[bar % 4];
                    foreach (var (at, len) in Comp)
                        foreach (float note in chord)
                        {
                            int length = song.Beats(len);
                            // The key must name whatever changes the sound. Here 144 mixed notes
                            // need 16 keys: 8 pitches times 2 lengths.
                            float[] sound = cache.Get($"{note}/{len}", d => Instruments.EPiano(d, 0, length, note, 1f));
                            keys.Mix(sound, song.At(bar * 4 + at), at == 0f ? 0.3f : 0.22f);
                        }
                }
                song.Echo(keys.Data, 1.5f, 0.25f, 0.25f);
            },
            () =>
            {
                var cache = new NoteCache();
                void Note(float beat, float len, float note, float gain)
                {
                    int length = song.Beats(len);
                    // Gain stays out of the key because one sound can serve two levels: 52/0.45 is
                    // both Em7's octave (40 + 12, at 0.55) and Am7's fifth (45 + 7, at 0.6).
                    bass.Mix(cache.Get($"{note}/{len}", d => Instruments.Bass(d, 0, length, note, 1f, 0.15f)), song.At(beat), gain);
                }
                for (int bar = 0; bar < song.Bars; bar++)
                {
                    float root = Roots[bar % 4], b = bar * 4;
                    Note(b, 1.4f, root, 0.9f);
                    Note(b + 1.5f, 0.45f, root + 7f, 0.6f);
                    Note(b + 2f, 1.4f, root, 0.8f);
                    Note(b + 3.5f, 0.45f, root + 12f, 0.55f);
                }
            },
            () => Drums(song, drums),
            () =>
            {
                var cache = new NoteCache();
                ReadOnlySpan<int> order = stackalloc int[] { 0, 1, 2, 3, 2, 1, 3, 2 };
                for (int bar = 4; bar < song.Bars; bar++)
                {
                    float[] chord = Chords[bar % 4];
                    for (int e = 0; e < 8; e++)
                    {
                        // Over Fmaj7 this gives 65, 69, 72, 76, 72, 69, 76, 72. The local is
                        // needed because a lambda cannot capture the span.
                        float note = chord[order[e]] + 12f;
                        float[] sound = cache.Get($"{note}", d => Instruments.Pluck(d, 0, note, 1f, 0.3f));
                        bells.Mix(sound, song.At(bar * 4 + e * 0.5f + Swing(e)), e % 2 == 0 ? 0.3f : 0.22f);
                    }
                }
                song.Echo(bells.Data, 0.75f, 0.35f, 0.45f);
            },
            () =>
            {
                // Holding 95 % of each length starts the release just before the next note.
                foreach (var (at, len, note) in Tune)
                    Instruments.Lead(lead, song.At(32 + at), song.Beats(len * 0.95f), note, 0.7f, 1500f, warmth: 0.6f);
                song.Echo(lead.Data, 0.75f, 0.3f, 0.35f);
            });

        return Song.Master(0.62f, (keys.Data, 0.6f), (bass.Data, 0.62f), (drums.Data, 0.65f), (bells.Data, 0.45f), (lead.Data, 0.5f));
    }

    /// <summary>Off-beat eighths land a little late: the lazy swing of the groove.</summary>
    private static float Swing(int eighth) => eighth % 2 == 1 ? 0.08f : 0f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drums(Song song, Track t)
    {
        var cache = new NoteCache();
        float[] kick = cache.Get("kick", d => Instruments.Kick(d, 0, 1f, 0.3f));
        float[] softKick = cache.Get("soft", d => Instruments.Kick(d, 0, 1f, 0.23f, 2));
        for (int bar = 4; bar < song.Bars; bar++)
        {
            float b = bar * 4;
            t.Mix(kick, song.At(b), 0.85f);
            // Swing(1) delays this kick as much as the hat on the same off-beat, so both land at
            // beat 1.58.
            t.Mix(softKick, song.At(b + 1.5f + Swing(1)), 0.6f);
            if (bar % 2 == 1) t.Mix(softKick, song.At(b + 2.5f + Swing(1)), 0.5f);
            uint v = (uint)(bar % 2);
            float[] snare = cache.Get($"snare{v}", d => Instruments.Snare(d, 0, 1f, 0.12f, 100 + v));
            t.Mix(snare, song.At(b + 1f), 0.42f);
            t.Mix(snare, song.At(b + 3f), 0.42f);
            for (int e = 0; e < 8; e++)
            {
                uint h = (uint)(e % 4);
                float[] hat = cache.Get($"hat{h}", d => Instruments.Hat(d, 0, 1f, false, 300 + h));
                t.Mix(hat, song.At(b + e * 0.5f + Swing(e)), e % 2 == 0 ? 0.28f : 0.18f);
            }
        }
        // Hats creep in over the last bars of the intro.
        for (int e = 0; e < 16; e++)
        {
            uint h = (uint)(e % 4);
            float[] hat = cache.Get($"hat{h}", d => Instruments.Hat(d, 0, 1f, false, 300 + h));
            // On-beat hats rise from 0.05 to about 0.097, off-beat ones from about 0.037 to 0.07.
            t.Mix(hat, song.At(8 + e * 0.5f + Swing(e)), (e % 2 == 0 ? 0.1f : 0.07f) * (0.5f + e / 30f));
        }
        Instruments.Cymbal(t, song.At(16f), 0.18f, 1.4f);
    }
}
