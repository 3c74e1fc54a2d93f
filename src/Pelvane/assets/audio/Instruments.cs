using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>
/// The synthesiser's instruments. Each writes one note into a track at a sample position and returns how many
/// samples it wrote: drums, a filtered
/// bass, a detuned lead with vibrato, an electric piano and a bell pluck (both two-operator FM), and a soft pad.
/// Envelopes fall by a constant factor per sample, which is both the natural shape and cheap to compute.
/// </summary>
internal static class Instruments
{
    /// <summary>The per-sample factor of an exponential fall with time constant <paramref name="seconds"/>.</summary>
    private static float Fall(float seconds) => MathF.Exp(-1f / (seconds * Dsp.Rate));

    /// <summary>A punchy kick: a sine falling fast in pitch, with a short click on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Kick(Track t, int at, float gain, float decay = 0.26f, uint seed = 1)
    {
        int len = Dsp.Samples(decay * 1.8f);
        var rng = new Rng(seed);
        var click = new Svf(3000f, 0.7f);
        float ph = 0f, sweep = 110f, amp = 1f, tick = 0.6f;
        float kSweep = Fall(0.03f), kAmp = Fall(decay), kTick = Fall(0.003f);
        for (int n = 0; n < len; n++)
        {
            ph += (50f + sweep) / Dsp.Rate;
            sweep *= kSweep;
            float body = Dsp.Sin(ph) * amp;
            amp *= kAmp;
            float c = click.LowPass(rng.Signed()) * tick;
            tick *= kTick;
            float fade = n > len - 480 ? (len - n) / 480f : 1f;
            t.Add(at + n, Dsp.SoftClip((body + c) * 1.6f) * gain * fade);
        }
        return len;
    }

    /// <summary>A snare: a short two-tone body and a bright noise rattle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Snare(Track t, int at, float gain, float decay = 0.14f, uint seed = 2)
    {
        int len = Dsp.Samples(decay * 3f);
        var rng = new Rng(seed);
        var bp = new Svf(2800f, 0.6f);
        var hp = new Svf(900f, 0.7f);
        float p1 = 0f, p2 = 0f, body = 0.6f, rattle = 1f;
        float kBody = Fall(0.05f), kRattle = Fall(decay);
        for (int n = 0; n < len; n++)
        {
            p1 += 190f / Dsp.Rate;
            p2 += 330f / Dsp.Rate;
            float tone = (Dsp.Sin(p1) + 0.5f * Dsp.Sin(p2)) * body;
            float noise = hp.HighPass(bp.BandPass(rng.Signed()) * 2.2f + rng.Signed() * 0.3f) * rattle;
            body *= kBody;
            rattle *= kRattle;
            float fade = n > len - 240 ? (len - n) / 240f : 1f;
            t.Add(at + n, (tone + noise) * gain * fade);
        }
        return len;
    }

    /// <summary>A hand clap: three quick noise bursts and a short room tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Clap(Track t, int at, float gain, uint seed = 3)
    {
        int len = Dsp.Samples(0.3f);
        var rng = new Rng(seed);
        var bp = new Svf(1400f, 1.1f);
        int gap = Dsp.Samples(0.011f);
        float tail = 0.7f, burst = 0f;
        float kTail = Fall(0.09f), kBurst = Fall(0.004f);
        for (int n = 0; n < len; n++)
        {
            if (n == 0 || n == gap) burst = 0.7f;
            else if (n == 2 * gap) burst = 1f;
            float env = tail + burst;
            tail *= kTail;
            burst *= kBurst;
            float fade = n > len - 240 ? (len - n) / 240f : 1f;
            t.Add(at + n, bp.BandPass(rng.Signed()) * env * gain * 1.8f * fade);
        }
        return len;
    }

    /// <summary>A hi-hat: metallic square partials and noise above 7 kHz; open ones ring longer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Hat(Track t, int at, float gain, bool open = false, uint seed = 4)
    {
        float decay = open ? 0.16f : 0.028f;
        int len = Dsp.Samples(decay * 4f);
        var rng = new Rng(seed);
        var hp = new Svf(7500f, 0.8f);
        ReadOnlySpan<float> partials = stackalloc float[] { 205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f };
        Span<float> ph = stackalloc float[6];
        float env = 1f, k = Fall(decay);
        for (int n = 0; n < len; n++)
        {
            float metal = 0f;
            for (int p = 0; p < 6; p++)
            {
                ph[p] += partials[p] * 8f / Dsp.Rate;
                if (ph[p] >= 1f) ph[p] -= 1f;
                metal += ph[p] < 0.5f ? 1f : -1f;
            }
            float x = metal * 0.08f + rng.Signed() * 0.6f;
            float fade = n > len - 120 ? (len - n) / 120f : 1f;
            t.Add(at + n, hp.HighPass(x) * env * gain * fade);
            env *= k;
        }
        return len;
    }

