namespace Pelvane.Engine;

/// <summary>
/// Orders a behaviour's per-step and per-frame calls against others: lower runs first, default 0.
/// The car's own physics step, for example, must run before the driver's commands of the same step.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
