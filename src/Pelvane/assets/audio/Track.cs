using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>
/// A buffer that notes are written into. A looping track wraps writes past its end round to the start, so the
/// tails of the last notes ring on under the first ones and the loop has no seam.
/// </summary>
internal sealed class Track
{
    public Track(int length, bool loop)
    {
        Data = new float[length];
        Loop = loop;
    }

    public float[] Data { get; }

    public bool Loop { get; }

    public int Length => Data.Length;

    /// <summary>Adds a rendered note at <paramref name="at"/>, scaled by <paramref name="gain"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(float[] sound, int at, float gain)
    {
        int n = Data.Length;
        for (int i = 0; i < sound.Length; i++)
        {
            int j = at + i;
            if ((uint)j < (uint)n) Data[j] += sound[i] * gain;
            else if (Loop) Data[((j % n) + n) % n] += sound[i] * gain;
            else break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index, float value)
    {
        if ((uint)index < (uint)Data.Length) Data[index] += value;
        else if (Loop) Data[((index % Data.Length) + Data.Length) % Data.Length] += value;
    }
}
