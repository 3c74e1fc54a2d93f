namespace Pelvane.Store;

/// <summary>Whether this session's progress reaches the data folder, and if not, why.</summary>
public static class StoreStatus
{
    /// <summary>Why progress cannot be saved this session, or null when it can.</summary>
    public static string? Problem { get; internal set; }

    /// <summary>The line the boot screen and the title show when progress cannot be saved, or null.</summary>
    public static string? Notice => Problem is null ? null : Language.Pick(JapaneseNotice, EnglishNotice);

    public static string JapaneseNotice => $"進行状況を保存できません（{Problem}）。このセッションの進行はメモリーにだけ保持されます。";

    public static string EnglishNotice => $"Progress cannot be saved: {Problem}. This session keeps it in memory only.";
}
