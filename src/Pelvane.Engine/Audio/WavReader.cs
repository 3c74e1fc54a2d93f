/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved float samples.
 * AudioClip.FromBytes asks LooksLikeWav first and, on a match, returns whatever Read gives, so a
 * rejected WAV does not go on to the registered decoders. Read walks the chunks, checks the format
 * fields, and on reaching the sample data hands it to Decode and wraps the new array in a clip.
 * The format chunk must come before the data chunk, because sizes and conversion depend on it. No
 * state is kept between calls.
 */
using System.Buffers.Binary;

namespace Pelvane.Engine;

/// <summary>
/// Reads RIFF WAV files: integer PCM of 8 (unsigned), 16, 24 or 32 bits and IEEE float of 32 or 64 bits, plain
/// or in the extensible header, one or two channels. Unknown chunks are skipped; anything malformed or cut short
/// gives null and one warning, never an exception.
/// </summary>
internal static class WavReader
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    /// <summary>
    /// The length test runs first so that short input gives false instead of a slicing exception. A
    /// null array would throw, which is why Read checks for null before calling.
    /// </summary>
    public static bool LooksLikeWav(byte[] b)
        => b.Length >= 12 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip? Read(byte[]? bytes, string name)
    {
        if (bytes is null || bytes.Length < 12) return Fail(name, "too short to be a WAV file");
        if (!LooksLikeWav(bytes)) return Fail(name, "not a RIFF WAVE file");

        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        // Held as long because a chunk may declare a size near 4 GB, which would overflow an int
        // when added. The loop condition keeps the position within the array, so the int casts
        // below lose nothing.
        long pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.AsSpan((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)pos + 4, 4));
            long body = pos + 8;
            long available = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // Sixteen bytes cover the fields read below, the last being the bit depth at
                // offset 14.
                if (size < 16 || size > available) return Fail(name, "format chunk cut short");
                ReadOnlySpan<byte> f = bytes.AsSpan((int)body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Kept unsigned in a long, so a huge rate fails the range check instead of turning
                // negative.
                long longRate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format code is the first two bytes of the sub-format GUID.
                    if (size < 40) return Fail(name, "extensible format chunk cut short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                if (format is not (FormatPcm or FormatFloat)) return Fail(name, $"compressed format {format} is not supported");
                if (channels is not (1 or 2)) return Fail(name, $"{channels} channels (only mono and stereo are supported)");
                if (longRate is < 1000 or > 384000) return Fail(name, $"sample rate {longRate} Hz is out of range");
                rate = (int)longRate;
                bool okBits = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
                if (!okBits) return Fail(name, $"{bits}-bit {(format == FormatPcm ? "integer" : "float")} samples are not supported");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) return Fail(name, "sample data before the format chunk");
                if (size > available) return Fail(name, "sample data cut short");
                int frameBytes = channels * bits / 8;
                // Integer division drops a partial last frame: 1000 bytes of 24-bit stereo, at 6
                // bytes a frame, give 166 frames from 996 bytes. The checked format keeps the
                // divisor above zero.
                long frames = size / frameBytes;
                if (frames == 0) return Fail(name, "no samples");
                if (frames * channels > Array.MaxLength) return Fail(name, "too long");
                float[] data = Decode(bytes.AsSpan((int)body, (int)(frames * frameBytes)), format, bits, (int)(frames * channels));
                // Wrap does not copy, which is fine as Decode has just allocated the array. Later
                // chunks are not read.
                return AudioClip.Wrap(name, data, channels, rate);
            }
            // Chunks are padded to an even size.
            pos = body + size + (size & 1);
        }
        return Fail(name, haveFormat ? "no sample data" : "no format chunk");
    }

    /// <summary>
    /// Count is samples over both channels, not frames. The cases must match the pairs Read
    /// accepts; another pair would return silence.
    /// </summary>
    private static float[] Decode(ReadOnlySpan<byte> src, int format, int bits, int count)
    {
        var dst = new float[count];
        switch (format, bits)
        {
            case (FormatPcm, 8):
                // Unsigned with its midpoint at 128: 0 becomes -1, 128 becomes 0 and 255 about
                // 0.992.
                for (int i = 0; i < count; i++) dst[i] = (src[i] - 128) / 128f;
                break;
            case (FormatPcm, 16):
                for (int i = 0; i < count; i++) dst[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(i * 2)..]) / 32768f;
                break;
            case (FormatPcm, 24):
                for (int i = 0; i < count; i++)
                {
                    int o = i * 3;
                    // The sbyte cast extends the sign from the top byte: FF FF FF gives 65535 |
                    // -65536, which is -1.
                    int v = src[o] | src[o + 1] << 8 | (sbyte)src[o + 2] << 16;
                    dst[i] = v / 8388608f;
                }
                break;
            case (FormatPcm, 32):
                for (int i = 0; i < count; i++) dst[i] = BinaryPrimitives.ReadInt32LittleEndian(src[(i * 4)..]) / 2147483648f;
                break;
            case (FormatFloat, 32):
                for (int i = 0; i < count; i++) dst[i] = Finite(BinaryPrimitives.ReadSingleLittleEndian(src[(i * 4)..]));
                break;
            case (FormatFloat, 64):
                // A double too large for a float becomes infinity in the cast, so Finite must run
                // after it. Finite values beyond ±1 are kept.
                for (int i = 0; i < count; i++) dst[i] = Finite((float)BinaryPrimitives.ReadDoubleLittleEndian(src[(i * 8)..]));
                break;
        }
        return dst;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static AudioClip? Fail(string name, string why)
    {
        Log.Warning($"sound {name}: {why}");
        return null;
    }
}
