using Pelvane.Opponents;
using Pelvane.Services;
using Pelvane.Vehicle;

namespace Pelvane.Events;

/// <summary>
/// Connects the events to the parts that ask about them: the run checker (type, tofu, the end at the gate), the
/// car controller (drift points) and the event board (the event's name and the day's state from the server date).
/// </summary>
public static class EventHooks
{
    public static void Install()
    {
        EventRun.TypeOf = EventScene.EventType;
        EventRun.TofuLeft = () => EventScene.tofu;
        EventRun.TofuSet = value => EventScene.tofu = value;
        EventRun.End = EventScene.EventGameOver;

        Carmain.BeginDriftEventRun = () =>
        {
            if (!RankingSceneManager.eventRankingData || EventScene.EventType() != (int)EventKind.Drift) return false;
            EventScene.driftPoint = 0f;
            return true;
        };
        Carmain.AddDriftScore = points => EventScene.driftPoint += points;

        EventBoard.CurrentName = EventScene.EventName;
        EventBoard.DayState = EventScene.IsEventDay;
        Scenes.RankingScenes.EventBoardExtras = EventResultScreen.Attach;
    }
}
