using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Opponents;
using Pelvane.Scenes.Parts;
using Pelvane.Services;

namespace Pelvane.Events;

/// <summary>
/// What the events add to the event board: the award desk (<see cref="EventResult"/>) with its award panel, the
/// replay button beside the close button (while runs count), and the close button leading to the title.
/// </summary>
public static class EventResultScreen
{
    /// <summary>Above the board.</summary>
    public const int AwardOrder = RankingScreen.SortingOrder + 10;

    public static void Attach(RankingSceneManager manager, RankingScreen screen)
    {
        EventResult result = manager.gameObject.AddComponent<EventResult>();

        Button close = screen.CloseButton;
        LanguagePatch.On(close, "タイトルへ", "TITLE");
        close.onClick.AddListener(() =>
        {
            close.interactable = false;
            result.CloseEvent();
        });
        if (EventScene.IsEventDay() == (int)EventDay.Open)
        {
            Button replay = LanguagePatch.On(Ui.Button(close.transform.parent!.GetComponent<RectTransform>()!, "", result.RePlayEvent, UiStyle.accent, 22f),
                "もう一度", "PLAY AGAIN").Place(AnchorPreset.TopRight, -200f, -28f, 200f, 54f);
            replay.gameObject.name = "replay";
            var nav = screen.Canvas.GetComponent<MenuNavigation>();
            if (nav is not null) nav.first = replay;
        }

        Text loading = Ui.Label(screen.Canvas, "", 30f, UiStyle.text, TextAnchor.MiddleRight);
        LanguagePatch.On(loading, "読み込み中…", "Loading…");
        loading.rectTransform.Place(AnchorPreset.BottomRight, -40f, 20f, 400f, 50f);
        loading.gameObject.SetActive(false);
        result.loading = loading.gameObject;

        // The award: a window over the board, its text the system's own.
        Canvas layer = Ui.Modal("award", AwardOrder);
        Image window = Ui.Panel(layer, UiStyle.panel, 20f, true, "awardPanel").Place(AnchorPreset.Center, 0f, 0f, 520f, 340f);
        Ui.Panel(window, new Color(1f, 0.78f, 0.25f), 4f, false, "Accent").Place(AnchorPreset.StretchTop, 0f, 0f, 0f, 8f);
        VerticalLayoutGroup column = Ui.Column(window, 14f, new Padding(28f, 28f, 30f, 26f));
        Text award = Ui.Label(column, "", 34f, new Color(1f, 0.86f, 0.4f), TextAnchor.MiddleCenter).Flexible(0f, 1f);
        award.supportRichText = false;
        Button ok = LanguagePatch.On(Ui.Button(column, "", result.CloseAward, UiStyle.accent, 24f), "受け取る", "OK").Height(60f);
        DialogFocus.On(layer, AwardOrder, ok, result.CloseAward);
        layer.gameObject.SetActive(false);
        result.awardPanel = layer.gameObject;
        result.award = award;
    }
}
