using Pelvane.Engine;

namespace Pelvane.Multiplayer;

/// <summary>
/// Spins one wheel of a room car with its car's speed, about the axle (z), by frame time × <see cref="p"/> × speed ×
/// <c>back</c>. Other players' copies keep speed 0, so their wheels stand still.
/// </summary>
public sealed class TirerotOnline : Behaviour
{
    public CarmainOnline? cm;

    /// <summary>Spin factor, degrees per metre, negative on a wheel whose axle points left.</summary>
    public float p = 180f;

    protected override void Update()
    {
        if (cm is null) return;
        transform.Rotate(0f, 0f, Time.deltaTime * p * cm.speed * cm.back);
    }
}
