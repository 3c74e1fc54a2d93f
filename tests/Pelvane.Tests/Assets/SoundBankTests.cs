/*
 * Checks the game's sound clips by measuring their samples. One table, Clips, gives both the names
 * the bank must hold and the length range of each, and feeds the test of level, length and ends.
 * The motor gets two tests of its own: one compares the clip with shifted copies of itself to find
 * its firing rhythm, the other plays it through the mixer and measures how the period follows the
 * pitch.
 */
using Pelvane.Assets;
using Pelvane.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Tests.Assets;

public class SoundBankTests
{
    private readonly ITestOutputHelper _out;

    public SoundBankTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Clips that repeat and are therefore judged by their seam; a name missing here is judged as a
    /// one-shot that must start and end near silence.
    /// </summary>
    private static readonly string[] Loops = { "Motor", "Squeal", "MenuMusic", "DriveMusic", "NightMusic" };

    /// <summary>
    /// A clip added to the bank needs a row here too, or the comparison of names fails.
    /// </summary>
    public static TheoryData<string, float, float> Clips() => new()
    {
        // name, shortest and longest length in seconds
        { "Motor", 0.5f, 4f },
        { "Squeal", 0.5f, 4f },
        { "TurboBlowOff", 0.2f, 1.2f },
        { "CountBeep", 0.1f, 0.5f },
        { "GoBeep", 0.3f, 1.5f },
        { "Buzz", 0.2f, 1.5f },
        { "Checkpoint", 0.3f, 2f },
        { "Coin", 0.1f, 1f },
        { "Crash", 0.2f, 1.5f },
        { "DriftScore", 0.01f, 0.2f },
        { "UiClick", 0.01f, 0.2f },
        { "UiBack", 0.05f, 0.5f },
        { "Fanfare", 1f, 2.5f },
        { "MenuMusic", 20f, 30f },
        { "DriveMusic", 20f, 30f },
        { "NightMusic", 40f, 45f },
    };

    [Fact]
    public void EveryClipIsInTheBankByName()
    {
        var expected = Clips().Select(row => (string)row[0]).ToHashSet();
        // Compared as sets, so the order of the bank does not matter but a missing or extra name
        // does.
        Assert.Equal(expected, SoundBank.Names.ToHashSet());
        Assert.Same(SoundBank.Motor, SoundBank.Get("Motor"));
        Assert.Null(SoundBank.Get("Horn"));
    }

    /// <summary>
    /// Each clip is written to a WAV file in the temp folder (for listening and for sox) and checked: mono 48 kHz,
    /// the right length, a healthy level without clipping, loops that join without a step, one-shots that start
    /// and end at rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsAreCleanAndLoudEnough(string name, float shortest, float longest)
    {
        AudioClip clip = SoundBank.Get(name)!;
        Assert.Equal(1, clip.channels);
        Assert.Equal(48000, clip.frequency);
        Assert.InRange(clip.length, shortest, longest);

        var x = new float[clip.samples];
        clip.GetData(x, 0);
        string dir = Path.Combine(Path.GetTempPath(), "pelvane-sounds");
        Directory.CreateDirectory(dir);
        // Written before the level and seam checks, so a clip that fails them can still be
        // listened to.
        File.WriteAllBytes(Path.Combine(dir, name + ".wav"), clip.ToWav());

        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        float peak = x.Max(MathF.Abs);
        double rms = Math.Sqrt(x.Average(v => (double)v * v));
        // Decibels relative to full scale: the peak limits below, 0.3 and 0.95, are about −10.5
        // and −0.4 dBFS, and the rms floor of 0.01 is −40 dBFS.
        _out.WriteLine($"{name}: {clip.length:F2} s, peak {20 * Math.Log10(peak):F1} dBFS, rms {20 * Math.Log10(rms):F1} dBFS");
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(rms > 0.01, $"too quiet: rms {rms}");

        var steps = new float[x.Length - 1];
        for (int i = 1; i < x.Length; i++) steps[i - 1] = MathF.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        // After sorting, this is the step that 99.9 % of the others do not exceed. For 48000
        // samples there are 47999 steps and the index is 47951, so the 47 largest are passed over
        // and one sharp attack cannot excuse a bad seam.
        float usualStep = steps[(int)(steps.Length * 0.999)];
        if (Loops.Contains(name))
        {
            // A loop plays the first sample straight after the last, so this difference is the
            // step heard at the join.
            float seam = MathF.Abs(x[0] - x[^1]);
            Assert.True(seam <= usualStep, $"the loop seam steps by {seam}, more than 99.9 % of the clip's own steps ({usualStep})");
        }
        else
        {
            Assert.True(MathF.Abs(x[0]) < 0.05f, $"starts at {x[0]}");
            // The end is held ten times closer to zero than the start, where an attack may already
            // be under way.
            Assert.True(MathF.Abs(x[^1]) < 0.005f, $"ends at {x[^1]}");
        }
    }

