namespace Pelvane.Engine.Desktop;

/// <summary>
/// A single-producer, single-consumer ring of interleaved stereo float frames. The main thread writes the mix,
/// the device thread reads it; each side only moves its own counter, so neither ever waits for the other.
/// </summary>
internal sealed class AudioRing
{
    private readonly float[] _buffer;
    private readonly int _mask;
    private long _written;   // frames, moved by the producer only
    private long _read;      // frames, moved by the consumer only

    /// <param name="capacityFrames">Rounded up to a power of two.</param>
    public AudioRing(int capacityFrames)
    {
        int cap = 1;
        while (cap < capacityFrames) cap <<= 1;
        Capacity = cap;
        _mask = cap - 1;
        _buffer = new float[cap * 2];
    }

    public int Capacity { get; }

    /// <summary>Frames written and not yet read.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    public int Free => Capacity - Count;

    /// <summary>Producer: appends as many whole frames of <paramref name="stereo"/> as fit; returns the frames written.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        long w = _written;
        int free = Capacity - (int)(w - Volatile.Read(ref _read));
        int frames = Math.Min(free, stereo.Length / 2);
        int start = (int)(w & _mask);
        int first = Math.Min(frames, Capacity - start);
        stereo[..(first * 2)].CopyTo(_buffer.AsSpan(start * 2));
        stereo.Slice(first * 2, (frames - first) * 2).CopyTo(_buffer);
        Volatile.Write(ref _written, w + frames);
        return frames;
    }

    /// <summary>Consumer: takes up to <c>stereo.Length / 2</c> frames; returns the frames read.</summary>
    public int Read(Span<float> stereo)
    {
        long r = _read;
        int available = (int)(Volatile.Read(ref _written) - r);
        int frames = Math.Min(available, stereo.Length / 2);
        int start = (int)(r & _mask);
        int first = Math.Min(frames, Capacity - start);
        _buffer.AsSpan(start * 2, first * 2).CopyTo(stereo);
        _buffer.AsSpan(0, (frames - first) * 2).CopyTo(stereo[(first * 2)..]);
        Volatile.Write(ref _read, r + frames);
        return frames;
    }
}
