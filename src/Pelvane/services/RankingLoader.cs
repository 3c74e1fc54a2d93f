using System.Globalization;
using Pelvane.Engine;

namespace Pelvane.Services;

/// <summary>
/// The hand-over to the ranking boards, one in each scene that submits scores: it keeps the pending score and
/// opens the board's scene on top of the current one, where the <see cref="RankingSceneManager"/> reads it back.
/// </summary>
public sealed class RankingLoader : Behaviour
{
    public const string BoardScene = "Ranking";
    public const string LevelBoardScene = "Ranking2";
    public const string EventBoardScene = "Ranking3";

    private static RankingLoader? instance;

    /// <summary>The board's score kind, order and format.</summary>
    public ScoreTypeSetting setting = new();

    /// <summary>The pending score: the last one submitted.</summary>
    public IScore? Score { get; set; }

    /// <summary>The loader of the loaded scenes (the cached one while it lives); null, with an error logged, when there is none.</summary>
    public static RankingLoader? Instance
    {
        get
        {
            if (instance) return instance;
            instance = FindObjectOfType<RankingLoader>();
            if (!instance) Log.Error(nameof(RankingLoader) + " is nothing");
            return instance;
        }
    }

    /// <summary>Submits a number to board <paramref name="rankingname"/> (0, 1, or anything else for the event board) and opens it.</summary>
    /// <exception cref="ArgumentException">The setting does not rank numbers.</exception>
    public void SendScoreAndShowRanking(double score, int rankingname)
    {
        if (setting.Type != ScoreType.Number) throw new ArgumentException("スコアの型が違います。");
        Score = new NumberScore(score, setting.CustomFormat);
        LoadRankingScene(rankingname);
    }

    /// <summary>Submits a time to board 0 and opens it.</summary>
    /// <exception cref="ArgumentException">The setting does not rank times.</exception>
    public void SendScoreAndShowRanking(TimeSpan score)
    {
        if (setting.Type != ScoreType.Time) throw new ArgumentException("スコアの型が違います。");
        Score = new TimeScore(score, setting.CustomFormat);
        LoadRankingScene(0);
    }

    /// <summary>Opens the board's scene on top of the current one.</summary>
    public void LoadRankingScene(int rankingname)
    {
        string scene = rankingname switch
        {
            0 => BoardScene,
            1 => LevelBoardScene,
            _ => EventBoardScene,
        };
        SceneManager.LoadScene(scene, LoadSceneMode.Additive);
    }

    /// <summary>A stored score text as a score of the setting's kind; null (with a warning) when it does not read.</summary>
    public IScore? BuildScore(string scoreText)
    {
        switch (setting.Type)
        {
            case ScoreType.Number:
                if (double.TryParse(scoreText, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
                    return new NumberScore(number, setting.CustomFormat);
                break;
            case ScoreType.Time:
                if (long.TryParse(scoreText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks))
                    return new TimeScore(new TimeSpan(ticks), setting.CustomFormat);
                break;
            default:
                return null;
        }
        Log.Warning("不正なデータが渡されました。[" + scoreText + "]");
        return null;
    }
}
