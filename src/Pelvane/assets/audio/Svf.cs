using System.Runtime.CompilerServices;

namespace Pelvane.Assets;

/// <summary>
/// A state-variable filter (trapezoidal, stable at any cutoff) giving low-, band- and high-pass at once.
/// Cutoff changes are cheap enough to sweep every few samples.
/// </summary>
internal struct Svf
{
    private float _a1, _a2, _a3, _k;
    private float _ic1, _ic2;

    public float Low, Band, High;

    public Svf(float cutoff, float q) : this() => Set(cutoff, q);

    public void Set(float cutoff, float q)
    {
        float fc = Math.Clamp(cutoff, 10f, Dsp.Rate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / Dsp.Rate);
        _k = 1f / MathF.Max(0.05f, q);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
    }

    public float LowPass(float x)
    {
        Process(x);
        return Low;
    }

    public float BandPass(float x)
    {
        Process(x);
        return Band;
    }

    public float HighPass(float x)
    {
        Process(x);
        return High;
    }
}
