using System.Numerics;
using Pelvane.Ads;
using Pelvane.Assets;
using Pelvane.Assets.Scenery;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes;
using Pelvane.Scenes.Driving;
using Pelvane.Scenes.Parts;
using Pelvane.Services;

namespace Pelvane.Events;

/// <summary>
/// "EventScene": a stage-script course from the game's server, built through the one driving-scene builder as an
/// event run (180 s on the clock, the run ending at the first gate), with the event's screens on top: the
/// explanation and start screen, the score display of the run, the error panel and the time-up panel.
/// </summary>
public static class EventSceneBuilder
{
    /// <summary>Where the event's stage begins.</summary>
    private static readonly Vector3 Origin = new(0f, 600f, 0f);

    /// <summary>Registers the scene and connects the events to the parts that ask about them.</summary>
    public static void Register()
    {
        EventHooks.Install();
        SceneManager.Register(SceneNames.Event, Build);
    }

    public static void Build()
    {
        var course = new StageCourse<EventScene>(Origin, 0f);
        DrivingScene race = DrivingSceneBuilder.Build(new RaceSetup
        {
            Scene = SceneNames.Event,
            Course = course,
            Clock = RaceClock.Countdown,
            Rival = RivalRule.WhenStageAsks,
            Title = new Caption("イベント", "EVENT"),
            Event = true,
        });
        GameObject far = Backdrop.Build(null, Origin, Origin.Y - 160f);
        far.AddComponent<FollowView>();

        EventScene stage = course.Stage!;
        new GameObject(DrivingSceneBuilder.RankingObject).AddComponent<RankingLoader>().setting = ScoreTypeSetting.EventPoints();
        new GameObject("PreLoadAd").AddComponent<PreLoadAd>();

        var sound = stage.gameObject.AddComponent<AudioSource>();
        sound.playOnAwake = false;
        stage.ads = sound;
        stage.crash = SoundBank.Crash;
        stage.driftscore = SoundBank.DriftScore;

        EventScoreDisplay.Build(race.Hud, stage);
        EventInfoScreen.Build(stage);
        BuildErrorPanel(stage);
        BuildTimeUpPanel(stage);
    }

    /// <summary>Over everything the scene shows: the stage text did not come, or could not be read.</summary>
    private static void BuildErrorPanel(EventScene stage)
    {
        const int order = RankingScreen.SortingOrder - 10;
        Canvas layer = Ui.Modal("errorPanel", order);
        Image window = Ui.Panel(layer, UiStyle.panel, 20f, true, "error").Place(AnchorPreset.Center, 0f, 0f, 640f, 330f);
        Ui.Panel(window, new Color(0.86f, 0.26f, 0.2f), 4f, false, "Accent").Place(AnchorPreset.StretchTop, 0f, 0f, 0f, 8f);
        VerticalLayoutGroup column = Ui.Column(window, 14f, new Padding(32f, 32f, 30f, 28f));
        LanguagePatch.On(Ui.Label(column, "", 32f, Color.white, TextAnchor.MiddleLeft), "エラー", "ERROR").Height(44f);
        Text message = Ui.Text(column, "", 21f, UiStyle.textDim, TextAnchor.UpperLeft).Flexible(0f, 1f);
        message.supportRichText = false;
        HorizontalLayoutGroup buttons = Ui.Row(column, 24f).Height(60f);
        Button reload = LanguagePatch.On(Ui.Button(buttons, "", stage.ReloadButton, UiStyle.accent, 22f), "再読み込み", "RELOAD").Flexible();
        LanguagePatch.On(Ui.Button(buttons, "", stage.ExitButton, UiStyle.button, 22f), "タイトルへ", "TITLE").Flexible();
        DialogFocus.On(layer, order, reload, stage.ExitButton);
        layer.gameObject.AddComponent<MenuNavigation>().first = reload;
        layer.gameObject.SetActive(false);
        stage.errorPanel = layer.gameObject;
        stage.errorText = message;
    }

    /// <summary>The clock ran out before the gate: no score, another run or the title.</summary>
    private static void BuildTimeUpPanel(EventScene stage)
    {
        const int order = RankingScreen.SortingOrder - 20;
        Canvas layer = Ui.Modal("timeUpPanel", order);
        Image window = Ui.Panel(layer, UiStyle.panel, 20f, true, "timeup").Place(AnchorPreset.Center, 0f, -40f, 600f, 260f);
        VerticalLayoutGroup column = Ui.Column(window, 14f, new Padding(32f, 32f, 28f, 26f));
        Ui.Label(column, "Time Up", 36f, UiStyle.accent, TextAnchor.MiddleCenter).Height(48f);
        LanguagePatch.On(Ui.Text(column, "", 20f, UiStyle.textDim, TextAnchor.MiddleCenter), "ゴールに届かなかったのでスコアはありません。", "The gate was not reached: this run scores nothing.").Flexible(0f, 1f);
        HorizontalLayoutGroup buttons = Ui.Row(column, 24f).Height(60f);
        Button again = LanguagePatch.On(Ui.Button(buttons, "", stage.ReloadButton, UiStyle.accent, 22f), "もう一度", "PLAY AGAIN").Flexible();
        LanguagePatch.On(Ui.Button(buttons, "", stage.ExitButton, UiStyle.button, 22f), "タイトルへ", "TITLE").Flexible();
        DialogFocus.On(layer, order, again, stage.ExitButton);
        layer.gameObject.AddComponent<MenuNavigation>().first = again;
        layer.gameObject.SetActive(false);
        stage.timeUpPanel = layer.gameObject;
    }
}
