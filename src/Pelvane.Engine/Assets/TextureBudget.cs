namespace Pelvane.Engine.Assets;

/// <summary>
/// Memory for decoded textures shared by several model loads (the models of one scene): each texture takes its
/// decoded size before it is decoded, and a load that fails gives back what it took. Safe to share between threads.
/// </summary>
public sealed class TextureBudget
{
    private long _used;

    public TextureBudget(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        this.bytes = bytes;
    }

    /// <summary>The whole budget, in decoded bytes.</summary>
    public long bytes { get; }

    /// <summary>What the textures decoded so far take.</summary>
    public long used => Interlocked.Read(ref _used);

    /// <summary>Takes <paramref name="amount"/> when it fits in what is left; false (nothing taken) when not.</summary>
    public bool TryTake(long amount)
    {
        while (true)
        {
            long before = Interlocked.Read(ref _used);
            if (amount > bytes - before) return false;
            if (Interlocked.CompareExchange(ref _used, before + amount, before) == before) return true;
        }
    }

    /// <summary>Gives back what a failed load took.</summary>
    public void Give(long amount) => Interlocked.Add(ref _used, -amount);
}