    /// <summary>A cymbal for the top of a phrase: bright noise with a long fall.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Cymbal(Track t, int at, float gain, float decay = 1.1f, uint seed = 5)
    {
        int len = Dsp.Samples(decay * 3f);
        var rng = new Rng(seed);
        var hp = new Svf(5200f, 0.6f);
        var bp = new Svf(9000f, 1.5f);
        float env = 1f, k = Fall(decay);
        for (int n = 0; n < len; n++)
        {
            float x = rng.Signed();
            float v = hp.HighPass(x) * 0.7f + bp.BandPass(x) * 0.5f;
            float attack = n < 96 ? n / 96f : 1f;
            float fade = n > len - 2400 ? (len - n) / 2400f : 1f;
            t.Add(at + n, v * env * attack * gain * fade);
            env *= k;
        }
        return len;
    }

    /// <summary>A bass note: sawtooth and a sine an octave down through a low-pass that closes after the pluck.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bass(Track t, int at, int length, float note, float gain, float bright = 1f)
    {
        float f = Dsp.Midi(note);
        float dt = f / Dsp.Rate;
        int release = Dsp.Samples(0.03f);
        int len = length + release;
        var lp = new Svf(400f, 0.9f);
        float ph = 0f, sub = 0f, open = bright * 1700f;
        float kOpen = MathF.Pow(Fall(0.08f), 16f);
        for (int n = 0; n < len; n++)
        {
            if ((n & 15) == 0)
            {
                lp.Set(f * 1.5f + 250f + open, 0.9f);
                open *= kOpen;
            }
            ph += dt;
            if (ph >= 1f) ph -= 1f;
            sub += dt * 0.5f;
            if (sub >= 1f) sub -= 1f;
            float x = Dsp.Saw(ph, dt) * 0.55f + Dsp.Sin(sub) * 0.6f;
            float env = n < 150 ? n / 150f : 1f;
            if (n > length) env *= 1f - (float)(n - length) / release;
            t.Add(at + n, lp.LowPass(x) * env * gain);
        }
        return len;
    }

    /// <summary>
    /// A lead note: two sawtooths a few cents apart and a square an octave down (or, with warmth, more of a pure
    /// tone), a filter that opens on the attack, and vibrato that grows in on held notes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Lead(Track t, int at, int length, float note, float gain, float cutoff = 2600f, float warmth = 0f)
    {
        float f = Dsp.Midi(note);
        int release = Dsp.Samples(0.14f);
        int len = length + release;
        var lp = new Svf(cutoff, 1.1f);
        float p1 = 0f, p2 = 0.37f, p3 = 0.11f, vib = 0f;
        const float detune = 0.0045f;
        int attack = Dsp.Samples(0.008f), vibStart = Dsp.Samples(0.18f), vibRamp = Dsp.Samples(0.3f);
        float decayPart = 1f, kDecay = Fall(0.2f), bright = 1f, kBright = MathF.Pow(Fall(0.3f), 16f);
        const float sustain = 0.72f;
        float level = 0f, releaseFrom = 0f;
        float saws = 0.35f * (1f - warmth), square = 0.22f * (1f - warmth), sine = 0.8f * warmth;
        for (int n = 0; n < len; n++)
        {
            vib += 5.4f / Dsp.Rate;
            float depth = n < vibStart ? 0f : MathF.Min(1f, (float)(n - vibStart) / vibRamp) * 0.006f;
            float fv = f * (1f + depth * Dsp.Sin(vib));
            float d1 = fv * (1f + detune) / Dsp.Rate, d2 = fv * (1f - detune) / Dsp.Rate, d3 = fv * 0.5f / Dsp.Rate;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            p3 += d3; if (p3 >= 1f) p3 -= 1f;
            if ((n & 15) == 0)
            {
                lp.Set(cutoff * (0.45f + 0.55f * bright) + f, 1.1f);
                bright *= kBright;
            }
            float x = (Dsp.Saw(p1, d1) + Dsp.Saw(p2, d2)) * saws + Dsp.Square(p3, d3) * square + Dsp.Sin(p1) * sine;

            if (n < attack) level = (float)n / attack;
            else if (n <= length)
            {
                level = sustain + (1f - sustain) * decayPart;
                decayPart *= kDecay;
            }
            if (n == length) releaseFrom = level;
            float env = n <= length ? level : releaseFrom * (1f - (float)(n - length) / release);
            t.Add(at + n, lp.LowPass(x) * env * gain);
        }
        return len;
    }

