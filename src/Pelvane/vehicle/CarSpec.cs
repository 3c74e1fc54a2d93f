using Pelvane.Assets.Cars;

namespace Pelvane.Vehicle;

/// <summary>
/// One car of the roster: its body and the driving values the car controller reads (top speed, thrust,
/// steering, the steering kick after a brake, turbo), the physics of its body, and what the garage offers on it
/// (the tuned body and what it adds, the number plate's place).
/// </summary>
public sealed record CarSpec
{
    public required string Name { get; init; }
    public required CarShape Shape { get; init; }

    /// <summary>The car number: its place in <see cref="CarRoster.Cars"/>.</summary>
    public int Number { get; init; }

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

    /// <summary>The body with its body kit, or null when the car has none.</summary>
    public CarShape? TunedShape { get; init; }

    /// <summary>What the tuned body adds to the top speed, the brake's steering kick and the steering.</summary>
    public float Pmaxs { get; init; }
    public int Pslip { get; init; }
    public float Pstr { get; init; }

    /// <summary>The tuned body brings a turbo and its blow-off.</summary>
    public bool TunedTurbo { get; init; }

    /// <summary>A police car: its light bar flashes while the head lights are on.</summary>
    public bool Police { get; init; }

    /// <summary>The bodies are skinned meshes whose blend shape 0 folds the pop-up lamps away.</summary>
    public bool Skinmesh { get; init; }

    /// <summary>Where the number plate hangs on the normal body.</summary>
    public CarPlate Plate => CarPlate.Rear(Shape);

    /// <summary>Where the number plate hangs on the tuned body (the normal body's place when there is none).</summary>
    public CarPlate TunedPlate => CarPlate.Rear(TunedShape ?? Shape);
}