    [Fact]
    public void TheMotorFiresSixtyTimesASecondAndRepeatsEveryFourFirings()
    {
        // Pitch 0.5 then idles at 30 firings a second (900 rpm) and pitch 3 reaches 180 (5400 rpm).
        AudioClip motor = SoundBank.Motor;
        var x = new float[motor.samples];
        motor.GetData(x, 0);
        // Likeness of the clip to itself shifted by lag samples, divided by its energy so that lag
        // 0 gives 1. The index wraps round because the clip is a loop.
        double Correlation(int lag)
        {
            double num = 0, den = 0;
            for (int i = 0; i < x.Length; i++)
            {
                num += x[i] * x[(i + lag) % x.Length];
                den += x[i] * x[i];
            }
            return num / den;
        }
        // At 48000 samples a second, 60 firings a second are 800 samples apart; 400 is half a
        // firing and 3200 a round of four.
        double firing = Correlation(800), half = Correlation(400), cycle = Correlation(3200);
        _out.WriteLine($"correlation at one firing {firing:F2}, half a firing {half:F2}, four firings {cycle:F2}");
        Assert.True(firing > 0.6 && firing > half + 0.5, "the firing period is 1/60 s");
        Assert.True(cycle > firing, "the four cylinders differ, so a full round matches best");
    }

    [Fact]
    public void TheMotorThroughTheMixerRevsWithPitch()
    {
        _ = new HeadlessHost();
        // The test draws the sound itself by calling Mix and runs no frames.
        AudioMixer.FollowFrameClock = false;
        var src = new GameObject("car").AddComponent<AudioSource>();
        src.clip = SoundBank.Motor;
        src.loop = true;
        src.Play();
        int Period(float pitch)
        {
            src.pitch = pitch;
            // Interleaved stereo, 9600 frames or 0.2 s; the score reads the left channel at the
            // even indices. Two blocks are mixed after the pitch change before anything is
            // measured.
            var buf = new float[2 * 9600];
            AudioMixer.Mix(buf, 48000);
            AudioMixer.Mix(buf, 48000);
            // The firing period is the first lag (past the central lobe) at which the sound nearly repeats.
            var score = new double[1920];
            // Each lag sums the same 7680 products, so the scores compare fairly, and the highest
            // index, 7679 + 1919 = 9598, stays inside the 9600 frames.
            for (int lag = 0; lag < score.Length; lag++)
                for (int i = 0; i < 9600 - 1920; i++) score[lag] += buf[2 * i] * buf[2 * (i + lag)];
            // Skips the small lags, where a sound resembles itself simply because it has hardly
            // moved.
            int start = Array.FindIndex(score, v => v < 0.3 * score[0]);
            double top = score.Skip(start).Max();
            // Climbs to the first peak that reaches 85 % of the highest. Taking the highest itself
            // could pick a multiple of the period, such as 1600 instead of 800.
            int best = start;
            while (score[best] < 0.85 * top || score[best + 1] > score[best]) best++;
            return best;
        }
        Assert.InRange(Period(1f), 790, 810);
        // Twice the pitch halves the period, 800 / 2 = 400 samples.
        Assert.InRange(Period(2f), 395, 405);
    }
}
