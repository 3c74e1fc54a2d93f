using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>The car's own sounds: the motor and the tyre squeal (both seamless loops) and the turbo's blow-off.</summary>
internal static class EngineSounds
{
    /// <summary>Firings per second at pitch 1: a four-cylinder at 1800 rpm fires twice a turn.</summary>
    private const int FiringHz = 60;

    /// <summary>
    /// A four-cylinder petrol motor, looped. Each firing is a sharp pressure pulse; the pulses ring the exhaust's
    /// resonances, vary a little from cylinder to cylinder (the burble at half and quarter the firing rate) and
    /// carry a breath of intake noise. At pitch 0.5 it idles near 900 rpm, at 3 it screams at 5400. Kept below
    /// 5 kHz so that even three times faster it stays under the hearing limit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Motor()
    {
        const int period = Dsp.Rate / FiringHz;   // 800 samples
        const int firings = 96;                    // 1.6 s: whole firing cycles, whole four-cylinder rounds
        int n = period * firings;
        var rng = new Rng(1801);
        var pulses = new float[n];
        var breath = new float[n];
        ReadOnlySpan<float> cylinderGain = stackalloc float[] { 1f, 0.74f, 0.9f, 0.68f };
        ReadOnlySpan<int> cylinderShift = stackalloc int[] { 0, 9, -5, 4 };
        int pulseLength = Dsp.Samples(0.006f);
        for (int k = 0; k < firings; k++)
        {
            int cyl = k % 4;
            float amp = cylinderGain[cyl] * (1f + 0.15f * rng.Signed());
            int at = k * period + cylinderShift[cyl] + (int)(rng.Signed() * 6f);
            for (int i = 0; i < pulseLength; i++)
            {
                float s = Dsp.Seconds(i);
                // A sharp push and a softer pull back: the pressure wave of one exhaust stroke.
                float p = s / 0.0004f * MathF.Exp(1f - s / 0.0004f) - 0.35f * (s / 0.0016f) * MathF.Exp(1f - s / 0.0016f);
                int j = (at + i + n) % n;
                pulses[j] += amp * p;
                breath[j] += amp * MathF.Exp(-s / 0.002f);
            }
        }

        var body = new float[n];
        void Ring(float hz, float q, float gain)
        {
            var f = new Svf(hz, q);
            var x = (float[])pulses.Clone();
            Dsp.Circular(x, v => f.BandPass(v));
            for (int i = 0; i < n; i++) body[i] += x[i] * gain;
        }
        Ring(120f, 2f, 1.0f);
        Ring(260f, 4f, 0.8f);
        Ring(540f, 5f, 0.55f);
        Ring(1150f, 6f, 0.35f);
        Ring(2300f, 4f, 0.15f);

        // The firing fundamental itself, low-passed: the weight under the resonances.
        var thump = (float[])pulses.Clone();
        var lowF = new Svf(180f, 0.8f);
        Dsp.Circular(thump, v => lowF.LowPass(v));

        // Intake hiss, breathing with each firing.
        var smooth = new Svf(400f, 0.7f);
        Dsp.Circular(breath, v => smooth.LowPass(v));
        var hiss = new float[n];
        for (int i = 0; i < n; i++) hiss[i] = rng.Signed() * (0.25f + breath[i] * 3f);
        var hissBand = new Svf(1700f, 0.9f);
        Dsp.Circular(hiss, v => hissBand.BandPass(v));

        // Pushed a little into saturation the exhaust gains some rasp without losing the cylinder-to-cylinder swing.
        Dsp.Normalise(body, 1f);
        Dsp.Normalise(thump, 1f);
        var mix = new float[n];
        for (int i = 0; i < n; i++) mix[i] = MathF.Tanh((body[i] * 0.8f + thump[i] * 0.7f) * 1.3f) + hiss[i] * 0.08f;
        var top = new Svf(4500f, 0.6f);
        Dsp.Circular(mix, v => top.LowPass(v));
        Dsp.DcBlock(mix, loop: true);
        Dsp.Normalise(mix, 1f);
        for (int i = 0; i < n; i++) mix[i] = Dsp.SoftKnee(mix[i] * 1.15f);
        Dsp.Normalise(mix, 0.8f);
        return mix;
    }

