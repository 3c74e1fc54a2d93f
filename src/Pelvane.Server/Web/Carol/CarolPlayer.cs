namespace Pelvane.Server.Web.Carol;

/// <summary>
/// Plays the carol on the music box: a few bars of its ending as an introduction, the verse with a waltzing
/// accompaniment (the root on the first beat, the chord on the second and third), the verse again with a
/// harmony of chord notes under the tune, and the last line once more, slower, to close. About 36 seconds.
/// </summary>
internal static class CarolPlayer
{
    public const int Rate = 22050;
    private const float Beat = 0.5f;   // 120 quarter notes a minute

    public static byte[] RenderWav()
    {
        var box = new MusicBox(Rate, 36f);
        float t = 0f;
        // The introduction: "a happy New Year", on its own.
        t = Phrase(box, t, fromBeat: 19f, toBeat: 25f, 1f, harmony: false, accompany: true, firstBar: 6);
        t += Beat;
        t = Phrase(box, t, 0f, CarolScore.VerseBeats, 1f, harmony: false, accompany: true, firstBar: 0);
        t = Phrase(box, t, 0f, CarolScore.VerseBeats, 1f, harmony: true, accompany: true, firstBar: 0);
        // The last line again, broadening.
        Phrase(box, t, 19f, 25f, 1.35f, harmony: true, accompany: true, firstBar: 6);
        box.Room(0.19f, 0.35f, 0.3f);
        return box.ToWav(0.85f);
    }

    /// <summary>The chord under the tune at a beat (the pickup leans on the home chord).</summary>
    private static int[] ChordAt(float beat)
    {
        if (beat < CarolScore.Pickup) return CarolScore.Chords[0];
        int bar = (int)((beat - CarolScore.Pickup) / CarolScore.BeatsPerBar);
        bool late = beat - CarolScore.Pickup - bar * CarolScore.BeatsPerBar >= 1f;
        return bar == 6 && late ? CarolScore.BarSevenLater : CarolScore.Chords[Math.Min(bar, CarolScore.Chords.Length - 1)];
    }

    /// <summary>The nearest note of <paramref name="chord"/> at least a minor third under <paramref name="note"/>.</summary>
    private static int Below(int note, int[] chord)
    {
        for (int n = note - 3; n > note - 12; n--)
            if (chord.Any(c => (c - n) % 12 == 0)) return n;
        return note - 12;
    }

    /// <summary>Plays the tune's beats [from, to) from <paramref name="start"/> seconds; returns when the passage ends.</summary>
    private static float Phrase(MusicBox box, float start, float fromBeat, float toBeat, float stretch, bool harmony, bool accompany, int firstBar)
    {
        float beat = Beat * stretch;
        foreach (var (at, length, note) in CarolScore.Verse)
        {
            if (at < fromBeat || at >= toBeat) continue;
            float when = start + (at - fromBeat) * beat;
            box.Strike(when, note + 12, 0.8f, ring: 2.6f);
            if (harmony) box.Strike(when + 0.01f, Below(note + 12, ChordAt(at)), 0.3f);
        }
        if (accompany)
        {
            for (int bar = firstBar; bar < CarolScore.Chords.Length; bar++)
            {
                float barBeat = CarolScore.Pickup + bar * CarolScore.BeatsPerBar;
                if (barBeat < fromBeat || barBeat >= toBeat) continue;
                float when = start + (barBeat - fromBeat) * beat;
                for (int b = 0; b < CarolScore.BeatsPerBar; b++)
                {
                    int[] chord = bar == 6 && b > 0 ? CarolScore.BarSevenLater : CarolScore.Chords[bar];
                    float on = when + b * beat;
                    if (b == 0) box.Strike(on, chord[0], 0.55f, ring: 3f);
                    else for (int i = 1; i < chord.Length; i++) box.Strike(on, chord[i] - 12, 0.16f, ring: 1.2f);
                }
            }
        }
        return start + (toBeat - fromBeat) * beat;
    }
}
