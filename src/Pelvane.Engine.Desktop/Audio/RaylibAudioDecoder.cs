using Raylib_cs;

namespace Pelvane.Engine.Desktop;

/// <summary>Decodes OGG Vorbis, MP3 and QOA bytes with raylib's built-in decoders (no audio device needed).</summary>
internal static unsafe class RaylibAudioDecoder
{
    /// <summary>The file type raylib should read the bytes as, from their first bytes; null if not one it decodes.</summary>
    internal static string? Sniff(byte[] b)
    {
        if (b.Length < 4) return null;
        if (b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S') return ".ogg";
        if (b[0] == 'q' && b[1] == 'o' && b[2] == 'a' && b[3] == 'f') return ".qoa";
        if (b[0] == 'I' && b[1] == 'D' && b[2] == '3') return ".mp3";
        // A bare MPEG audio frame: eleven sync bits, then a layer that is not the reserved one.
        if (b[0] == 0xFF && (b[1] & 0xE0) == 0xE0 && (b[1] & 0x06) != 0) return ".mp3";
        return null;
    }

    public static AudioClip? Decode(byte[] bytes, string name)
    {
        string? type = Sniff(bytes);
        if (type is null) return null;
        Wave wave = Raylib.LoadWaveFromMemory(type, bytes);
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.SampleCount == 0) return null;
            if (wave.Channels > 2) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, 2);
            int channels = (int)wave.Channels;
            long count = (long)wave.SampleCount * channels;
            if (channels is not (1 or 2) || wave.SampleRate is < 1000 or > 384000 || count > Array.MaxLength) return null;
            float* samples = Raylib.LoadWaveSamples(wave);
            if (samples is null) return null;
            var data = new float[count];
            new ReadOnlySpan<float>(samples, (int)count).CopyTo(data);
            Raylib.UnloadWaveSamples(samples);
            return AudioClip.Wrap(name, data, channels, (int)wave.SampleRate);
        }
        finally
        {
            if (wave.Data is not null) Raylib.UnloadWave(wave);
        }
    }
}
