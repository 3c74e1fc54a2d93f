using Pelvane.Assets.Cars;

namespace Pelvane.Vehicle;

/// <summary>
/// One car of the roster: its body and the driving values the car controller reads (top speed, thrust,
/// steering, the steering kick after a brake, turbo), and the physics of its body.
/// </summary>
public sealed record CarSpec
{
    public required string Name { get; init; }
    public required CarShape Shape { get; init; }

    /// <summary>Speed limit of the thrust formula, m/s.</summary>
    public float Maxs { get; init; } = 46f;

    /// <summary>Thrust coefficient (brake and reverse use twice this).</summary>
    public float B { get; init; } = 0.12f;

    /// <summary>Steering coefficient: degrees per step per root of the speed at full lock.</summary>
    public float Str { get; init; } = 0.16f;

    /// <summary>Steering factor for the one step when the throttle follows a brake.</summary>
    public int Slip { get; init; } = 3;

    public bool Turbo { get; init; }

    public float Mass { get; init; } = 1f;

    /// <summary>Linear drag per second.</summary>
    public float Drag { get; init; } = 0.25f;

    public float AngularDrag { get; init; } = 2f;

    /// <summary>Friction of the tyres on the road (averaged with the surface's own): what rolling costs.</summary>
    public float TyreFriction { get; init; } = 0.1f;

    /// <summary>Sideways grip of the tyres, m/s².</summary>
    public float Grip { get; init; } = 13f;
}
