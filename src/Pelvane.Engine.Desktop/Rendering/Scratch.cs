/*
 * Hands out one shared static array per element type, so a later request for the same type can
 * return the same storage with old contents, and the array may be longer than asked.
 */
namespace Pelvane.Engine.Desktop;

/// <summary>Reusable arrays for uploads on the render thread, grown as needed and never shrunk.</summary>
internal static class Scratch
{
    private static GpuVertex[] _vertices = new GpuVertex[1024];
    private static int[] _ints = new int[4096];
    private static ushort[] _shorts = new ushort[4096];
    private static byte[] _bytes = new byte[4096];

    public static GpuVertex[] Vertices(int n) => n <= _vertices.Length ? _vertices : (_vertices = new GpuVertex[Grow(_vertices.Length, n)]);
    public static int[] Ints(int n) => n <= _ints.Length ? _ints : (_ints = new int[Grow(_ints.Length, n)]);
    public static ushort[] Shorts(int n) => n <= _shorts.Length ? _shorts : (_shorts = new ushort[Grow(_shorts.Length, n)]);
    public static byte[] Bytes(int n) => n <= _bytes.Length ? _bytes : (_bytes = new byte[Grow(_bytes.Length, n)]);

    /// <summary>
    /// Doubles the current length until the request fits: 4096 with a need of 10000 gives 16384.
    /// </summary>
    private static int Grow(int have, int need)
    {
        // A long lets the doubling pass int.MaxValue without wrapping negative.
        long n = Math.Max(16, have);
        while (n < need) n *= 2;
        return (int)Math.Min(n, int.MaxValue - 64);
    }
}
