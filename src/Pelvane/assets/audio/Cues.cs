using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>The short signals of a race and of the menus: countdown, gates, pickups, the crash, ticks, clicks and the fanfare.</summary>
internal static class Cues
{
    /// <summary>A clean tone with a few odd harmonics (a rounded square), shaped by attack, hold and release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tone(Track t, int at, float hz, float hold, float release, float gain, float brightness = 0.3f)
    {
        int a = Dsp.Samples(0.003f), h = Dsp.Samples(hold), r = Dsp.Samples(release);
        float ph = 0f, dt = hz / Dsp.Rate;
        for (int n = 0; n < a + h + r; n++)
        {
            ph += dt;
            if (ph >= 1f) ph -= 1f;
            float x = Dsp.Sin(ph) + brightness * Dsp.Sin(3f * ph) / 3f + brightness * 0.6f * Dsp.Sin(5f * ph) / 5f;
            float env = n < a ? (float)n / a : n < a + h ? 1f : MathF.Exp(-(n - a - h) / (0.25f * r)) * (1f - (float)(n - a - h) / r);
            t.Add(at + n, x * env * gain);
        }
    }

    /// <summary>A struck bell: two-operator FM with an inharmonic ratio and a long ring.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bell(Track t, int at, float hz, float decay, float gain, float ratio = 3.5f, float index = 0.5f)
    {
        int len = Dsp.Samples(decay * 4f);
        float pc = 0f, pm = 0f, dc = hz / Dsp.Rate, dm = hz * ratio / Dsp.Rate;
        for (int n = 0; n < len; n++)
        {
            float s = Dsp.Seconds(n);
            pc += dc; if (pc >= 1f) pc -= 1f;
            pm += dm; if (pm >= 1f) pm -= 1f;
            float i = index * MathF.Exp(-s / (decay * 0.4f));
            float env = MathF.Min(1f, n / 48f) * MathF.Exp(-s / decay);
            float fade = n > len - 480 ? (len - n) / 480f : 1f;
            t.Add(at + n, Dsp.Sin(pc + i * Dsp.Sin(pm)) * env * gain * fade);
        }
    }

    private static Track Clip(float seconds) => new(Dsp.Samples(seconds), loop: false);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Finish(Track t, float peak)
    {
        float[] x = t.Data;
        Dsp.DcBlock(x, loop: false);
        Dsp.Edges(x, 0.0005f, 0.01f);
        Dsp.Normalise(x, peak);
        return x;
    }

    /// <summary>One count of the start countdown: a short A5.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CountBeep()
    {
        Track t = Clip(0.3f);
        Tone(t, 0, 880f, 0.14f, 0.12f, 1f);
        Tone(t, 0, 1760f, 0.1f, 0.08f, 0.15f, 0f);
        return Finish(t, 0.45f);
    }

    /// <summary>Go: an octave above the counts and held longer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GoBeep()
    {
        Track t = Clip(0.95f);
        Tone(t, 0, 1760f, 0.55f, 0.35f, 1f);
        Tone(t, 0, 880f, 0.55f, 0.35f, 0.35f, 0.1f);
        return Finish(t, 0.5f);
    }

    /// <summary>The section gate: a bright buzz of a fifth that settles into a bell on the octave.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Buzz()
    {
        Track t = Clip(0.9f);
        var lp = new Svf(3200f, 0.8f);
        int len = Dsp.Samples(0.32f);
        float p1 = 0f, p2 = 0f;
        float d1 = 523.25f / Dsp.Rate, d2 = 783.99f / Dsp.Rate;
        for (int n = 0; n < len; n++)
        {
            float s = Dsp.Seconds(n);
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            if ((n & 15) == 0) lp.Set(1200f + 2600f * MathF.Exp(-s / 0.08f), 0.8f);
            float x = Dsp.Saw(p1, d1) + 0.8f * Dsp.Saw(p2, d2);
            float env = MathF.Min(1f, s / 0.004f) * MathF.Exp(-s / 0.12f) * (1f - 0.15f * Dsp.Sin(28f * s));
            t.Add(n, lp.LowPass(x) * env * 0.55f);
        }
        Bell(t, Dsp.Samples(0.02f), 1046.5f, 0.22f, 0.5f, 2f, 0.3f);
        return Finish(t, 0.7f);
    }

