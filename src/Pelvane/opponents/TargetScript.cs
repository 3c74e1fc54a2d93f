using Pelvane.Engine;

namespace Pelvane.Opponents;

/// <summary>Names each waypoint target "Target0", "Target1", ... in the order they start.</summary>
public sealed class TargetScript : Behaviour
{
    /// <summary>The running number of the next target; the start controller resets it.</summary>
    public static int num;

    protected override void Start()
    {
        gameObject.name = "Target" + num;
        num += 1;
    }
}
