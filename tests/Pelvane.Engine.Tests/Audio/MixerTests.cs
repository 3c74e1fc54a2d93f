/*
 * Drives AudioMixer by hand and checks the samples it produces for pitch, level, fading, distance,
 * panning, pausing and the life of voices. A test usually makes a clip with Sine or Constant,
 * starts it through Source, and pulls blocks with Mix, each call moving the playing voices
 * forward. Voices, listener settings and the frame clock flag are shared static state, and the
 * constructor sets up a host before each case. Because level changes are ramped, many tests
 * discard one block after a change and judge the next.
 */
using System.Numerics;
using Xunit;

namespace Pelvane.Engine.Tests.Audio;

public class MixerTests
{
    private const int Rate = AudioMixer.OutputRate;

    public MixerTests()
    {
        _ = new HeadlessHost();
        // Samples are read back block by block here, so frames must not advance the voices on their own.
        AudioMixer.FollowFrameClock = false;
    }

    /// <summary>
    /// With a whole number of hertz and a length of one second the clip holds complete cycles, so
    /// looping it adds no break to the wave.
    /// </summary>
    private static AudioClip Sine(float hz, float seconds, int rate = Rate, float amp = 0.5f)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.Create("sine", s, 1, rate);
    }

    /// <summary>
    /// A flat signal makes gain directly readable: each output sample is the value times whatever
    /// gain was applied.
    /// </summary>
    private static AudioClip Constant(float value, int frames = Rate)
    {
        var s = new float[frames];
        Array.Fill(s, value);
        return AudioClip.Create("dc", s, 1, Rate);
    }

    /// <summary>
    /// Play is called before the caller can set pitch, volume or distance. Those settings still
    /// shape the first block, since nothing is mixed until Mix runs.
    /// </summary>
    private static AudioSource Source(AudioClip clip, bool loop = true, Vector3? at = null)
    {
        var go = new GameObject("src");
        if (at is { } p) go.transform.position = p;
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.loop = loop;
        src.Play();
        return src;
    }

    /// <summary>
    /// Returns interleaved left and right samples, two per frame, so sample 2 * i is the left side
    /// of frame i.
    /// </summary>
    private static float[] Mix(int frames)
    {
        var buf = new float[frames * 2];
        AudioMixer.Mix(buf, Rate);
        return buf;
    }

    private static float Rms(float[] stereo, int channel)
    {
        double sum = 0;
        int n = stereo.Length / 2;
        for (int i = 0; i < n; i++) sum += stereo[2 * i + channel] * (double)stereo[2 * i + channel];
        return (float)Math.Sqrt(sum / n);
    }

    /// <summary>
    /// Counts upward zero crossings on the left channel and divides by the block's duration. Over
    /// 24000 frames, 500 crossings give 1000 Hz.
    /// </summary>
    private static float Frequency(float[] stereo)
    {
        int rising = 0;
        int n = stereo.Length / 2;
        for (int i = 1; i < n; i++)
            if (stereo[2 * (i - 1)] < 0f && stereo[2 * i] >= 0f) rising++;
        return rising / ((float)n / Rate);
    }

    [Theory]
    [InlineData(1000f, 1f, 48000, 1000f)]
    [InlineData(1000f, 2f, 48000, 2000f)]
    [InlineData(1000f, 0.5f, 48000, 500f)]
    [InlineData(1000f, 1f, 44100, 1000f)]   // rate conversion keeps the pitch
    [InlineData(440f, 1.5f, 22050, 660f)]
    public void PitchChangesTheSpeed(float hz, float pitch, int clipRate, float expected)
    {
        AudioSource src = Source(Sine(hz, 1f, clipRate));
        src.pitch = pitch;
        Mix(1000);
        float f = Frequency(Mix(Rate / 2));
        Assert.InRange(f, expected * 0.99f, expected * 1.01f);
    }

    [Theory]
    [InlineData(1f, 1f, 0.25f)]
    [InlineData(0.5f, 1f, 0.125f)]
    [InlineData(1f, 0.5f, 0.125f)]
    [InlineData(0.5f, 0.5f, 0.0625f)]
    [InlineData(0f, 1f, 0f)]
    public void VolumeAndMasterVolumeScaleTheLevel(float volume, float master, float expected)
    {
        AudioSource src = Source(Constant(0.25f));
        src.volume = volume;
        AudioListener.volume = master;
        float[] out1 = Mix(480);
        // The volume was set before the first block, so there is no earlier level to ramp from and
        // the very first sample must match. Half volume under half master gives 0.25 * 0.5 * 0.5 =
        // 0.0625.
        Assert.All(out1, s => Assert.Equal(expected, s, 4));
    }

    [Fact]
    public void MuteSilencesWhileTheVoiceGoesOn()
    {
        AudioSource src = Source(Constant(0.25f));
        Mix(480);
        src.mute = true;
        Mix(480);
        Assert.All(Mix(480), s => Assert.Equal(0f, s));
        Assert.True(src.isPlaying);
        // Had the voice frozen when muted, its time would have stayed at one block, 0.01 s. Three
        // blocks bring it to about 0.03.
        Assert.True(src.time > 0.019f);
    }

    [Fact]
    public void VolumeChangesRampInsteadOfJumping()
    {
        AudioSource src = Source(Constant(0.5f));
        Mix(800);
        src.volume = 0f;
        float[] block = Mix(800);
        float largestStep = MathF.Abs(block[0] - 0.5f);
        // A ramp across all 800 frames moves by 0.5 / 800 = 0.000625 a frame, while a sudden cut
        // would be a step of 0.5. The starting value of largestStep covers the join with the
        // previous block.
        for (int i = 1; i < 800; i++) largestStep = MathF.Max(largestStep, MathF.Abs(block[2 * i] - block[2 * i - 2]));
        Assert.True(largestStep < 0.01f, $"step {largestStep}");
        Assert.Equal(0f, block[^2], 4);
    }

    [Fact]
    public void PitchAndVolumeFollowingTheThrottleEveryFrameStaySmooth()
    {
        // A motor-like source retuned every 1/60 s from pitch 0.5 to 3: the wave only ever bends, never jumps.
        AudioSource src = Source(Sine(200f, 1f, amp: 0.5f));
        float last = 0f, largest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            src.pitch = 0.5f + 2.5f * frame / 59f;
            // Alternates between 0.5 and 1, so each block has to ramp the volume while the pitch
            // is changing too.
            src.volume = 0.5f + 0.5f * (frame % 2);
            float[] b = Mix(800);
            for (int i = 0; i < 800; i++)
            {
                if (frame > 0 || i > 0) largest = MathF.Max(largest, MathF.Abs(b[2 * i] - last));
                last = b[2 * i];
            }
        }
        // This is amplitude times angular speed per frame at the top pitch: 0.5 * 2π * 600 /
        // 48000, about 0.039. The 5% allowance leaves room for the slope the volume ramp adds.
        float steepestSine = 0.5f * 2f * MathF.PI * 200f * 3f / Rate;
        Assert.True(largest <= steepestSine * 1.05f, $"step {largest}, a 600 Hz sine steps at most {steepestSine}");
    }

    [Fact]
    public void LoopWrapsWithoutAJump()
    {
        // 37 whole cycles over a clip that is not a multiple of the block size: the wrap falls mid-block, often.
        int frames = 1777;
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = 0.8f * MathF.Sin(2f * MathF.PI * 37f * i / frames);
        AudioSource src = Source(AudioClip.Create("loop", data, 1, Rate));
        // The steepest step of the wave itself, about 0.105. Forty blocks of 512 frames pass the
        // wrap 11 times, and a step beyond this limit means the ends were not joined.
        float maxSlope = 0.8f * 2f * MathF.PI * 37f / frames;
        float last = 0f;
        for (int block = 0; block < 40; block++)
        {
            float[] b = Mix(512);
            for (int i = 0; i < 512; i++)
            {
                if (block > 0 || i > 0) Assert.True(MathF.Abs(b[2 * i] - last) <= maxSlope * 1.01f, $"jump at block {block} frame {i}");
                last = b[2 * i];
            }
        }
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void AClipWithoutLoopEndsAndFrees()
    {
        AudioSource src = Source(Constant(0.2f, 1000), loop: false);
        float[] b = Mix(1500);
        Assert.Equal(0.2f, b[2 * 999], 4);
        // Frame 999 is the clip's last, so the rest of the same block is exact silence and the
        // voice is gone when Mix returns.
        Assert.Equal(0f, b[2 * 1000]);
        Assert.False(src.isPlaying);
        Assert.Equal(0, AudioMixer.VoiceCount);
    }

    [Fact]
    public void OneShotsOverlapAndLeaveTheMainVoicePlaying()
    {
        AudioSource src = Source(Constant(0.1f));
        AudioClip shot = Constant(0.1f, 2000);
        src.PlayOneShot(shot);
        src.PlayOneShot(shot, 0.5f);
        float[] b = Mix(1000);
        // The main voice and the shots add up to 0.1 + 0.1 + 0.05, the last at half scale. After
        // 2500 frames both 2000-frame shots have ended and the main voice alone remains.
        Assert.Equal(0.25f, b[0], 4);
        Assert.Equal(0.25f, b[2 * 999], 4);
        Assert.True(src.isPlaying);
        Assert.Equal(3, AudioMixer.VoiceCount);
        b = Mix(1500);
        Assert.Equal(0.1f, b[2 * 1499], 4);
        Assert.Equal(1, AudioMixer.VoiceCount);
    }

    public enum Silencer { Stop, Disable, DeactivateObject, DestroySource, DestroyObject }

    [Theory]
    [InlineData(Silencer.Stop)]
    [InlineData(Silencer.Disable)]
    [InlineData(Silencer.DeactivateObject)]
    [InlineData(Silencer.DestroySource)]
    [InlineData(Silencer.DestroyObject)]
    public void StoppingDisablingOrDestroyingSilences(Silencer how)
    {
        AudioSource src = Source(Constant(0.3f));
        src.PlayOneShot(Constant(0.3f));
        Mix(480);
        switch (how)
        {
            case Silencer.Stop: src.Stop(); break;
            case Silencer.Disable: src.enabled = false; break;
            case Silencer.DeactivateObject: src.gameObject.SetActive(false); break;
            case Silencer.DestroySource: EngineObject.DestroyImmediate(src); break;
            case Silencer.DestroyObject: EngineObject.DestroyImmediate(src.gameObject); break;
        }
        // The source reports that it has stopped at once, before any mixing, although its voices
        // remain for one more block to fade out.
        Assert.False(src.isPlaying);
        float[] fade = Mix(480);
        // The looping voice and the one-shot add up to 0.6, so a first sample above 0.3 shows that
        // both are still fading.
        Assert.True(MathF.Abs(fade[0]) > 0.3f, "the voice fades out rather than cutting off");
        Assert.All(Mix(480), s => Assert.Equal(0f, s));
        Assert.Equal(0, AudioMixer.VoiceCount);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 400f, 0.01f)]  // holds beyond the maximum distance
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 50.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 400f, 0f)]
    public void ThreeDSoundsFadeWithDistance(AudioRolloffMode mode, float distance, float expected)
    {
        new GameObject("ears").AddComponent<AudioListener>();
        AudioSource src = Source(Constant(0.5f), at: new Vector3(0f, 0f, distance));
        src.spatialBlend = 1f;
        src.rolloffMode = mode;
        src.minDistance = 1f;
        src.maxDistance = 100f;
        float[] b = Mix(480);
        // Logarithmic falloff is the minimum distance over the distance, so 2 gives 0.5, and it
        // stops falling at 100. Linear runs from 1 to 100: (100 - 50.5) / 99 = 0.5.
        Assert.Equal(0.5f * expected, b[0], 4);
        Assert.Equal(b[0], b[1], 5);
    }

    [Fact]
    public void HalfSpatialBlendMixesTheFlatAndTheFadedLevel()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        AudioSource src = Source(Constant(0.5f), at: new Vector3(0f, 0f, 10f));
        src.spatialBlend = 0.5f;
        // Half of the flat level plus half of the faded one: 0.5 * 1 + 0.5 * 0.1 = 0.55.
        Assert.Equal(0.5f * 0.55f, Mix(480)[0], 4);
    }

    [Fact]
    public void ASoundToTheListenersRightIsLouderOnTheRight()
    {
        var ears = new GameObject("ears");
        ears.AddComponent<AudioListener>();
        AudioSource src = Source(Constant(0.5f), at: new Vector3(5f, 0f, 0f));
        src.spatialBlend = 1f;
        float[] b = Mix(480);
        Assert.True(b[1] > 2f * b[0], $"left {b[0]} right {b[1]}");

        // Turned to face +X (a positive yaw turns right), the sound is straight ahead.
        ears.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // Lets the channel gains ramp to their new values before they are compared.
        Mix(480);
        b = Mix(480);
        Assert.Equal(b[0], b[1], 4);
    }

    [Fact]
    public void TheLimiterKeepsTheSumInsideFullScale()
    {
        AudioClip loud = Sine(110f, 1f, amp: 1f);
        // Six sines and six constant shots can reach 12 times full scale. The shots end after 4000
        // frames, so later blocks also cover the sines alone.
        for (int i = 0; i < 6; i++) Source(loud).PlayOneShot(Constant(1f, 4000));
        for (int block = 0; block < 20; block++)
            Assert.All(Mix(960), s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void SoundGoesOnWhenGameTimeStopsAndHoldsWhenPaused()
    {
        var host = new HeadlessHost();
        // Set again because this test builds a second host after the constructor.
        AudioMixer.FollowFrameClock = false;
        AudioSource src = Source(Constant(0.2f));
        AudioSource menu = Source(Constant(0.1f));
        menu.ignoreListenerPause = true;
        Time.timeScale = 0f;
        host.Frames(3);
        Assert.Equal(0.3f, Mix(480)[0], 4);

        AudioListener.pause = true;
        // The first block fades the paused voice out, and the next holds the menu source alone,
        // which ignores the pause.
        Mix(480);
        Assert.All(Mix(480), s => Assert.Equal(0.1f, s, 4));
        AudioListener.pause = false;

        src.Pause();
        Assert.False(src.isPlaying);
        Mix(480);
        float held = src.time;
        Mix(4800);
        Assert.Equal(held, src.time);
        src.UnPause();
        Mix(480);
        Assert.True(src.isPlaying);
        Assert.True(src.time > held);
    }

    [Fact]
    public void WithoutADeviceVoicesFollowTheFrameClock()
    {
        // Relies on the new host letting frames drive the voices again, despite the constructor's
        // setting. Ten frames of 0.02 s reach 0.2 s, and twenty more pass the end of the
        // half-second clip.
        var host = new HeadlessHost(0.02f);
        AudioSource src = Source(Constant(0.2f, Rate / 2), loop: false);
        host.Frames(10);
        Assert.True(src.isPlaying);
        Assert.Equal(0.2f, src.time, 3);
        host.Frames(20);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndAgainWhenReenabled()
    {
        AudioClip c = Constant(0.2f);
        SceneManager.Register("t-audio-awake", () =>
        {
            var a = new GameObject("auto").AddComponent<AudioSource>();
            // The clip is assigned after the component is added, so the automatic start has to
            // come later than AddComponent.
            a.clip = c;
            var b = new GameObject("quiet").AddComponent<AudioSource>();
            b.clip = c;
            b.playOnAwake = false;
            var d = new GameObject("asked").AddComponent<AudioSource>();
            d.clip = c;
            d.playOnAwake = false;
            d.Play();
        });
        var host = new HeadlessHost();
        AudioMixer.FollowFrameClock = false;
        host.Load("t-audio-awake");
        host.Frame();
        AudioSource auto = GameObject.Find("auto")!.GetComponent<AudioSource>()!;
        Assert.True(auto.isPlaying);
        Assert.False(GameObject.Find("quiet")!.GetComponent<AudioSource>()!.isPlaying);
        Assert.True(GameObject.Find("asked")!.GetComponent<AudioSource>()!.isPlaying);

        auto.enabled = false;
        Assert.False(auto.isPlaying);
        // Enabling starts playback immediately, with no frame in between, and from the beginning.
        auto.enabled = true;
        Assert.True(auto.isPlaying);
        Assert.Equal(0f, auto.time);
    }

    [Fact]
    public void TimeSeeksAndPlayRestarts()
    {
        AudioSource src = Source(Constant(0.2f), loop: false);
        Mix(4800);
        Assert.Equal(0.1f, src.time, 4);
        src.time = 0.5f;
        Assert.Equal(24000, src.timeSamples);
        src.Play();
        Assert.Equal(0f, src.time);
        src.Stop();
        // A position set while stopped is where the next Play begins, whereas Play on a source
        // already playing goes back to zero.
        src.time = 0.25f;
        src.Play();
        Assert.Equal(0.25f, src.time, 4);
    }
}
