using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>A small, fast, seeded random source for noise and variation (xorshift): the same seed makes the same sound.</summary>
internal struct Rng
{
    private uint _s;

    public Rng(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]

    public uint NextUInt()
    {
        uint x = _s;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _s = x;
        return x;
    }

    /// <summary>Uniform in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in -1..1: white noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Signed() => Next() * 2f - 1f;
}