    /// <summary>A checkpoint: two bright bell strikes a fifth apart, ringing into each other.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Checkpoint()
    {
        Track t = Clip(1.3f);
        Bell(t, 0, 1318.5f, 0.28f, 0.8f, 3.5f, 0.45f);
        Bell(t, 0, 659.25f, 0.3f, 0.25f, 2f, 0.2f);
        Bell(t, Dsp.Samples(0.09f), 1975.5f, 0.32f, 0.75f, 3.5f, 0.45f);
        Bell(t, Dsp.Samples(0.09f), 987.77f, 0.3f, 0.22f, 2f, 0.2f);
        return Finish(t, 0.7f);
    }

    /// <summary>A pickup: a quick rising pair of notes and a scatter of high glints.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Coin()
    {
        Track t = Clip(0.55f);
        Tone(t, 0, 987.77f, 0.05f, 0.03f, 0.7f, 0.5f);
        Tone(t, Dsp.Samples(0.06f), 1318.5f, 0.08f, 0.25f, 0.8f, 0.5f);
        var rng = new Rng(31);
        for (int k = 0; k < 7; k++)
        {
            int at = Dsp.Samples(0.05f + 0.045f * k + 0.02f * rng.Next());
            float hz = 3000f + 3000f * rng.Next();
            Bell(t, at, hz, 0.05f, 0.18f * (1f - k / 9f), 1.5f, 0.2f);
        }
        return Finish(t, 0.6f);
    }

    /// <summary>Hitting a wall: a deep thump, a crunch of grit and a dull clank of panel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crash()
    {
        int n = Dsp.Samples(0.9f);
        var x = new float[n];
        var rng = new Rng(666);
        var body = new Svf(700f, 0.8f);
        var crunch = new Svf(2600f, 1.2f);
        var soften = new Svf(5000f, 0.7f);
        float ph = 0f;
        ReadOnlySpan<float> clank = stackalloc float[] { 412f, 1130f, 1870f, 2650f };
        Span<float> cp = stackalloc float[4];
        float grit = 0f, gritTarget = 0f;
        for (int i = 0; i < n; i++)
        {
            float s = Dsp.Seconds(i);
            ph += (38f + 70f * MathF.Exp(-s / 0.04f)) / Dsp.Rate;
            float thump = Dsp.Sin(ph) * MathF.Exp(-s / 0.18f) * 1.3f;
            float white = rng.Signed();
            float rumble = body.LowPass(white) * MathF.Exp(-s / 0.12f) * 1.5f;
            // Crackle: grains of grit that swell in over a millisecond and die away, thinning as the debris settles.
            if (s < 0.35f && rng.Next() < 0.006f * MathF.Exp(-s / 0.12f)) gritTarget = 0.6f + 0.4f * rng.Next();
            grit += (gritTarget - grit) * 0.02f;
            gritTarget *= 0.997f;
            float crackle = soften.LowPass(crunch.BandPass(white) * (grit + 0.4f * MathF.Exp(-s / 0.05f))) * 1.1f;
            float metal = 0f;
            for (int k = 0; k < 4; k++)
            {
                cp[k] += clank[k] / Dsp.Rate;
                if (cp[k] >= 1f) cp[k] -= 1f;
                metal += Dsp.Sin(cp[k]) / (k + 1);
            }
            metal *= MathF.Exp(-s / 0.09f) * 0.22f;
            x[i] = Dsp.SoftClip((thump + rumble + crackle + metal) * 1.3f);
        }
        Dsp.DcBlock(x, loop: false);
        Dsp.Edges(x, 0.0005f, 0.05f);
        Dsp.Normalise(x, 0.85f);
        return x;
    }

