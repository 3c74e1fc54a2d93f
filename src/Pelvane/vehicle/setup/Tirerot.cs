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
    public Behaviour? cm2;
    public bool Dbp;

    /// <summary>Spin factor, degrees per metre: 180 / (π × radius), negative on a wheel whose axle points left.</summary>
    public float p = 180f;

    /// <summary>How the two-player car hands over its speed and brake sign (set by that car).</summary>
    public Func<(float speed, int back)>? secondCar;

    protected override void Update()
    {
        float speed;
        int back;
        if (Dbp && secondCar is not null) (speed, back) = secondCar();
        else if (cm is not null) (speed, back) = (cm.speed, cm.back);
        else return;
        transform.Rotate(0f, 0f, Time.deltaTime * p * speed * back);
    }
}
