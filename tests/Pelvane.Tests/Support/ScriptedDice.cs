namespace Pelvane.Tests.Support;

/// <summary>A random source that deals the numbers a test scripts, in order, and fails when asked for more.</summary>
public sealed class ScriptedDice : Random
{
    private readonly Queue<int> _values;

    public ScriptedDice(IEnumerable<int> values) => _values = new Queue<int>(values);

    public static ScriptedDice Parse(string values) => new(values.Split(',').Select(int.Parse));

    public int Left => _values.Count;

    public override int Next(int maxValue)
    {
        int v = _values.Dequeue();
        if (v < 0 || v >= maxValue) throw new InvalidOperationException($"scripted {v} is outside 0..{maxValue - 1}");
        return v;
    }
}
