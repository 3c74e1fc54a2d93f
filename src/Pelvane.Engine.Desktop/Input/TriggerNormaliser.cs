namespace Pelvane.Engine.Desktop;

/// <summary>
/// Turns an analogue trigger reading into 0 (released) .. 1 (fully pressed). Most pads report -1..1 with -1 at
/// rest, some 0..1; a reading below zero shows the first kind. Until one is seen the value is taken as 0..1, so a
/// pad that reads 0 before its trigger is first touched does not look half pressed.
/// </summary>
internal sealed class TriggerNormaliser
{
    private bool _signed;

    public float Normalise(float raw)
    {
        if (float.IsNaN(raw)) return 0f;
        if (raw < -0.05f) _signed = true;
        float v = _signed ? (raw + 1f) * 0.5f : raw;
        return Math.Clamp(v, 0f, 1f);
    }

    public void Forget() => _signed = false;
}
