using System.Numerics;
using Pelvane.Courses;
using Pelvane.Courses.Roads;
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Scenes.Driving;
using Pelvane.Scenes.Parts;
using Pelvane.Services;
using Pelvane.Store;

namespace Pelvane.Scenes;

/// <summary>
/// The three ranking boards, each loaded on top of the scene that submits to it: "Ranking" (driving time),
/// "Ranking2" (car level) and "Ranking3" (the current event). Also a preview host that opens a board by itself.
/// </summary>
public static class RankingScenes
{
    /// <summary>The preview host: a view of the test course whose loader submits one score.</summary>
    public const string PreviewName = "rankingpreview";

    /// <summary>Store keys of the level and event boards' record ids (the driving-time board keeps "objectId").</summary>
    public const string LevelRecordKey = "objectIdLevel";
    public const string EventRecordKey = "objectIdEvent";

    /// <summary>
    /// Lets the events add their award panel and result buttons to the event board: called with the board's
    /// manager (put the award desk on its object) and its screen. Without it the close button leads to the title.
    /// </summary>
    public static Action<RankingSceneManager, RankingScreen>? EventBoardExtras { get; set; }


    public static void RegisterAll()
    {
        SceneManager.Register(RankingLoader.BoardScene, BuildBoard);
        SceneManager.Register(RankingLoader.LevelBoardScene, BuildLevelBoard);
        SceneManager.Register(RankingLoader.EventBoardScene, BuildEventBoard);
    }

    public static bool IsBoard(string scene) => scene is RankingLoader.BoardScene or RankingLoader.LevelBoardScene or RankingLoader.EventBoardScene;

    /// <summary>"Ranking": the seconds driven in timed runs.</summary>
    public static void BuildBoard()
    {
        RankingScreen screen = RankingScreen.Build(new Caption("ランキング", "RANKING"),
            new Caption("走行タイム ― 時間切れまで走り続けた秒数", "Driving time: seconds on the road before the clock ran out"), false);
        RankingSceneManager m = screen.AddManager();
        m.RankingDataClassName = "RankingData";
        m.OBJECT_ID = StoreKeys.RankingRecordId;
        screen.CloseButton.onClick.AddListener(m.OnCloseButtonClick);
    }

    /// <summary>"Ranking2": the highest level among the player's cars; closing returns to the garage.</summary>
    public static void BuildLevelBoard()
    {
        RankingScreen screen = RankingScreen.Build(new Caption("レベルランキング", "LEVEL RANKING"), new Caption("いちばん高い車のレベル", "The highest level among your cars"), false);
        RankingSceneManager m = screen.AddManager();
        m.RankingDataClassName = "LevelRanking";
        m.OBJECT_ID = LevelRecordKey;
        screen.CloseButton.onClick.AddListener(() =>
        {
            screen.CloseButton.interactable = false;
            RankingSceneManager.LeaveBoard(RankingLoader.LevelBoardScene, SceneLoading.Exists(SceneNames.Garage) ? SceneNames.Garage : SceneNames.Title);
        });
    }

    /// <summary>"Ranking3": the current event's running totals and the player's place.</summary>
    public static void BuildEventBoard()
    {
        string eventName = EventBoard.CurrentName();
        bool awards = EventBoard.DayState() == EventBoard.AwardPeriod;
        var subtitle = new Caption($"{eventName} · {(awards ? "結果発表中" : "開催中")}", $"{eventName} · {(awards ? "results" : "open")}");
        RankingScreen screen = RankingScreen.Build(new Caption("イベントランキング", "EVENT RANKING"), subtitle, true);
        RankingSceneManager m = screen.AddManager();
        m.OBJECT_ID = EventRecordKey;
        if (EventBoardExtras is { } extras)
        {
            extras(m, screen);
            return;
        }
        screen.CloseButton.onClick.AddListener(() =>
        {
            screen.CloseButton.interactable = false;
            RankingSceneManager.LeaveBoard(RankingLoader.EventBoardScene, SceneNames.Title);
        });
    }

    /// <summary>
    /// Registers <see cref="PreviewName"/> so that it opens <paramref name="board"/> with <paramref name="score"/>
    /// submitted, the way a finished run would, and returns the name to load.
    /// </summary>
    public static string RegisterPreview(string board, double score)
    {
        int index = board switch
        {
            RankingLoader.BoardScene => 0,
            RankingLoader.LevelBoardScene => 1,
            _ => 2,
        };
        SceneManager.Register(PreviewName, () => BuildPreview(index, score));
        return PreviewName;
    }

    private static void BuildPreview(int board, double score)
    {
        Daylight.Apply();
        var world = new GameObject("course");
        TestCourse.Build(world.transform);

        // A still view down the road from above the top car park.
        RoadPath.Sample start = TestCourse.Path().Samples(2f)[12];
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        camObject.transform.SetPositionAndRotation(start.Position - start.Forward * 26f + start.Right * 5f + Vector3.UnitY * 9f,
            Quaternion.Euler(14f, start.Heading + 8f, 0f));
        Camera cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 3200f;

        var host = new GameObject("RankingLoader");
        RankingLoader loader = host.AddComponent<RankingLoader>();
        loader.setting = ScoreTypeSetting.ForBoard(board);
        Submit submit = host.AddComponent<Submit>();
        submit.loader = loader;
        submit.board = board;
        submit.score = score;
    }

    /// <summary>Submits the preview's score on the first frame, as the end of a run would.</summary>
    private sealed class Submit : Behaviour
    {
        public RankingLoader? loader;
        public int board;
        public double score;

        protected override void Start()
        {
            RankingSceneManager.eventRankingData = board >= 2;
            loader?.SendScoreAndShowRanking(score, board);
        }
    }
}
