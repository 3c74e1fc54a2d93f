/*
 * Checks how AudioClip turns WAV bytes into samples, using files built in memory. Wav writes a
 * small file from float samples, and the first test compares the decoded clip with those same
 * floats. BadFiles supplies damaged copies of one valid file and other unusable bytes, which must
 * give null and a warning. The last two tests go through FromBytes: a clip written and read again,
 * and data handed to AudioClip.Decoders, a static list that has to be restored.
 */
using System.Buffers.Binary;
using Xunit;

namespace Pelvane.Engine.Tests.Audio;

public class WavReaderTests
{
    /// <summary>
    /// Except for 0.99 these are exact at each integer depth used here; 0.25 is 32 of 128 in 8
    /// bits. A value of 1 would be clamped to just below full scale.
    /// </summary>
    private static readonly float[] Values = { 0f, 0.5f, -0.5f, 0.25f, -1f, 0.99f };

    /// <summary>Builds a WAV file: format code 1 (integer), 3 (float) or 0xFFFE (extensible wrapping one of them).</summary>
    private static byte[] Wav(int format, int bits, int channels, int rate, float[] samples, bool extraChunks = false, int subFormat = 1)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunks)
        {
            // An odd-sized chunk ahead of the format: readers must skip it and its pad byte.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        bool ext = format == 0xFFFE;
        w.Write("fmt "u8);
        // The extensible form adds 24 bytes to the basic 16: a 2-byte length and the 22 bytes it
        // announces.
        w.Write(ext ? 40 : 16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (ext)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(channels == 2 ? 3 : 4);
            w.Write((short)subFormat);
            w.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        if (extraChunks)
        {
            w.Write("fact"u8);
            w.Write(4);
            w.Write(samples.Length / channels);
        }
        int fmt = ext ? subFormat : format;
        w.Write("data"u8);
        w.Write(samples.Length * bits / 8);
        foreach (float s in samples)
        {
            // A pair without a case writes no samples although the data size above counts them, so
            // a new test row may need one.
            switch (fmt, bits)
            {
                // 8-bit samples are unsigned with silence at 128: -1 becomes 0 and 0.5 becomes
                // 192.
                case (1, 8): w.Write((byte)Math.Clamp(128 + (int)MathF.Round(s * 128f), 0, 255)); break;
                case (1, 16): w.Write((short)Math.Clamp((int)MathF.Round(s * 32768f), -32768, 32767)); break;
                case (1, 24):
                    int v = Math.Clamp((int)MathF.Round(s * 8388608f), -8388608, 8388607);
                    w.Write((byte)v); w.Write((byte)(v >> 8)); w.Write((byte)(v >> 16));
                    break;
                // Worked in double because a float cannot hold int.MaxValue exactly, so a clamp in
                // float could still overflow the cast.
                case (1, 32): w.Write((int)Math.Clamp(Math.Round(s * 2147483648.0), int.MinValue, int.MaxValue)); break;
                case (3, 32): w.Write(s); break;
                case (3, 64): w.Write((double)s); break;
            }
        }
        byte[] bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Theory]
    [InlineData(1, 8, 1, 8000, 1f / 128f)]
    [InlineData(1, 16, 1, 44100, 1f / 32768f)]
    [InlineData(1, 16, 2, 48000, 1f / 32768f)]
    [InlineData(1, 24, 2, 96000, 1e-6f)]
    [InlineData(1, 32, 1, 22050, 1e-6f)]
    [InlineData(3, 32, 2, 44100, 0f)]
    [InlineData(3, 64, 1, 11025, 1e-7f)]
    [InlineData(0xFFFE, 16, 2, 48000, 1f / 32768f)]
    [InlineData(0xFFFE, 32, 1, 32000, 0f)]
    public void ReadsEveryPcmLayout(int format, int bits, int channels, int rate, float tolerance)
    {
        int sub = format == 0xFFFE && bits == 32 ? 3 : 1;
        // Stereo needs an even count: six values make three frames. Mono takes five, which leaves
        // out 0.99.
        float[] samples = Values.Take(channels == 2 ? 6 : 5).ToArray();
        foreach (bool extra in new[] { false, true })
        {
            AudioClip? clip = AudioClip.FromWav(Wav(format, bits, channels, rate, samples, extra, sub), "t");
            Assert.NotNull(clip);
            Assert.Equal(channels, clip!.channels);
            Assert.Equal(rate, clip.frequency);
            Assert.Equal(samples.Length / channels, clip.samples);
            var back = new float[samples.Length];
            Assert.True(clip.GetData(back, 0));
            for (int i = 0; i < samples.Length; i++)
                Assert.InRange(back[i], samples[i] - tolerance - 1e-7f, samples[i] + tolerance + 1e-7f);
        }
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // The 16-byte format chunk fixes the offsets used below: format 20, channels 22, rate 24,
        // bits 34, data size 40, samples from 44. Four 16-bit samples bring the file to 52 bytes.
        byte[] good = Wav(1, 16, 1, 44100, new float[] { 0.1f, 0.2f, 0.3f, 0.4f });
        var random = new byte[300];
        new Random(7).NextBytes(random);
        byte[] bigData = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(bigData.AsSpan(40), 1_000_000);
        byte[] adpcm = (byte[])good.Clone();
        BinaryPrimitives.WriteInt16LittleEndian(adpcm.AsSpan(20), 2);
        byte[] threeChannels = (byte[])good.Clone();
        BinaryPrimitives.WriteInt16LittleEndian(threeChannels.AsSpan(22), 3);
        byte[] twelveBits = (byte[])good.Clone();
        BinaryPrimitives.WriteInt16LittleEndian(twelveBits.AsSpan(34), 12);
        byte[] zeroRate = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(zeroRate.AsSpan(24), 0);
        byte[] hugeFormatChunk = (byte[])good.Clone();
        // Adding a positive offset to this size overflows an int, so a bounds check done as a
        // 32-bit sum would go wrong.
        BinaryPrimitives.WriteInt32LittleEndian(hugeFormatChunk.AsSpan(16), int.MaxValue);
        byte[] noData = good[..36];
        // Both chunks stay whole and only their order changes: the 12-byte header, the data chunk,
        // then the format chunk.
        byte[] dataFirst = good[..12].Concat(good[36..]).Concat(good[12..36]).ToArray();
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "only a tag", "RIFF"u8.ToArray() },
            { "random bytes", random },
            { "another format", "RIFF\0\0\0\0AVI LIST"u8.ToArray() },
            { "cut in the header", good[..20] },
            { "cut in the samples", good[..(good.Length - 3)] },
            { "data size past the end", bigData },
            { "compressed", adpcm },
            { "three channels", threeChannels },
            { "12-bit", twelveBits },
            { "zero rate", zeroRate },
            { "format chunk past the end", hugeFormatChunk },
            { "no data chunk", noData },
            { "data before format", dataFirst },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadOrTruncatedFilesGiveNullAndAWarning(string what, byte[] bytes)
    {
        // Recent lines are shared, so a warning from an earlier case must not satisfy the check
        // below.
        Log.ClearRecent();
        Assert.Null(AudioClip.FromWav(bytes, what));
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[warning] sound " + what));
    }

    [Fact]
    public void AClipWrittenAsWavReadsBack()
    {
        var s = new float[2000];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.05f) * 0.7f;
        AudioClip clip = AudioClip.Create("round", s, 2, 44100);
        AudioClip? back = AudioClip.FromBytes(clip.ToWav(), "round");
        Assert.NotNull(back);
        Assert.Equal(1000, back!.samples);
        Assert.Equal(2, back.channels);
        var got = new float[2000];
        back.GetData(got, 0);
        // Half a 16-bit step is about 1.5e-5, so this limit admits rounding to 16 bits but not an
        // error of a full step, about 3.1e-5.
        for (int i = 0; i < s.Length; i++) Assert.InRange(got[i], s[i] - 2e-5f, s[i] + 2e-5f);
    }

    [Fact]
    public void OtherFormatsGoToTheRegisteredDecoders()
    {
        Func<byte[], string, AudioClip?> decoder = (b, n) =>
            b.Length > 4 && b[0] == (byte)'T' ? AudioClip.Create(n, new float[] { b[4] / 255f }, 1, 8000) : null;
        AudioClip.Decoders.Add(decoder);
        try
        {
            AudioClip? clip = AudioClip.FromBytes("TEST\u00ff"u8.ToArray(), "stream");
            Assert.NotNull(clip);
            Assert.Equal("stream", clip!.name);
            Log.ClearRecent();
            Assert.Null(AudioClip.FromBytes("OggS-not-really"u8.ToArray(), "odd"));
            Assert.Contains(Log.RecentLines(), l => l.Contains("sound odd"));
        }
        finally
        {
            // Removed even when an assertion fails, or the decoder would stay in the static list
            // for later tests.
            AudioClip.Decoders.Remove(decoder);
        }
    }
}
