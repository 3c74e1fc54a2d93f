using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// The software mixer: sums every playing voice into interleaved stereo floats at any output rate. Pitch and
/// rate conversion step through each clip with linear interpolation; volume, pan and pitch changes ramp across
/// the block (or 5 ms of a long block) so per-frame changes never click; loops read across the seam; a peak
/// limiter keeps the sum inside ±1. Everything here runs on the main thread: the desktop output calls
/// <see cref="Mix"/> once per frame to top up its device buffer, and tests call it directly to read samples.
/// </summary>
public static class AudioMixer
{
    /// <summary>The rate the desktop output runs at, and the clock used when no device pulls the mix.</summary>
    public const int OutputRate = 48000;

    private const float LimiterCeiling = 0.89f;     // about -1 dBFS
    private const float LimiterReleaseSeconds = 0.15f;

    private static readonly List<AudioVoice> Voices = new();
    private static readonly List<AudioListener> Listeners = new();
    private static float _master = 1f;
    private static float _limiterGain = 1f;
    private static double _followCarry;
    private static float[] _scratch = Array.Empty<float>();

    static AudioMixer()
    {
        EngineLoop.Resetting += Reset;
        EngineLoop.AfterFrame += FollowFrame;
    }

    /// <summary>
    /// While no device pulls the mix (tests, a machine without sound), voices advance with the frame clock so
    /// that isPlaying and time read as if heard. On by default; the desktop output bypasses it while its device runs.
    /// </summary>
    public static bool FollowFrameClock { get; set; } = true;

    /// <summary>Set by the desktop output while a device consumes <see cref="Mix"/>.</summary>
    internal static bool DrivenByDevice { get; set; }

    /// <summary>Voices sounding now, fading ones included.</summary>
    public static int VoiceCount => Voices.Count;

    internal static float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal static bool ListenerPaused { get; set; }

    /// <summary>The listener sounds are heard from: the last one enabled.</summary>
    internal static AudioListener? Listener => Listeners.Count > 0 ? Listeners[^1] : null;

    internal static void AddListener(AudioListener l)
    {
        Listeners.Remove(l);
        Listeners.Add(l);
    }

    internal static void RemoveListener(AudioListener l) => Listeners.Remove(l);

