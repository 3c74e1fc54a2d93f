using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// One of the four daily missions: the counter it keeps in the store, the count that reaches it, the reward it
/// pays and the labels of its progress. A counter of -1 means today's reward was claimed.
/// </summary>
public sealed record DailyTask(DailyTaskKind Kind, string Key, int Goal, string RewardKey, int Reward, string RewardLabel,
    string ProgressSuffix, int CountsPerStep, string NameJapanese, string NameEnglish, string RewardJapanese, string RewardEnglish)
{
    /// <summary>The counter's value meaning today's reward has been claimed.</summary>
    public const int Claimed = -1;

    public static readonly DailyTask Total = new(DailyTaskKind.Total, StoreKeys.DailyRuns, 10, StoreKeys.Gem, 10, "Get 10gem", "/10", 1,
        "10回走る", "Start 10 runs", "報酬 10 ジェム", "Reward: 10 gems");

    public static readonly DailyTask Event = new(DailyTaskKind.Event, StoreKeys.DailyEvents, 3, StoreKeys.Money, 1000, "Get 1000coin", "/3", 1,
        "イベントを3回走る", "Play 3 event runs", "報酬 1000 コイン", "Reward: 1000 coins");

    // Counted in 10-second ticks; shown in whole minutes.
    public static readonly DailyTask Online = new(DailyTaskKind.Online, StoreKeys.DailyOnline, 60, StoreKeys.Gem, 5, "Get 5gem", "/10min", 6,
        "オンラインで10分走る", "Drive 10 minutes online", "報酬 5 ジェム", "Reward: 5 gems");

    public static readonly DailyTask Vs = new(DailyTaskKind.Vs, StoreKeys.DailyVs, 3, StoreKeys.Money, 1000, "Get 1000coin", "/3", 1,
        "VSで3回走る", "Race 3 VS races", "報酬 1000 コイン", "Reward: 1000 coins");

    /// <summary>The missions in the order the board refreshes them.</summary>
    public static readonly IReadOnlyList<DailyTask> All = new[] { Total, Event, Online, Vs };

    public static DailyTask Of(DailyTaskKind kind) => All.First(t => t.Kind == kind);

    public int Count => ProgressStore.GetInt(Key);

    /// <summary>The goal is reached and the reward not yet claimed.</summary>
    public bool IsWaiting(int count) => count != Claimed && count >= Goal;

    /// <summary>What the mission's label shows for a counter value.</summary>
    public string Label(int count, bool japanese) => count == Claimed
        ? (japanese ? "受取り済み" : "Done")
        : count >= Goal ? RewardLabel : count / CountsPerStep + ProgressSuffix;

    /// <summary>How far along the mission is, 0 to 1 (a claimed one is full).</summary>
    public float Fraction(int count) => count == Claimed ? 1f : Math.Clamp((float)count / Goal, 0f, 1f);

    public string Name(bool japanese) => japanese ? NameJapanese : NameEnglish;

    public string RewardText(bool japanese) => japanese ? RewardJapanese : RewardEnglish;
}
