using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>What the tyres' sideways grip reads of the car controller that drives them, on the road or online.</summary>
public interface IGrippedCar
{
    bool enabled { get; }
    Rigidbody? rb { get; }

    /// <summary>Length of the ground ray's hit; 0 when nothing is below.</summary>
    float rl { get; }

    /// <summary>-1 while braking or reversing.</summary>
    int back { get; }

    float speed { get; }

    /// <summary>Steps since the brake was last held.</summary>
    int sliptime { get; }
}
