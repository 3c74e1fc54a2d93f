using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>
/// The grid of a looping piece: tempo, bars, and a looping track per part. Positions are in beats from the
/// start of the loop; a tempo whose beat is a whole number of samples keeps every bar on the sample grid.
/// </summary>
internal sealed class Song
{
    public Song(int bpm, int bars, int beatsPerBar = 4)
    {
        if (Dsp.Rate * 60 % bpm != 0) throw new ArgumentException("The beat must be a whole number of samples.", nameof(bpm));
        SamplesPerBeat = Dsp.Rate * 60 / bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        Length = SamplesPerBeat * beatsPerBar * bars;
    }

    public int SamplesPerBeat { get; }

    public int BeatsPerBar { get; }

    public int Bars { get; }

    public int Length { get; }

    public int At(float beat) => (int)MathF.Round(beat * SamplesPerBeat);

    public int Beats(float beats) => (int)MathF.Round(beats * SamplesPerBeat);

    public Track NewTrack() => new(Length, loop: true);

    /// <summary>
    /// A feedback echo over a looping part: each repeat <paramref name="delayBeats"/> later and
    /// <paramref name="feedback"/> softer, low-passed so the repeats sit behind the dry sound.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(float[] x, float delayBeats, float feedback, float wet)
    {
        int d = Math.Clamp(Beats(delayBeats), 1, x.Length);
        int n = x.Length;
        // The echo line holds the last d samples of dry-plus-echo; its slot for sample i is i mod d.
        var line = new float[d];
        float lp = 0f;
        const float damp = 0.35f;
        // The repeats that wrap round into the start come from the loop's end: run the last dozen delays first
        // (older repeats have faded below hearing), without writing, then the loop itself.
        int warm = Math.Min(12, n / d) * d;
        for (int m = 0, k = 0; m < warm; m++)
        {
            lp += (line[k] - lp) * damp;
            line[k] = x[n - warm + m] + feedback * lp;
            if (++k == d) k = 0;
        }
        for (int i = 0, k = 0; i < n; i++)
        {
            lp += (line[k] - lp) * damp;
            float echo = feedback * lp;
            line[k] = x[i] + echo;
            x[i] += echo * wet;
            if (++k == d) k = 0;
        }
    }

    /// <summary>Dips a part under each kick and lets it swell back: the pulse of dance music.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Duck(float[] x, IEnumerable<float> kickBeats, float depth, float recoverSeconds)
    {
        int span = Math.Min(x.Length, Dsp.Samples(recoverSeconds * 4f));
        float fall = MathF.Exp(-1f / (recoverSeconds * Dsp.Rate));
        foreach (float beat in kickBeats)
        {
            int at = At(beat);
            float dip = depth;
            for (int i = 0; i < span; i++)
            {
                int k = at + i;
                if (k >= x.Length) k -= x.Length;
                x[k] *= 1f - dip * (i < 96 ? i / 96f : 1f);
                dip *= fall;
            }
        }
    }

    /// <summary>Sums the parts with their levels, takes out DC, rounds the loudest peaks with a soft knee and sets the level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Master(float peak, params (float[] part, float level)[] parts)
    {
        // The parts are scratch: the first one becomes the mix. Sums and level run in slices side by side.
        float[] mix = parts[0].part;
        int n = mix.Length;
        const int slices = 8;
        int slice = (n + slices - 1) / slices;
        Parallel.For(0, slices, k =>
        {
            int a = k * slice, b = Math.Min(n, a + slice);
            float first = parts[0].level;
            for (int i = a; i < b; i++) mix[i] *= first;
            for (int p = 1; p < parts.Length; p++)
            {
                float[] part = parts[p].part;
                float level = parts[p].level;
                for (int i = a; i < b; i++) mix[i] += part[i] * level;
            }
        });
        Dsp.DcBlock(mix, loop: true);
        float max = 0f;
        for (int i = 0; i < n; i++) max = MathF.Max(max, MathF.Abs(mix[i]));
        if (max <= 0f) return mix;
        // Peaks go 20 % into the knee; the knee is monotonic, so the loudest sample lands exactly on the peak.
        float drive = 1.2f / max;
        float scale = peak / Dsp.SoftKnee(max * drive);
        Parallel.For(0, slices, k =>
        {
            int a = k * slice, b = Math.Min(n, a + slice);
            for (int i = a; i < b; i++) mix[i] = Dsp.SoftKnee(mix[i] * drive) * scale;
        });
        return mix;
    }
}