    internal static AudioVoice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double startFrame)
    {
        var v = new AudioVoice(source, clip, oneShot, volumeScale) { Position = Math.Clamp(startFrame, 0, Math.Max(0, clip.samples - 1)) };
        Voices.Add(v);
        return v;
    }

    internal static void Reset()
    {
        Voices.Clear();
        Listeners.Clear();
        _master = 1f;
        ListenerPaused = false;
        FollowFrameClock = true;
        _limiterGain = 1f;
        _followCarry = 0;
    }

    /// <summary>
    /// Mixes the next <c>output.Length / 2</c> stereo frames at <paramref name="sampleRate"/> into
    /// <paramref name="output"/> (overwritten, left then right), advancing every voice by that much.
    /// </summary>
    public static void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0 || sampleRate <= 0) return;

        AudioListener? listener = Listener;
        bool haveListener = listener is not null && listener.isActiveAndEnabled;
        Vector3 listenerPos = Vector3.Zero;
        Quaternion toListener = Quaternion.Identity;
        if (haveListener)
        {
            listenerPos = listener!.transform.position;
            toListener = Quaternion.Inverse(listener.transform.rotation);
        }

        // Per-frame top-ups ramp across the whole block; a long block (a test, a stall) ramps over 5 ms.
        int ramp = frames <= sampleRate / 20 ? frames : Math.Max(1, sampleRate / 200);
        for (int i = 0; i < Voices.Count; i++)
            MixVoice(Voices[i], output, frames, sampleRate, ramp, haveListener, listenerPos, toListener);
        Voices.RemoveAll(static v => v.Finished);
        Limit(output, frames, sampleRate);
    }

    private static void MixVoice(AudioVoice v, Span<float> output, int frames, int rate, int ramp,
        bool haveListener, Vector3 listenerPos, Quaternion toListener)
    {
        AudioSource s = v.Source;
        bool alive = !v.Stopping && !s.IsDestroyed;
        bool hold = false;
        float targetL = 0f, targetR = 0f;
        double targetStep = v.Step;
        if (alive)
        {
            float vol = s.mute ? 0f : s.volume * v.VolumeScale * _master;
            Spatialise(s, haveListener, listenerPos, toListener, out float gain, out float pan);
            vol *= gain;
            targetL = pan > 0f ? vol * (1f - pan) : vol;
            targetR = pan < 0f ? vol * (1f + pan) : vol;
            hold = v.Paused || (ListenerPaused && !s.ignoreListenerPause);
            if (hold) targetL = targetR = 0f;
            targetStep = s.pitch * (double)v.Clip.frequency / rate;
        }
        if (!v.Started)
        {
            v.Started = true;
            v.GainLeft = targetL;
            v.GainRight = targetR;
            v.Step = targetStep;
        }
        bool silentNow = v.GainLeft == 0f && v.GainRight == 0f;
        if (!alive && silentNow)
        {
            v.Finished = true;
            return;
        }
        if (hold && silentNow) return;

        bool loop = alive && !v.OneShot && s.loop;
        float[] d = v.Clip.Data;
        int n = v.Clip.samples;
        if (n == 0)
        {
            v.Finished = true;
            return;
        }
        bool stereo = v.Clip.channels == 2;
        float gl = v.GainLeft, gr = v.GainRight;
        float dgl = (targetL - gl) / ramp, dgr = (targetR - gr) / ramp;
        double step = v.Step, dstep = (targetStep - step) / ramp;
        double pos = v.Position;
        bool endsSilent = targetL == 0f && targetR == 0f && (hold || !alive);

        for (int i = 0; i < frames; i++)
        {
            if (i < ramp)
            {
                gl += dgl;
                gr += dgr;
                step += dstep;
            }
            else if (i == ramp)
            {
                gl = targetL;
                gr = targetR;
                step = targetStep;
                if (endsSilent)
                {
                    if (!alive) v.Finished = true;
                    break;
                }
            }

            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (stereo)
            {
                float l0 = d[2 * i0], r0 = d[2 * i0 + 1];
                float l1, r1;
                if (i1 < n) { l1 = d[2 * i1]; r1 = d[2 * i1 + 1]; }
                else if (loop) { l1 = d[0]; r1 = d[1]; }
                else { l1 = 0f; r1 = 0f; }
                output[2 * i] += (l0 + (l1 - l0) * frac) * gl;
                output[2 * i + 1] += (r0 + (r1 - r0) * frac) * gr;
            }
            else
            {
                float a = d[i0];
                float b = i1 < n ? d[i1] : loop ? d[0] : 0f;
                float x = a + (b - a) * frac;
                output[2 * i] += x * gl;
                output[2 * i + 1] += x * gr;
            }

            pos += step;
            if (pos >= n)
            {
                if (!loop)
                {
                    v.Finished = true;
                    break;
                }
                pos -= n;
                if (pos >= n) pos %= n;
            }
        }
        if (ramp >= frames)
        {
            gl = targetL;
            gr = targetR;
            step = targetStep;
            if (endsSilent && !alive) v.Finished = true;
        }
        v.GainLeft = gl;
        v.GainRight = gr;
        v.Step = step;
        v.Position = pos;
    }

    /// <summary>Distance gain and stereo position of a source: 2D pan, blended toward the 3D result by spatialBlend.</summary>
    private static void Spatialise(AudioSource s, bool haveListener, Vector3 listenerPos, Quaternion toListener, out float gain, out float pan)
    {
        float blend = s.spatialBlend;
        gain = 1f;
        pan = s.panStereo;
        if (blend <= 0f || !haveListener) return;

        Vector3 rel = s.transform.position - listenerPos;
        float dist = rel.Length();
        float min = MathF.Max(0.01f, s.minDistance);
        float max = MathF.Max(min + 0.01f, s.maxDistance);
        float att = s.rolloffMode == AudioRolloffMode.Linear
            ? 1f - Math.Clamp((dist - min) / (max - min), 0f, 1f)
            : min / Math.Clamp(dist, min, max);
        gain = 1f + (att - 1f) * blend;

        // Sideways position seen from the listener; a sound fully to one side still reaches the far ear a little.
        float side = dist > 1e-4f ? Vector3.Transform(rel, toListener).X / dist : 0f;
        pan = Math.Clamp(pan * (1f - blend) + side * 0.75f * blend, -1f, 1f);
    }

    /// <summary>Instant-attack, slow-release peak limiter: the output never exceeds the ceiling.</summary>
    private static void Limit(Span<float> output, int frames, int rate)
    {
        float release = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * rate));
        float g = _limiterGain;
        for (int i = 0; i < frames; i++)
        {
            float l = output[2 * i], r = output[2 * i + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float want = peak > LimiterCeiling ? LimiterCeiling / peak : 1f;
            g = want < g ? want : MathF.Min(want, g + (1f - g) * release);
            output[2 * i] = l * g;
            output[2 * i + 1] = r * g;
        }
        _limiterGain = g;
    }

    /// <summary>Advances the voices by the frame's real time when nothing else consumes the mix.</summary>
    private static void FollowFrame()
    {
        if (!FollowFrameClock || DrivenByDevice || Voices.Count == 0)
        {
            _followCarry = 0;
            return;
        }
        double want = Time.unscaledDeltaTime * (double)OutputRate + _followCarry;
        int frames = (int)Math.Min(want, OutputRate);
        _followCarry = want >= OutputRate ? 0 : want - frames;
        const int chunk = 4096;
        if (_scratch.Length < chunk * 2) _scratch = new float[chunk * 2];
        while (frames > 0)
        {
            int n = Math.Min(chunk, frames);
            Mix(_scratch.AsSpan(0, n * 2), OutputRate);
            frames -= n;
        }
    }
}
