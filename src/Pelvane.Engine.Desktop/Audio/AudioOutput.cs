using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Plays the engine's mix on the default audio device. A raylib audio stream (48 kHz stereo float) pulls frames
/// on the device thread from a lock-free ring; once per engine frame <see cref="Update"/> tops the ring up from
/// the mixer on the main thread. The ring is kept just deeper than the slowest recent frame (45 ms at 60 fps,
/// about 60 ms at 30 fps), which bounds the latency without starving. Without a usable device it says so once
/// and the game runs silent, its voices following the frame clock.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private const int Rate = AudioMixer.OutputRate;
    private const double MinBufferSeconds = 0.045;
    private const double MaxBufferSeconds = 0.2;

    // The device callback is a plain function pointer, so it reaches the ring through a static.
    private static AudioRing? s_ring;
    private static long s_underruns;
    private static int s_fed;

    private readonly Func<byte[], string, AudioClip?> _decoder = RaylibAudioDecoder.Decode;
    private readonly Stopwatch _clock = new();
    private AudioStream _stream;
    private AudioRing? _ring;
    private float[] _scratch = new float[8192];
    private double _lastUpdate;
    private double _slowestFrame = 1.0 / 60.0;
    private double _margin;
    private long _underrunsSeen;
    private bool _started;
    private bool _deviceOpen;

    /// <summary>True while sound goes to a device.</summary>
    public bool IsActive => _ring is not null;

    /// <summary>Times the device asked for more than was ready (each one is a short gap of silence).</summary>
    public long Underruns => Interlocked.Read(ref s_underruns);

    /// <summary>Mixed sound waiting for the device, in milliseconds.</summary>
    public double BufferedMilliseconds => _ring is null ? 0 : _ring.Count * 1000.0 / Rate;

    /// <summary>Registers the OGG and MP3 decoders and opens the device (once).</summary>
    public unsafe void Start()
    {
        if (_started) return;
        _started = true;
        if (!AudioClip.Decoders.Contains(_decoder)) AudioClip.Decoders.Add(_decoder);

        if (Environment.GetEnvironmentVariable("PELVANE_NO_AUDIO") is "1")
        {
            Log.Info("audio: off (PELVANE_NO_AUDIO=1); the game runs silent");
            return;
        }
        try
        {
            // raylib reports a failed device in several lines of its own; one line of ours says it all.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            AlsaQuiet.Apply();
            Raylib.InitAudioDevice();
            _deviceOpen = Raylib.IsAudioDeviceReady();
            if (!_deviceOpen)
            {
                Log.Warning("audio: no sound device could be opened; the game runs silent");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(1024);
            _stream = Raylib.LoadAudioStream((uint)Rate, 32, 2);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                Log.Warning("audio: the sound device refused a 48 kHz stereo stream; the game runs silent");
                return;
            }
            var ring = new AudioRing(Rate / 2);
            s_ring = ring;
            Interlocked.Exchange(ref s_underruns, 0);
            Volatile.Write(ref s_fed, 0);
            Raylib.SetAudioStreamCallback(_stream, &Fill);
            _ring = ring;
            AudioMixer.DrivenByDevice = true;
            _clock.Start();
            _lastUpdate = 0;
            Update();
            Raylib.PlayAudioStream(_stream);
        }
        catch (Exception e)
        {
            // A missing or broken native audio library must not stop the game.
            Log.Warning($"audio: the sound device failed ({e.Message}); the game runs silent");
            StopDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Tops the device ring up from the mixer; call once after every engine frame.</summary>
    public void Update()
    {
        AudioRing? ring = _ring;
        if (ring is null) return;
        double now = _clock.Elapsed.TotalSeconds;
        double frame = now - _lastUpdate;
        _lastUpdate = now;
        // Follow a slow frame at once and let the buffer shrink back over about a second of fast ones.
        _slowestFrame = Math.Max(Math.Min(frame, MaxBufferSeconds), _slowestFrame * 0.985);
        // Devices that pull in large bursts need more in hand: each gap adds 10 ms, given back at 10 ms a minute.
        long underruns = Underruns;
        if (underruns != _underrunsSeen)
        {
            _underrunsSeen = underruns;
            _margin = Math.Min(_margin + 0.01, 0.08);
        }
        else _margin = Math.Max(0, _margin - Math.Min(frame, 0.1) * (0.01 / 60));
        int want = TargetFrames(_slowestFrame, _margin);
        int need = Math.Min(want - ring.Count, ring.Free);
        if (need <= 0) return;
        if (_scratch.Length < need * 2) _scratch = new float[need * 2];
        Span<float> block = _scratch.AsSpan(0, need * 2);
        AudioMixer.Mix(block, Rate);
        ring.Write(block);
        Volatile.Write(ref s_fed, 1);
    }

    /// <summary>Frames to keep queued when frames take up to <paramref name="slowestFrameSeconds"/>, plus a learnt margin.</summary>
    internal static int TargetFrames(double slowestFrameSeconds, double marginSeconds = 0)
    {
        double seconds = Math.Clamp(1.5 * slowestFrameSeconds + 0.01 + marginSeconds, MinBufferSeconds, MaxBufferSeconds);
        return (int)(seconds * Rate);
    }

    public void Dispose()
    {
        StopDevice();
        AudioClip.Decoders.Remove(_decoder);
    }

    private void StopDevice()
    {
        if (_ring is not null)
        {
            FadeOut(_ring);
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _ring = null;
        }
        s_ring = null;
        AudioMixer.DrivenByDevice = false;
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    /// <summary>Ends the sound with a 10 ms fade and lets the device play what is queued, so closing does not click.</summary>
    private void FadeOut(AudioRing ring)
    {
        float master = AudioListener.volume;
        AudioListener.volume = 0f;
        int frames = Math.Min(Rate / 100, ring.Free);
        Span<float> block = _scratch.AsSpan(0, frames * 2);
        AudioMixer.Mix(block, Rate);
        ring.Write(block);
        AudioListener.volume = master;
        var wait = Stopwatch.StartNew();
        while (ring.Count > 0 && wait.ElapsedMilliseconds < 250) Thread.Sleep(2);
    }

    /// <summary>Device thread: copies queued frames out; a shortfall plays as silence and is counted.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        AudioRing? ring = Volatile.Read(ref s_ring);
        int got = ring?.Read(output) ?? 0;
        if (got < (int)frames)
        {
            output[(got * 2)..].Clear();
            if (Volatile.Read(ref s_fed) == 1) Interlocked.Increment(ref s_underruns);
        }
    }
}