    /// <summary>
    /// Tyre squeal, looped: a screech near 1.2 kHz whose pitch and level wander (slowly, and in fast chatter),
    /// with narrow bands of noise around it. Every wobble is periodic over the loop and the tone ends on a whole
    /// cycle, so the seam cannot be heard.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Squeal()
    {
        int n = Dsp.Samples(2f);
        float[] drift = Dsp.LoopingWobble(n, 40, 77);
        float[] chatter = Dsp.LoopingWobble(n, 500, 78);
        float[] swell = Dsp.LoopingWobble(n, 12, 79);
        var inc = new double[n];
        double total = 0;
        for (int i = 0; i < n; i++)
        {
            float cycle = (float)i / n;
            float hz = 1180f * (1f + 0.035f * MathF.Sin(2f * MathF.PI * 3f * cycle) + 0.025f * drift[i] + 0.006f * chatter[i]);
            inc[i] = hz / Dsp.Rate;
            total += inc[i];
        }
        // Stretch the pitch a hair so the loop holds a whole number of cycles.
        double fit = Math.Round(total) / total;

        var rng = new Rng(4242);
        var band1 = new Svf(1200f, 9f);
        var band2 = new Svf(2420f, 7f);
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.Signed();
        var n1 = (float[])noise.Clone();
        var n2 = noise;
        Dsp.Circular(n1, v => band1.BandPass(v));
        Dsp.Circular(n2, v => band2.BandPass(v));

        var x = new float[n];
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float p = (float)ph;
            float tone = 0.62f * Dsp.Sin(p) + 0.27f * Dsp.Sin(2f * p + 0.3f) + 0.12f * Dsp.Sin(3f * p + 0.1f) + 0.05f * Dsp.Sin(5f * p);
            float amp = 0.72f + 0.18f * swell[i] + 0.12f * chatter[i];
            x[i] = tone * amp + n1[i] * 1.6f + n2[i] * 0.9f;
            ph += inc[i] * fit;
            if (ph >= 1.0) ph -= 1.0;
        }
        var air = new Svf(6500f, 0.7f);
        Dsp.Circular(x, v => air.LowPass(v));
        Dsp.DcBlock(x, loop: true);
        Dsp.Normalise(x, 0.7f);
        return x;
    }

    /// <summary>The blow-off valve: a "pssh" of air whose band slides down as the pressure drops, with a little flutter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TurboBlowOff()
    {
        int n = Dsp.Samples(0.75f);
        var x = new float[n];
        var rng = new Rng(9001);
        var band = new Svf(6000f, 1.3f);
        var hiss = new Svf(7000f, 0.7f);
        var chuff = new Svf(420f, 0.8f);
        for (int i = 0; i < n; i++)
        {
            float s = Dsp.Seconds(i);
            if ((i & 15) == 0) band.Set(2300f + 4200f * MathF.Exp(-s / 0.11f), 1.3f);
            float white = rng.Signed();
            float env = MathF.Min(1f, s / 0.006f) * MathF.Exp(-s / 0.17f);
            float flutter = 1f - 0.3f * MathF.Exp(-s / 0.14f) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 23f * s));
            float air = band.BandPass(white) * 1.4f + hiss.HighPass(white) * 0.35f;
            float low = chuff.LowPass(white) * MathF.Exp(-s / 0.05f) * 1.2f;
            x[i] = (air * flutter + low) * env;
        }
        Dsp.Edges(x, 0.001f, 0.08f);
        Dsp.Normalise(x, 0.65f);
        return x;
    }
}
