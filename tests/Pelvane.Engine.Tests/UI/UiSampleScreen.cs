/*
 * Builds one dense screen with a HUD, a scrolling ranking, a settings panel and a paint panel, so
 * that a single scene covers many kinds of widget at once. Build creates everything under one
 * canvas and leaves the colour picker and the stage-text field in static fields for tests to
 * reach. The windowed tests register Build as a scene or call it from their own scene builder,
 * then find other widgets by type or by label text, so those labels and the number of widgets of a
 * type matter to them.
 */
using System.Numerics;
using Pelvane.Engine.UI;

namespace Pelvane.Engine.Tests.UI;

/// <summary>A menu-and-HUD sample screen built with the UI builders (used by the windowed test and the frame-cost test).</summary>
internal static class UiSampleScreen
{
    /// <summary>
    /// Null until Build has run. A later Build replaces the reference, so read it after the scene
    /// is loaded and do not keep it across scenes.
    /// </summary>
    public static ColorPicker? Picker;
    public static InputField? Editor;

    public static void Build()
    {
        Canvas canvas = Ui.Canvas("Sample UI");
        // Backdrop: a dusk gradient so panels and shadows read like in the game.
        Texture2D sky = new(4, 128) { name = "backdrop", wrapMode = TextureWrapMode.Clamp, mipmaps = false };
        // The colour depends on v alone, which is why a texture 4 pixels wide is enough: v = 0
        // gives the orange and v = 1 the purple.
        sky.Fill((u, v) => Color.Lerp(Color.FromBytes(0x3B, 0x2A, 0x4F), Color.FromBytes(0xF0, 0x8A, 0x4B), 1f - v));
        Ui.Image(canvas, sky, Color.white, "Backdrop").Fill();

        // HUD: time and speed.
        Image hud = Ui.Panel(canvas, new Color(0.05f, 0.06f, 0.1f, 0.72f)).Place(AnchorPreset.TopLeft, 24, -20, 380, 92);
        Ui.Text(hud, "TOTAL: <color=#FFB020>01:23.456</color>", 34, bold: true).Fill(22, 6, 10, 40);
        Ui.Text(hud, "BEST  <b>01:19.002</b>  <size=16><color=#8FA0C0>LAP 2/3</color></size>", 20, UiStyle.textDim).Fill(22, 52, 10, 8);
        Text speed = Ui.Label(canvas, "128", 88, Color.white, TextAnchor.LowerRight).Place(AnchorPreset.BottomRight, -132, 14, 260, 110);
        Ui.Text(canvas, "km/h", 26, UiStyle.textDim, TextAnchor.LowerLeft, true).Place(AnchorPreset.BottomRight, -30, 30, 90, 40);
        Image bar = Ui.Panel(canvas, new Color(0.05f, 0.06f, 0.1f, 0.72f), 8, false).Place(AnchorPreset.BottomRight, -24, 130, 330, 16);
        Image fill = Ui.Panel(bar, UiStyle.accent, 8, false);
        fill.type = ImageType.Sliced;
        // The fill's right edge is anchored at 0.72 of its parent, about 238 of the bar's 330
        // units, so it follows the bar if that is resized.
        fill.rectTransform.anchorMax = new Vector2(0.72f, 1f);
        Text timeUp = Ui.Label(canvas, "タイムアップ", 64, new Color(1f, 0.83f, 0.2f));
        timeUp.Place(AnchorPreset.Top, 0, -26, 600, 80);
        timeUp.italic = true;
        // A radial boost gauge.
        Image ringBack = Ui.Image(canvas, UiTextures.Ring, new Color(1f, 1f, 1f, 0.15f)).Place(AnchorPreset.BottomLeft, 30, 20, 110, 110);
        // Shares its texture with the faint ring behind it, which stays visible where this one is
        // not filled. An amount of 0.62 covers about 223 of 360 degrees.
        Image ring = Ui.Image(ringBack, UiTextures.Ring, UiStyle.accentAlt);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.fillAmount = 0.62f;
        Ui.Text(ringBack, "<i>BOOST</i>", 18, Color.white, TextAnchor.MiddleCenter, true);

        // Left: ranking list.
        Image ranking = Ui.Panel(canvas).Place(AnchorPreset.TopLeft, 24, -130, 388, 440);
        Ui.Text(ranking, "ランキング", 30, bold: true).Place(AnchorPreset.StretchTop, 0, -14, -40, 40);
        ScrollRect list = Ui.ScrollList(ranking, 4f);
        list.rectTransform.Fill(14, 64, 8, 14);
        string[] names = { "ゆうき", "Kenta", "さくら", "MIKU", "たかし", "Lena", "ハルト", "Driver-07", "みなみ", "Sho", "あおい", "Max" };
        // Thirty rows of height 40 need at least 1200 units against a panel of 440, so the list
        // has something to scroll. The twelve names repeat from row 13 on.
        for (int i = 0; i < 30; i++)
        {
            Image row = Ui.Panel(list.content!, i % 2 == 0 ? new Color(1, 1, 1, 0.06f) : new Color(1, 1, 1, 0.02f), 8, false).Height(40);
            Ui.Text(row, $"{i + 1,2}", 20, i < 3 ? UiStyle.accent : UiStyle.textDim, TextAnchor.MiddleRight, true).Place(AnchorPreset.StretchLeft, 6, 0, 34, 0);
            Ui.Text(row, names[i % names.Length], 20).Fill(52, 0, 120, 0);
            // Made-up times computed from i: i = 7 gives 01:06.959 and i = 20 gives 02:37.740.
            // Seconds wrap at 60 without carrying into the minutes.
            Ui.Text(row, $"0{1 + i / 20}:{(17 + i * 7) % 60:00}.{(i * 137) % 1000:000}", 20, UiStyle.text, TextAnchor.MiddleRight).Fill(200, 0, 12, 0);
        }

        // Middle: settings.
        Image settings = Ui.Panel(canvas).Place(AnchorPreset.Top, 0, -130, 388, 440);
        Ui.Text(settings, "設定 / Settings", 28, bold: true).Place(AnchorPreset.StretchTop, 0, -14, -40, 40);
        Ui.Text(settings, "音量 Volume", 20, UiStyle.textDim).Place(AnchorPreset.StretchTop, 0, -62, -40, 28);
        Ui.Slider(settings, 0, 100, 70, null, true).Place(AnchorPreset.StretchTop, 0, -92, -40, 36);
        Ui.Toggle(settings, "傾きハンドル Tilt steering", true).Place(AnchorPreset.StretchTop, 0, -140, -40, 40);
        // Starts on index 1. The dropdown test picks "夜 Night" and expects value 2, so starting
        // there would let it pass without a choice being made. That test also takes the first
        // Dropdown it finds, so a second one here could mislead it.
        Ui.Dropdown(settings, new[] { "晴れ Sunny", "雨 Rain", "夜 Night" }, 1).Place(AnchorPreset.StretchTop, 0, -194, -40, 48);
        // Holds a color tag inside its text to show that the field displays markup as typed,
        // unlike the labels around it. The typing test selects all of this text and replaces it.
        Editor = Ui.InputField(settings, "ステージテキスト…", multiLine: true, monospace: true,
            text: "# ステージ 1: 峠\nstart 0 0\nturn left 35\nhairpin right\n<color=#ff0000> is plain here\nfinish");
        Editor.Place(AnchorPreset.StretchTop, 0, -256, -40, 120);
        Ui.InputField(settings, "名前を入力 Name").Place(AnchorPreset.StretchTop, 0, -386, -40, 44);

        // Right: colour picker and buttons.
        Image paint = Ui.Panel(canvas).Place(AnchorPreset.TopRight, -24, -130, 388, 440);
        Ui.Text(paint, "ペイント Paint", 28, bold: true).Place(AnchorPreset.StretchTop, 0, -14, -40, 40);
        Picker = Ui.ColorPicker(paint, new Color(0.9f, 0.25f, 0.2f, 1f));
        Picker.Place(AnchorPreset.TopLeft, 20, -64, 348, 250);
        Ui.Button(paint, "決定 OK", null).Place(AnchorPreset.BottomLeft, 20, 20, 164, 56);
        Ui.Button(paint, "キャンセル", null, UiStyle.button).Place(AnchorPreset.BottomRight, -20, 20, 164, 56);
        // Puts a named colour, a hex colour, bold and italic in one line, with plain text between
        // them to show that each style ends at its closing tag.
        Text rich = Ui.Text(paint, "<color=red>赤</color> <color=#2EB8FF>青</color> <b>太字</b> plain <i>x</i>", 20);
        rich.Place(AnchorPreset.BottomLeft, 20, 88, 360, 30);
        _ = speed;
    }
}
