using Pelvane.Assets.Textures;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Vehicle.Double;

namespace Pelvane.Scenes.Driving;

/// <summary>
/// The two players' car choice over the two halves of the window: in each half the player's name, the car with a
/// step button either side, and the keys that step and drive; the start button with Enter in the middle.
/// </summary>
public static class ChoiceScreen
{
    /// <summary>Over the driving screen, under the result panel and the pause menu.</summary>
    public const int SortingOrder = 20;

    /// <summary>Builds the screen, shown, for <paramref name="choice"/>; returns it and its start button.</summary>
    public static (GameObject screen, Button start) Build(DoubleStart choice)
    {
        Canvas canvas = Ui.Canvas("starter", SortingOrder);
        RectTransform root = Ui.Object(canvas, "choice").Fill();

        choice.name1 = Half(root, 0f, 1,
            "◀ ▶ キーで車を選ぶ", "Left / Right keys: choose",
            "上 アクセル  下 ブレーキ  ◀ ▶ ハンドル", "Up gas   Down brake   Left / Right steer",
            "Backspace コースに戻る", "Backspace: back on the road",
            () => choice.PlayerA(0), () => choice.PlayerA(1));
        choice.name2 = Half(root, 0.5f, 2,
            "A / D キーで車を選ぶ", "A / D keys: choose",
            "W アクセル  S ブレーキ  A D ハンドル", "W gas   S brake   A / D steer",
            "R コースに戻る", "R: back on the road",
            () => choice.PlayerB(0), () => choice.PlayerB(1));

        Button start = LanguagePatch.On(Ui.Button(root, "", choice.Decide, UiStyle.accent, 28f), "スタート (Enter)", "START (Enter)")
            .Place(AnchorPreset.Bottom, 0f, 28f, 300f, 66f);
        Text pads = LanguagePatch.On(Ui.Text(root, "", 17f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleCenter), "コントローラー2台なら1台ずつ (A ボタンでスタート)", "Two controllers: one each (A button starts)");
        pads.rectTransform.Place(AnchorPreset.Bottom, 0f, 100f, 560f, 26f);
        pads.supportRichText = false;
        pads.shadowOffset = new System.Numerics.Vector2(0f, 2f);
        return (canvas.gameObject, start);
    }

    /// <summary>One player's half: the heading, the car name between two step buttons, the keys; returns the car name.</summary>
    private static Text Half(RectTransform root, float x, int player, string chooseJa, string chooseEn, string driveJa, string driveEn, string rescueJa, string rescueEn, Action previous, Action next)
    {
        RectTransform half = Ui.Object(root, "player" + player).Anchors(x, 0f, x + 0.5f, 1f);
                // Above the car, under the clock: the car itself stays in view.
        Image panel = Ui.Panel(half, new Color(0.05f, 0.07f, 0.12f, 0.78f), 18f, false, "panel").Place(AnchorPreset.Top, 0f, -112f, 360f, 232f);

        Text heading = LanguagePatch.On(Ui.Label(panel, "", 30f, UiStyle.accent, TextAnchor.MiddleCenter), "プレイヤー" + player, "PLAYER " + player);
        heading.rectTransform.Place(AnchorPreset.StretchTop, 0f, -10f, -20f, 40f);

        Button back = Ui.Button(panel, "", previous, UiStyle.button).Place(AnchorPreset.Left, 14f, 16f, 54f, 54f);
        Arrow(back, 90f);
        Button forward = Ui.Button(panel, "", next, UiStyle.button).Place(AnchorPreset.Right, -14f, 16f, 54f, 54f);
        Arrow(forward, 270f);
        Text name = Ui.Label(panel, "", 26f, Color.white, TextAnchor.MiddleCenter);
        name.rectTransform.Place(AnchorPreset.Center, 0f, 16f, 220f, 54f);
        name.supportRichText = false;
        name.gameObject.name = "carname";

        Text choose = LanguagePatch.On(Ui.Text(panel, "", 17f, UiStyle.text, TextAnchor.MiddleCenter), chooseJa, chooseEn);
        choose.rectTransform.Place(AnchorPreset.StretchBottom, 0f, 70f, -20f, 24f);
        choose.supportRichText = false;
        Text drive = LanguagePatch.On(Ui.Text(panel, "", 16f, UiStyle.textDim, TextAnchor.MiddleCenter), driveJa, driveEn);
        drive.rectTransform.Place(AnchorPreset.StretchBottom, 0f, 40f, -20f, 24f);
        drive.supportRichText = false;
        Text rescue = LanguagePatch.On(Ui.Text(panel, "", 16f, UiStyle.textDim, TextAnchor.MiddleCenter), rescueJa, rescueEn);
        rescue.rectTransform.Place(AnchorPreset.StretchBottom, 0f, 14f, -20f, 24f);
        rescue.supportRichText = false;
        return name;
    }

    /// <summary>An arrow on a button (the font has none), turned to point the way it steps.</summary>
    private static void Arrow(Button b, float degrees)
    {
        Image arrow = Ui.Image(b, UiTextures.Arrow, Color.white, "Arrow").Place(AnchorPreset.Center, 0f, 0f, 30f, 30f);
        arrow.raycastTarget = false;
        arrow.transform.localRotation = System.Numerics.Quaternion.Euler(0f, 0f, degrees);
    }
}
