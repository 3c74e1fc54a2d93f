namespace Pelvane.Ads;

/// <summary>What a rewarded advertisement pays when it has been watched to the end: an amount of a kind ("coins").</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}
