using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Parts;

namespace Pelvane.Events;

/// <summary>
/// The run's score on the driving screen, top right under the buttons: the tofu icon (a white block that shakes on every wall
/// contact) with "left/100", or the drift icon (a badge that bounces at every new point) with the points, or the
/// run count's badge with the runs so far.
/// </summary>
public static class EventScoreDisplay
{
    public static void Build(DrivingHud hud, EventScene stage)
    {
        Image box = Ui.Panel(hud.Root, new Color(0.05f, 0.07f, 0.11f, 0.72f), 14f, false, "eventscore").Place(AnchorPreset.TopRight, -24f, -84f, 300f, 84f);

        // The tofu: a white block with a soft shade on its lower half, in a holder that turns about its middle.
        RectTransform tofuHolder = Ui.Object(box, "tofuicon").Place(AnchorPreset.Left, 16f, 0f, 64f, 52f);
        Image block = Ui.Panel(tofuHolder, new Color(0.97f, 0.96f, 0.9f), 8f, true, "tofu");
        block.rectTransform.Fill();
        Ui.Panel(block, new Color(0.86f, 0.84f, 0.76f), 8f, false, "shade").Place(AnchorPreset.StretchBottom, 0f, 0f, 0f, 18f);

        // The drift badge: a disc with a tyre mark across it.
        Image disc = Ui.Image(box, UiTextures.Circle, UiStyle.accent, "pointicon").Place(AnchorPreset.Left, 18f, 0f, 60f, 60f);
        Ui.Label(disc, "D", 34f, Color.white, TextAnchor.MiddleCenter).rectTransform.Fill();

        // The run count's badge: a flag on a disc.
        Image flag = Ui.Image(box, UiTextures.Circle, UiStyle.accentAlt, "runicon").Place(AnchorPreset.Left, 18f, 0f, 60f, 60f);
        Ui.Label(flag, "+1", 28f, Color.white, TextAnchor.MiddleCenter).rectTransform.Fill();
        var kind = (EventKind)EventScene.EventType();
        flag.gameObject.SetActive(kind == EventKind.RunCount);

        (string ja, string en) = kind switch
        {
            EventKind.Tofu => ("残りの豆腐", "TOFU LEFT"),
            EventKind.Drift => ("ドリフトポイント", "DRIFT POINTS"),
            _ => ("これまでの完走", "RUNS SO FAR"),
        };
        Text caption = LanguagePatch.On(Ui.Text(box, "", 16f, UiStyle.textDim, TextAnchor.UpperLeft, name: "caption"), ja, en);
        caption.rectTransform.Place(AnchorPreset.TopLeft, 100f, -8f, 190f, 22f);
        Text score = Ui.Label(box, "", 40f, Color.white, TextAnchor.MiddleLeft);
        score.rectTransform.Place(AnchorPreset.BottomLeft, 100f, 6f, 190f, 52f);
        score.font = Font.Monospace;
        score.supportRichText = false;

        stage.tofuicon = tofuHolder.transform;
        stage.pointicon = disc.rectTransform;
        stage.scoreText = score;
    }
}
