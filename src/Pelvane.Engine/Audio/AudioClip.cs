namespace Pelvane.Engine;

/// <summary>
/// A sound in memory: interleaved float samples in -1..1, one or two channels, at its own sample rate.
/// Made in code with <see cref="Create"/>, read from WAV bytes with <see cref="FromWav"/>, or from any format a
/// registered decoder understands (the desktop backend adds OGG and MP3) with <see cref="FromBytes"/>.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    public string name { get; }

    /// <summary>1 (mono) or 2 (stereo, left then right).</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples, read by the mixer without copying.</summary>
    internal float[] Data => _data;

    /// <summary>
    /// Decoders for compressed formats, tried in order by <see cref="FromBytes"/> after WAV. Each gets the bytes
    /// and a name, and returns a clip or null when the bytes are not its format.
    /// </summary>
    public static readonly List<Func<byte[], string, AudioClip?>> Decoders = new();

    /// <summary>
    /// A clip from interleaved samples (copied). Throws on impossible arguments: they are programming errors.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate out of range.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        return new AudioClip(name ?? "", (float[])samples.Clone(), channels, frequency);
    }

    /// <summary>Wraps samples the caller hands over (no copy); for decoders that made the array themselves.</summary>
    internal static AudioClip Wrap(string name, float[] samples, int channels, int frequency)
        => new(name, samples, channels, frequency);

    /// <summary>
    /// Reads a PCM WAV file: 8, 16, 24 or 32-bit integer or 32/64-bit float samples, mono or stereo, any rate.
    /// Bad or truncated data gives null and a warning in the log.
    /// </summary>
    public static AudioClip? FromWav(byte[] bytes, string name = "wav") => WavReader.Read(bytes, name);

    /// <summary>A clip from file bytes in any known format (WAV, or what <see cref="Decoders"/> read); null with a warning if none fits.</summary>
    public static AudioClip? FromBytes(byte[] bytes, string name)
    {
        if (bytes is null || bytes.Length == 0)
        {
            Log.Warning($"sound {name}: no data");
            return null;
        }
        if (WavReader.LooksLikeWav(bytes)) return WavReader.Read(bytes, name);
        foreach (Func<byte[], string, AudioClip?> decode in Decoders.ToArray())
        {
            try
            {
                AudioClip? clip = decode(bytes, name);
                if (clip is not null) return clip;
            }
            catch (Exception e)
            {
                Log.Warning($"sound {name}: decoder failed: {e.Message}");
            }
        }
        Log.Warning($"sound {name}: unknown or unreadable format");
        return null;
    }

    /// <summary>Reads a sound file; null with a warning when it is missing or unreadable.</summary>
    public static AudioClip? Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Log.Warning($"sound {path}: cannot read: {e.Message}");
            return null;
        }
        return FromBytes(bytes, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> on into <paramref name="data"/> (interleaved); false if out of range.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav() => WavWriter.Write(this, floatSamples: false);

    public override string ToString() => $"{name} ({channels} ch, {frequency} Hz, {length:F2} s)";
}
