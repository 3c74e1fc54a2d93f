/*
 * Builds the whole file in memory: a 44-byte header, then the samples in the order the clip holds
 * them, each number little-endian. Sizes and rates in the header all follow from the bytes per
 * sample, 4 or 2, so header and body must use the same choice.
 */
using System.Buffers.Binary;

namespace Pelvane.Engine;

/// <summary>Writes a clip as a RIFF WAV file, 16-bit PCM or 32-bit float.</summary>
internal static class WavWriter
{
    public static byte[] Write(AudioClip clip, bool floatSamples)
    {
        float[] data = clip.Data;
        int bytesPerSample = floatSamples ? 4 : 2;
        int dataBytes = data.Length * bytesPerSample;
        var bytes = new byte[44 + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // This size leaves out the first 8 bytes, the tag and the size itself: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        // Format tag 3 means IEEE float, 1 means integer PCM.
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], (short)(floatSamples ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.frequency * clip.channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(clip.channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], (short)(bytesPerSample * 8));
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        Span<byte> body = b[44..];
        for (int i = 0; i < data.Length; i++)
        {
            float s = Math.Clamp(data[i], -1f, 1f);
            // For 16 bits, -1 becomes -32768 and 0.5 becomes 16384; 1 would give 32768, one past
            // the range of a short, so it is held at 32767.
            if (floatSamples) BinaryPrimitives.WriteSingleLittleEndian(body[(i * 4)..], s);
            else BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], (short)Math.Clamp((int)MathF.Round(s * 32768f), -32768, 32767));
        }
        return bytes;
    }
}
