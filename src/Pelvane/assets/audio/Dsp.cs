using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>Shared pieces of the synthesiser: the sample rate, a sine table, band-limited oscillator edges, pitch and level helpers.</summary>
internal static class Dsp
{
    public const int Rate = 48000;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in cycles (any value; only the fraction counts).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float phase)
    {
        phase -= MathF.Floor(phase);
        float x = phase * TableSize;
        int i = (int)x;
        if (i >= TableSize) i = TableSize - 1;
        float f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>Frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>The correction that takes the step out of a sawtooth or square edge (polynomial band-limited step).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Band-limited sawtooth at phase <paramref name="t"/> (0..1) advancing <paramref name="dt"/> per sample.</summary>
    public static float Saw(float t, float dt) => 2f * t - 1f - Blep(t, dt);

    /// <summary>Band-limited square (50 % duty).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Square(float t, float dt)
    {
        float v = t < 0.5f ? 1f : -1f;
        float t2 = t + 0.5f;
        if (t2 >= 1f) t2 -= 1f;
        return v + Blep(t, dt) - Blep(t2, dt);
    }

    /// <summary>A gentle saturation for grit and glue; unity slope near zero.</summary>
    public static float SoftClip(float x) => x / (1f + MathF.Abs(x));

    /// <summary>Untouched below 0.6, then rounding smoothly toward 1: tames peaks without colouring the rest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftKnee(float x)
    {
        const float knee = 0.6f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float over = (a - knee) / (1f - knee);
        return MathF.CopySign(knee + (1f - knee) * MathF.Tanh(over), x);
    }

    public static float Seconds(int samples) => (float)samples / Rate;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalise(float[] x, float peak)
    {
        float max = 0f;
        foreach (float v in x) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Short fades at both ends of a one-shot so it starts and stops without a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Edges(float[] x, float fadeInSeconds = 0.001f, float fadeOutSeconds = 0.01f)
    {
        int a = Math.Min(x.Length, Samples(fadeInSeconds));
        for (int i = 0; i < a; i++) x[i] *= (float)i / a;
        int b = Math.Min(x.Length, Samples(fadeOutSeconds));
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>
    /// Runs a filter over a looping buffer so its output is seamless: first over the loop's last quarter second
    /// to reach the state the loop ends in (the filters here forget faster than that), then the real pass from it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Circular(float[] x, Func<float, float> filter)
    {
        for (int i = Math.Max(0, x.Length - Rate / 4); i < x.Length; i++) filter(x[i]);
        for (int i = 0; i < x.Length; i++) x[i] = filter(x[i]);
    }

    /// <summary>Removes DC and rumble below about 20 Hz (one pole), over a loop or a one-shot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void DcBlock(float[] x, bool loop)
    {
        float r = 1f - 2f * MathF.PI * 20f / Rate;
        float px = 0f, py = 0f;
        if (loop)
        {
            // Settle on the loop's last second (the filter forgets in tens of milliseconds), then run from there.
            for (int i = Math.Max(0, x.Length - Rate); i < x.Length; i++)
            {
                py = x[i] - px + r * py;
                px = x[i];
            }
        }
        for (int i = 0; i < x.Length; i++)
        {
            float y = x[i] - px + r * py;
            px = x[i];
            py = y;
            x[i] = y;
        }
    }

    /// <summary>
    /// Smooth periodic random control signal: <paramref name="points"/> random values around a loop, joined by
    /// cosine easing, sampled at <paramref name="length"/> positions. Its end meets its start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LoopingWobble(int length, int points, uint seed)
    {
        var rng = new Rng(seed);
        var p = new float[points];
        for (int i = 0; i < points; i++) p[i] = rng.Signed();
        var w = new float[length];
        for (int n = 0; n < length; n++)
        {
            float x = (float)n * points / length;
            int i = (int)x;
            float f = x - i;
            float e = 0.5f - 0.5f * MathF.Cos(MathF.PI * f);
            w[n] = p[i % points] + (p[(i + 1) % points] - p[i % points]) * e;
        }
        return w;
    }
}
