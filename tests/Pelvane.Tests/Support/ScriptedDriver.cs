using Pelvane.Engine;
using Pelvane.Vehicle;

namespace Pelvane.Tests.Support;

/// <summary>Sends a test's commands to a car once per physics step, after the car's own step, like a driver.</summary>
public sealed class ScriptedDriver : Behaviour
{
    public Carmain? car;
    public Action<Carmain>? Step;
    public int Steps;

    protected override void FixedUpdate()
    {
        if (car is null) return;
        Steps++;
        Step?.Invoke(car);
    }

    public static ScriptedDriver For(Carmain car, Action<Carmain> step)
    {
        var d = new GameObject("driver").AddComponent<ScriptedDriver>();
        d.car = car;
        d.Step = step;
        return d;
    }
}
