namespace Pelvane.Server.Web.Carol;

/// <summary>
/// A small synthesiser for the carol: a music-box tine (a sine with a soft octave, a faint twelfth and a short
/// bright "ting" high above, each fading at its own rate) mixed into a mono buffer, and a light room echo.
/// </summary>
internal sealed class MusicBox
{
    public MusicBox(int rate, float seconds)
    {
        Rate = rate;
        Samples = new float[(int)(rate * seconds)];
    }

    public int Rate { get; }

    public float[] Samples { get; }

    // (frequency ratio, level, fall time in seconds): a tine's partials; the highest is the strike.
    private static readonly (float Ratio, float Level, float Fall)[] Partials =
    {
        (1f, 1f, 1.5f), (2f, 0.28f, 0.7f), (3f, 0.08f, 0.35f), (6.27f, 0.12f, 0.07f),
    };

    /// <summary>Strikes a tine of MIDI <paramref name="note"/> at <paramref name="seconds"/>, ringing up to <paramref name="ring"/> seconds.</summary>
    public void Strike(float seconds, int note, float level, float ring = 2.4f)
    {
        int start = (int)(seconds * Rate);
        int length = Math.Min((int)(ring * Rate), Samples.Length - start);
        if (start < 0 || length <= 0) return;
        double f = 440.0 * Math.Pow(2.0, (note - 69) / 12.0);
        int attack = Rate / 500;            // 2 ms: no click
        int release = Rate / 20;            // the last 50 ms fade to rest
        foreach (var (ratio, partLevel, fall) in Partials)
        {
            double step = 2.0 * Math.PI * f * ratio / Rate;
            if (f * ratio > Rate * 0.45) continue;
            double decay = Math.Exp(-1.0 / (fall * Rate)), env = partLevel * level;
            for (int n = 0; n < length; n++)
            {
                double shape = (n < attack ? (double)n / attack : 1.0) * (n > length - release ? (double)(length - n) / release : 1.0);
                Samples[start + n] += (float)(Math.Sin(step * n) * env * shape);
                env *= decay;
            }
        }
    }

    /// <summary>A soft echo of the room: each repeat <paramref name="delay"/> seconds later, darker and quieter.</summary>
    public void Room(float delay, float feedback, float wet)
    {
        int d = (int)(delay * Rate);
        var line = new float[d];
        float dark = 0f;
        for (int i = 0, k = 0; i < Samples.Length; i++, k = (k + 1) % d)
        {
            dark += (line[k] - dark) * 0.4f;
            line[k] = Samples[i] + dark * feedback;
            Samples[i] += dark * wet;
        }
    }

    /// <summary>The buffer as a 16-bit mono PCM WAV file, its loudest sample at <paramref name="peak"/>.</summary>
    public byte[] ToWav(float peak)
    {
        float max = Samples.Max(MathF.Abs);
        float gain = max > 0f ? peak / max : 0f;
        using var bytes = new MemoryStream(44 + Samples.Length * 2);
        using var w = new BinaryWriter(bytes);
        w.Write("RIFF"u8);
        w.Write(36 + Samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);              // PCM
        w.Write((short)1);              // mono
        w.Write(Rate);
        w.Write(Rate * 2);              // bytes a second
        w.Write((short)2);              // bytes a frame
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(Samples.Length * 2);
        foreach (float s in Samples) w.Write((short)Math.Clamp(MathF.Round(s * gain * 32767f), -32768f, 32767f));
        w.Flush();
        return bytes.ToArray();
    }
}
