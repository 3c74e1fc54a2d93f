/*
 * Covers the two parts that keep sound flowing to a device: the choice of how many frames to hold
 * ready, and the AudioRing that carries them. Ring counts are in stereo frames while the arrays
 * hold two floats a frame, so a block for 90 frames has 180 entries. The ring is tested first on
 * one thread, then with a writer and a reader running at once.
 */
using Pelvane.Engine.Desktop;
using Xunit;

namespace Pelvane.Engine.Tests.Audio;

public class AudioOutputTests
{
    /// <summary>
    /// The cases fit one and a half frames plus 10 ms plus the margin, held between 45 and 200 ms.
    /// At 1/30 s that is 50 + 10 = 60. Multiplying by 48 turns milliseconds into frames at 48 kHz,
    /// and the tolerance is one millisecond.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 0.0, 45)]    // 60 fps: the floor
    [InlineData(1.0 / 30, 0.0, 60)]    // 30 fps: one and a half frames and a little
    [InlineData(0.1, 0.0, 160)]
    [InlineData(0.5, 0.0, 200)]        // a long stall does not make the delay grow without bound
    [InlineData(1.0 / 60, 0.03, 65)]   // a device that pulls in bursts earns a margin
    public void TheBufferStaysJustAheadOfTheSlowestFrame(double frameSeconds, double margin, int expectedMs)
        => Assert.Equal(expectedMs * 48, AudioOutput.TargetFrames(frameSeconds, margin), 1.0 * 48);

    [Fact]
    public void TheRingKeepsOrderAcrossItsWrapAndRefusesWhatDoesNotFit()
    {
        var ring = new AudioRing(100);
        Assert.Equal(128, ring.Capacity);
        var block = new float[2 * 90];
        var back = new float[2 * 90];
        float next = 0f, expect = 0f;
        // Five rounds move 450 frames through 128 places, so blocks straddle the wrap.
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < block.Length; i++) block[i] = next++;
            Assert.Equal(90, ring.Write(block));
            Assert.Equal(90, ring.Read(back));
            foreach (float v in back) Assert.Equal(expect++, v);
        }
        Assert.Equal(0, ring.Count);
        // A write that is too large is accepted in part: 128 of 200 frames go in.
        Assert.Equal(128, ring.Write(new float[2 * 200]));
        Assert.Equal(0, ring.Write(new float[2]));
        Assert.Equal(0, ring.Free);
    }

    [Fact]
    public void AProducerAndAConsumerOnTwoThreadsLoseNothing()
    {
        var ring = new AudioRing(256);
        const int total = 200_000;
        var reader = new Thread(() =>
        {
            var buf = new float[2 * 64];
            int seen = 0;
            while (seen < total)
            {
                int got = ring.Read(buf);
                for (int i = 0; i < got; i++)
                {
                    // The right sample is the left one negated, so a frame mixed from two writes
                    // shows up too.
                    if (buf[2 * i] != seen || buf[2 * i + 1] != -seen) throw new InvalidOperationException($"frame {seen} arrived as {buf[2 * i]}");
                    seen++;
                }
                if (got == 0) Thread.Yield();
            }
        });
        Exception? failure = null;
        var guarded = new Thread(() =>
        {
            try { reader.Start(); reader.Join(); }
            catch (Exception e) { failure = e; }
        });
        guarded.Start();
        var block = new float[2 * 50];
        int sent = 0;
        while (sent < total)
        {
            int n = Math.Min(50, total - sent);
            for (int i = 0; i < n; i++)
            {
                block[2 * i] = sent + i;
                block[2 * i + 1] = -(sent + i);
            }
            int wrote = ring.Write(block.AsSpan(0, 2 * n));
            // Advances by what was accepted, so frames the ring turned away are built again next
            // time round.
            sent += wrote;
            if (wrote == 0) Thread.Yield();
        }
        guarded.Join();
        Assert.Null(failure);
        Assert.Equal(0, ring.Count);
    }
}
