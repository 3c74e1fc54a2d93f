namespace Pelvane.Events;

/// <summary>What one run to the gate adds to the running total and pays in coins.</summary>
public readonly record struct RunScore(int Points, int Coins);

/// <summary>The three scorings of a run that reached the gate.</summary>
public static class EventScoring
{
    /// <summary>Coins a run of the run-count event pays.</summary>
    public const int RunCountCoins = 100;

    public static RunScore Score(int eventType, int tofuLeft, float driftPoints) => (EventKind)eventType switch
    {
        EventKind.Tofu => new RunScore(tofuLeft, tofuLeft),
        EventKind.Drift => new RunScore((int)driftPoints, (int)driftPoints),
        _ => new RunScore(1, RunCountCoins),
    };
}