    /// <summary>The drift score ticking up: a short, soft tick.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DriftScore()
    {
        Track t = Clip(0.05f);
        Bell(t, 0, 2600f, 0.008f, 0.8f, 1.5f, 0.3f);
        Tone(t, 0, 1300f, 0.002f, 0.02f, 0.3f, 0f);
        return Finish(t, 0.45f);
    }

    /// <summary>A button press: a soft, woody tock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] UiClick()
    {
        Track t = Clip(0.06f);
        var rng = new Rng(12);
        var bp = new Svf(3500f, 1f);
        float p1 = 0f, p2 = 0f;
        for (int n = 0; n < t.Length; n++)
        {
            float s = Dsp.Seconds(n);
            p1 += 1500f / Dsp.Rate;
            p2 += 620f / Dsp.Rate;
            float x = Dsp.Sin(p1) * MathF.Exp(-s / 0.007f) * 0.6f + Dsp.Sin(p2) * MathF.Exp(-s / 0.014f) * 0.7f
                      + bp.BandPass(rng.Signed()) * MathF.Exp(-s / 0.0015f) * 0.8f;
            t.Add(n, x);
        }
        return Finish(t, 0.5f);
    }

    /// <summary>Going back: two soft notes stepping down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] UiBack()
    {
        Track t = Clip(0.22f);
        Tone(t, 0, 659.25f, 0.035f, 0.04f, 0.8f, 0.15f);
        Tone(t, Dsp.Samples(0.07f), 440f, 0.05f, 0.09f, 0.8f, 0.15f);
        return Finish(t, 0.5f);
    }

    private static readonly float[] FanfareChord = { 60f, 64f, 67f, 72f, 76f };

    /// <summary>The result fanfare: a brass run up G, C, E, G into a held C major chord, a drum roll and a cymbal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fanfare()
    {
        Track t = Clip(2f);
        const float step = 0.11f;
        ReadOnlySpan<float> run = stackalloc float[] { 67f, 72f, 76f, 79f };
        for (int i = 0; i < run.Length; i++) Brass(t, Dsp.Samples(i * step), Dsp.Samples(step * 0.85f), run[i], 0.5f);
        int chordAt = Dsp.Samples(run.Length * step);
        foreach (float note in FanfareChord)
            Brass(t, chordAt, Dsp.Samples(1.05f), note, 0.33f);
        for (int i = 0; i < 4; i++) Instruments.Snare(t, Dsp.Samples(i * step), 0.15f + 0.05f * i, 0.1f, (uint)(70 + i));
        Instruments.Kick(t, chordAt, 0.6f, 0.35f);
        Instruments.Cymbal(t, chordAt, 0.25f, 0.8f);
        return Finish(t, 0.75f);
    }

    /// <summary>A brass note: sawtooth through a low-pass that swells open with the attack ("bwah") and a little vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Brass(Track t, int at, int length, float note, float gain)
    {
        float f = Dsp.Midi(note);
        int release = Dsp.Samples(0.18f);
        var lp = new Svf(800f, 1f);
        float p1 = 0f, p2 = 0.5f;
        for (int n = 0; n < length + release; n++)
        {
            float s = Dsp.Seconds(n);
            float fv = f * (1f + 0.004f * Dsp.Sin(5.5f * s) * MathF.Min(1f, s / 0.3f));
            float d1 = fv * 1.003f / Dsp.Rate, d2 = fv * 0.997f / Dsp.Rate;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float swell = MathF.Min(1f, s / 0.05f);
            if ((n & 15) == 0) lp.Set(f * (1.5f + 5f * swell * (0.6f + 0.4f * MathF.Exp(-s / 0.2f))), 1f);
            float env = swell * (n < length ? 1f : 1f - (float)(n - length) / release);
            t.Add(at + n, lp.LowPass(Dsp.Saw(p1, d1) + Dsp.Saw(p2, d2)) * env * gain * 0.5f);
        }
    }
}
