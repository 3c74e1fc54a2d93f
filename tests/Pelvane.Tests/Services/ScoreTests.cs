/*
 * Checks how scores are shown, stored and read back. A score has a display text made by its
 * format, a save text and a numeric value; RankingLoader turns a stored text back into a score of
 * the kind its setting names. The loader is a component, so those tests create a HeadlessHost
 * before the first GameObject.
 */
using Pelvane.Engine;
using Pelvane.Services;
using Xunit;

namespace Pelvane.Tests.Services;

public class ScoreTests
{
    [Theory]
    [InlineData(1234.0, "", "1234")]
    [InlineData(1234.0, "#,0' s'", "1,234 s")]
    [InlineData(12.5, "", "12.5")]
    [InlineData(7.0, "'Lv.'0", "Lv.7")]
    public void NumbersShowInTheirFormat(double value, string format, string shown)
    {
        var s = new NumberScore(value, format);
        Assert.Equal(shown, s.TextForDisplay);
        Assert.Equal(value, s.Value);
    }

    [Fact]
    public void TimesShowAsAClockReadingAndStoreTheirTicks()
    {
        // 83,456 milliseconds are 1 minute, 23 seconds and 456 milliseconds. A tick is 100
        // nanoseconds, 10,000 to the millisecond, which gives 834,560,000 ticks.
        var s = new TimeScore(TimeSpan.FromMilliseconds(83_456), "mm':'ss'.'fff");
        Assert.Equal("01:23.456", s.TextForDisplay);
        Assert.Equal("834560000", s.TextForSave);
        Assert.Equal(834_560_000d, s.Value);
    }

    /// <summary>
    /// A time is stored as whole ticks, so "12.5" reads as a number but not as a time. Text that
    /// does not read gives null and a warning, not an exception.
    /// </summary>
    [Theory]
    [InlineData(ScoreType.Number, "12.5", "12.5")]
    [InlineData(ScoreType.Number, "fast", null)]
    [InlineData(ScoreType.Time, "834560000", "834560000")]
    [InlineData(ScoreType.Time, "12.5", null)]
    public void StoredTextsAreReadBackAsTheSettingsKind(ScoreType type, string text, string? saved)
    {
        _ = new HeadlessHost();
        RankingLoader loader = new GameObject("loader").AddComponent<RankingLoader>();
        loader.setting = new ScoreTypeSetting { Type = type };
        Log.ClearRecent();
        IScore? score = loader.BuildScore(text);
        Assert.Equal(saved, score?.TextForSave);
        if (saved is null) Assert.Contains($"[warning] 不正なデータが渡されました。[{text}]", Log.RecentLines());
    }

    [Fact]
    public void ASubmissionOfTheWrongKindOpensNoBoard()
    {
        _ = new HeadlessHost();
        RankingLoader loader = new GameObject("loader").AddComponent<RankingLoader>();
        loader.setting = new ScoreTypeSetting { Type = ScoreType.Time };
        // The numeric overload is refused under a time setting, and the TimeSpan overload below
        // under a number setting.
        var e = Assert.Throws<ArgumentException>(() => loader.SendScoreAndShowRanking(10, 0));
        Assert.Equal("スコアの型が違います。", e.Message);
        loader.setting.Type = ScoreType.Number;
        Assert.Throws<ArgumentException>(() => loader.SendScoreAndShowRanking(TimeSpan.FromSeconds(1)));
        // Still null after both calls: the kind is checked before the score is kept.
        Assert.Null(loader.Score);
        Assert.Same(loader, RankingLoader.Instance);
    }
}
