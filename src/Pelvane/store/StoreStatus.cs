namespace Pelvane.Store;

/// <summary>Whether this session's progress reaches the data folder, and if not, why.</summary>
public static class StoreStatus
{
    /// <summary>Why progress cannot be saved this session, or null when it can.</summary>
    public static string? Problem { get; internal set; }

    /// <summary>The line the boot screen and the title show when progress cannot be saved, or null.</summary>
    public static string? Notice => Problem is string reason
        ? Language.Pick(
            $"進行状況を保存できません（{reason}）。このセッションの進行はメモリーにだけ保持されます。",
            $"Progress cannot be saved: {reason}. This session keeps it in memory only.")
        : null;
}
