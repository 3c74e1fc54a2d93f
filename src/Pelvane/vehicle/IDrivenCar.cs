namespace Pelvane.Vehicle;

/// <summary>What a driver's commands reach each step: the road's car and the online room's take the same calls.</summary>
public interface IDrivenCar
{
    /// <summary>Steer; x &gt; 0 turns right, 1 is full lock.</summary>
    void TR(float x);

    /// <summary>No steering this step.</summary>
    void AndrC();

    void Run();

    /// <summary>The throttle let go.</summary>
    void Acoff();

    /// <summary>Brake, or reverse when slow; <see cref="Braking"/> comes first.</summary>
    void Back();

    void N();

    /// <summary>Marks the step as braking (the controller's <c>back</c> = -1).</summary>
    void Braking();
}
