using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// Spins one wheel with its car's speed: about its own z axis (the axle), by frame time × <see cref="p"/> ×
/// speed × <c>back</c>, so a wheel turns backwards while the brake is held.
/// </summary>
public sealed class Tirerot : Behaviour
{
    public Carmain? cm;

    /// <summary>The two-player car, read instead of <see cref="cm"/> when <see cref="Dbp"/> is set.</summary>
    public Double.Carmain_2p? cm2;
    public bool Dbp;

    /// <summary>Spin factor, degrees per metre: 180 / (π × radius), negative on a wheel whose axle points left.</summary>
    public float p = 180f;

    protected override void Update()
    {
        float speed;
        int back;
        if (Dbp && cm2 is not null) (speed, back) = (cm2.speed, cm2.back);
        else if (cm is not null) (speed, back) = (cm.speed, cm.back);
        else return;
        transform.Rotate(0f, 0f, Time.deltaTime * p * speed * back);
    }
}