    /// <summary>An electric piano note: FM with a ratio of one, brighter as it is struck, then mellowing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int EPiano(Track t, int at, int length, float note, float gain)
    {
        float f = Dsp.Midi(note);
        int release = Dsp.Samples(0.25f);
        int len = length + release;
        float pc = 0f, pt = 0f;
        float dc = f / Dsp.Rate, dtine = f * 14f / Dsp.Rate;
        float index = 0.42f, kIndex = Fall(0.3f), amp = 1f, kAmp = Fall(1.4f), tine = 0.16f, kTine = Fall(0.015f);
        for (int n = 0; n < len; n++)
        {
            pc += dc; if (pc >= 1f) pc -= 1f;
            pt += dtine; if (pt >= 1f) pt -= 1f;
            float x = Dsp.Sin(pc + (index + 0.07f) * Dsp.Sin(pc)) + Dsp.Sin(pt) * tine;
            index *= kIndex;
            tine *= kTine;
            float env = amp * (n < 96 ? n / 96f : 1f);
            amp *= kAmp;
            if (n > length) env *= 1f - (float)(n - length) / release;
            t.Add(at + n, x * env * gain);
        }
        return len;
    }

    /// <summary>A bell pluck: FM with a ratio of two and a bright, quickly falling index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pluck(Track t, int at, float note, float gain, float decay = 0.32f)
    {
        float f = Dsp.Midi(note);
        int len = Dsp.Samples(decay * 4f);
        float pc = 0f, pm = 0f;
        float dc = f / Dsp.Rate, dm = f * 2f / Dsp.Rate;
        float index = 0.35f, kIndex = Fall(0.06f), amp = 1f, kAmp = Fall(decay);
        for (int n = 0; n < len; n++)
        {
            pc += dc; if (pc >= 1f) pc -= 1f;
            pm += dm; if (pm >= 1f) pm -= 1f;
            float env = amp * (n < 48 ? n / 48f : 1f);
            float fade = n > len - 480 ? (len - n) / 480f : 1f;
            t.Add(at + n, Dsp.Sin(pc + index * Dsp.Sin(pm)) * env * gain * fade);
            index *= kIndex;
            amp *= kAmp;
        }
        return len;
    }

    /// <summary>A chord held on a warm pad: detuned sawtooths through one gentle low-pass, slow in and out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pad(Track t, int at, int length, ReadOnlySpan<float> notes, float gain, float cutoff = 1100f)
    {
        int attack = Dsp.Samples(0.3f), release = Dsp.Samples(0.5f);
        int len = length + release;
        int voices = notes.Length * 2;
        Span<float> ph = stackalloc float[voices];
        Span<float> dt = stackalloc float[voices];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Dsp.Midi(notes[i]);
            dt[2 * i] = f * 1.005f / Dsp.Rate;
            dt[2 * i + 1] = f * 0.995f / Dsp.Rate;
            ph[2 * i] = 0.13f * i;
            ph[2 * i + 1] = 0.57f + 0.21f * i;
        }
        var lp = new Svf(cutoff, 0.7f);
        float norm = gain / MathF.Sqrt(voices);
        for (int n = 0; n < len; n++)
        {
            float x = 0f;
            for (int v = 0; v < voices; v++)
            {
                float p = ph[v] + dt[v];
                if (p >= 1f) p -= 1f;
                ph[v] = p;
                x += Dsp.Saw(p, dt[v]);
            }
            float env = n < attack ? (float)n / attack : 1f;
            if (n > length) env *= 1f - (float)(n - length) / release;
            t.Add(at + n, lp.LowPass(x) * env * norm);
        }
        return len;
    }
}
