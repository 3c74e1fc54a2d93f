using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Menus;

/// <summary>
/// Builds the daily mission board: a dimmed layer over the title with a panel of the four missions, each a row
/// with its name and reward, a progress bar under its label and a claim button that works only while the reward
/// waits, and a close button. The board starts hidden; the daily button opens it.
/// </summary>
public static class DailyMissionBoard
{
    private const float PanelWidth = 820f, PanelHeight = 556f, RowHeight = 92f;

    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color BarTrack = new(1f, 1f, 1f, 0.1f);

    private static ColorBlock ClaimColours => new()
    {
        normalColor = UiStyle.accent,
        highlightedColor = Brighter(UiStyle.accent, 1.12f),
        pressedColor = Brighter(UiStyle.accent, 0.8f),
        selectedColor = Brighter(UiStyle.accent, 1.05f),
        disabledColor = UiStyle.button * new Color(1f, 1f, 1f, 0.8f),
        fadeDuration = 0.08f,
    };

    private static Color Brighter(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>
    /// The board under <paramref name="parent"/> (the title's canvas), tinting <paramref name="dailyButton"/> while a
    /// reward waits. Wire the daily button's click to <see cref="DailyMission.OpenDailyMission"/>.
    /// </summary>
    public static DailyMission Build(Component parent, Image? dailyButton)
    {
        RectTransform holder = Ui.Object(parent, "DailyMission");
        holder.Fill();
        DailyMission mission = holder.gameObject.AddComponent<DailyMission>();
        mission.button = dailyButton;

        Image layer = Ui.Image(holder, null, UiStyle.dim, "DailyWindow");
        layer.rectTransform.Fill();
        mission.window = layer.gameObject;

        Image panel = Ui.Panel(layer, UiStyle.panel, 22f, true, "Board").Place(AnchorPreset.Center, 0f, 0f, PanelWidth, PanelHeight);
        VerticalLayoutGroup column = Ui.Column(panel, 12f, new Padding(32f, 32f, 26f, 28f));

        HorizontalLayoutGroup head = Ui.Row(column, 16f).Height(72f);
        VerticalLayoutGroup titles = Ui.Column(head, 2f).Flexible();
        LanguagePatch.On(Ui.Label(titles, "", 34f, UiStyle.accent, TextAnchor.MiddleLeft).Height(46f), "デイリーミッション", "DAILY MISSIONS");
        LanguagePatch.On(Ui.Text(titles, "", 18f, UiStyle.textDim, TextAnchor.MiddleLeft).Height(24f),
            "毎日新しいミッション。達成したら報酬を受け取ろう", "New missions every day. Claim a reward once you reach it.");
        Button close = Ui.Button(head, "", mission.CloseDailyWindow, UiStyle.button, 22f).Width(150f).MinSize(150f);
        LanguagePatch.On(close, "閉じる", "CLOSE");

        foreach (DailyTask task in DailyTask.All) Row(column, mission, task);

        layer.gameObject.SetActive(false);
        return mission;
    }

    /// <summary>One mission: name and reward, the label over its bar, the claim button.</summary>
    private static void Row(Component column, DailyMission mission, DailyTask task)
    {
        Image card = Ui.Panel(column, UiStyle.panelLight, 14f, false, "Mission" + task.Kind).Height(RowHeight);
        HorizontalLayoutGroup row = Ui.Row(card, 20f, new Padding(24f, 20f, 14f, 14f));

        VerticalLayoutGroup what = Ui.Column(row, 4f).Flexible().MinSize(200f);
        Ui.Space(what);
        LanguagePatch.On(Ui.Text(what, "", 24f, UiStyle.text, TextAnchor.MiddleLeft, true, "Name").Height(32f), task.NameJapanese, task.NameEnglish);
        LanguagePatch.On(Ui.Text(what, "", 17f, Gold, TextAnchor.MiddleLeft, false, "Reward").Height(22f), task.RewardJapanese, task.RewardEnglish);
        Ui.Space(what);

        VerticalLayoutGroup progress = Ui.Column(row, 8f).Width(190f).MinSize(150f);
        Ui.Space(progress);
        Text label = Ui.Text(progress, "", 24f, Color.white, TextAnchor.MiddleCenter, true, "Progress").Height(30f);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Image track = Ui.Panel(progress, BarTrack, 5f, false, "Bar").Height(10f);
        Image fill = Ui.Image(track, null, UiStyle.accentAlt, "Fill");
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        Ui.Space(progress);

        // White under the tints, so a claim waiting glows in the accent and one not ready sits in the plain button colour.
        Button claim = Ui.Button(row, "", mission.ClaimOf(task.Kind), Color.white, 22f).Width(170f).MinSize(140f);
        claim.colors = ClaimColours;
        LanguagePatch.On(claim, "受け取る", "CLAIM");
        claim.interactable = false;

        switch (task.Kind)
        {
            case DailyTaskKind.Total: mission.totalText = label; break;
            case DailyTaskKind.Event: mission.eventText = label; break;
            case DailyTaskKind.Online: mission.onlineText = label; break;
            default: mission.vsText = label; break;
        }
        mission.claims[(int)task.Kind] = claim;
        mission.bars[(int)task.Kind] = fill;
    }
}
