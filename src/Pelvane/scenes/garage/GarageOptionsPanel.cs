/*
 * Builds the options window and the language window that opens over it, and hands every control to
 * the garage. No stored option is read here: switches and sliders start at their defaults, and the
 * garage has to set them before the player sees them. Labels carry both wordings through
 * LanguagePatch, so the language can change while the window stays open, where the title loads its
 * scene again instead.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Front;
using Pelvane.Scenes.Parts;
using Pelvane.Store;

namespace Pelvane.Scenes.Garage;

/// <summary>
/// The options window: six switches, three sliders with their values, the graphics quality list, the language
/// button (and its window) and the button that forgets the player's car model. Closing it stores everything.
/// </summary>
public static class GarageOptionsPanel
{
    public const int Layer = 430;
    /// <summary>
    /// Above the options and also above the model windows at 440, so the choice of language is
    /// never covered by them.
    /// </summary>
    public const int LanguageLayer = 460;

    public static void Build(Menus.Garage g)
    {
        Dialog d = Dialog.Build("opt", Layer, Language.Pick("設定", "Options"), 900f, 640f);
        LanguagePatch.On(d.Heading, "設定", "Options");
        // Two columns side by side in the body: the switches on the left, the sliders and buttons on the right.
        RectTransform columns = Ui.Object(d.Body, "Columns").Flexible(0f, 1f);
        VerticalLayoutGroup switches = Ui.Column(columns, 6f, name: "Switches");
        // The left column ends at 45 percent of the width and the right one starts at 50, which
        // leaves a gap of 5 percent.
        switches.Anchors(0f, 0f, 0.45f, 1f).Margins(0f, 0f, 0f, 0f);
        g.toggle_b = Switch(switches, "音楽", "Music");
        g.toggle_e = Switch(switches, "演出の文字", "Effect texts");
        g.toggle_a = Switch(switches, "傾けてハンドル", "Tilt steering");
        g.toggle_m = Switch(switches, "バックミラー", "Rear-view mirror");
        g.toggle_graphic = Switch(switches, "軽いグラフィック", "Light graphics");
        g.toggle_c = Switch(switches, "コントローラー", "Game controller");

        // The column's fixed heights add up to 378 before gaps: three settings of 70, the graphics
        // head and list at 76, and two buttons of 46. A further setting needs another 70.
        VerticalLayoutGroup sliders = Ui.Column(columns, 4f, name: "Sliders");
        sliders.Anchors(0.5f, 0f, 1f, 1f).Margins(0f, 0f, 0f, 0f);
        (g.slider, g.value) = Setting(sliders, "傾きの感度", "Tilt sensitivity", 0.5f, 3f);
        (g.slider2, g.strengthvalue) = Setting(sliders, "相手の強さ", "Opponent strength", 0.5f, 1.2f);
        (g.slider3, g.sevol) = Setting(sliders, "効果音の音量", "Sound volume", 0f, 1f);
        RectTransform graphicsHead = Ui.Object(sliders, "Head").Height(30f);
        GarageText.Label(graphicsHead, "画質", "Graphics", 19f, UiStyle.text).Anchors(0f, 0f, 1f, 1f).Margins(0f, 0f, 0f, 0f);
        // The position in the list stands for the position in OptionValues.GraphicsChoices, so the
        // order must not be changed here. Unlike the labels around it the list has no
        // LanguagePatch; GraphicsNames can be called again for the names in a new language.
        g.graphics = Ui.Dropdown(sliders, GraphicsNames()).Height(46f);
        Ui.Space(sliders, 6f, 0f);
        // Both wordings name the language in both tongues, so the button can be found by someone
        // who reads only one of them.
        LanguagePatch.On(Ui.Button(sliders, "", g.OpenLangSelect, UiStyle.button, 18f).Height(46f), "言語 Language", "Language 言語");
        LanguagePatch.On(Ui.Button(sliders, "", g.DelMod, UiStyle.button, 18f).Height(46f), "車モデルを忘れる", "Forget car model");

        LanguagePatch.On(d.Button("", g.CloseOption, main: true, cancel: true, width: 240f), "保存して閉じる", "Save and close");
        g.opt = d.gameObject;

        Canvas language = Ui.Canvas("langWindow", LanguageLayer);
        language.modal = true;
        LanguageSelect select = LanguageWindow.Build(language);
        // The inner window is switched on for good before the field is pointed at the canvas. From
        // then on hiding select.window hides the whole modal layer; with the inner window still in
        // the field, an empty modal canvas would be left over the options.
        select.window!.SetActive(true);
        select.window = language.gameObject;
        // Cancel hides only this layer and returns to the options. Inactive buttons are searched
        // too, and the focus gets null if there are none.
        DialogFocus.On(language, LanguageLayer, language.GetComponentsInChildren<Button>(true).FirstOrDefault(), () => language.gameObject.SetActive(false));
        language.gameObject.SetActive(false);
        g.langWindow = language.gameObject;
    }

    /// <summary>The graphics choices' names in the player's language, in the list's order.</summary>
    public static IEnumerable<string> GraphicsNames() => OptionValues.GraphicsChoices.Select(OptionValues.GraphicsName);

    private static Toggle Switch(Component parent, string ja, string en)
    {
        Toggle t = Ui.Toggle(parent, "");
        t.Height(46f);
        LanguagePatch.On(t, ja, en);
        return t;
    }

    /// <summary>
    /// Makes a head line with the name and the figure, then the slider under it. The slider starts
    /// at min, so tilt sensitivity begins at 0.5, and the figure is empty until the garage writes
    /// it.
    /// </summary>
    private static (Slider, Text) Setting(Component parent, string ja, string en, float min, float max)
    {
        RectTransform head = Ui.Object(parent, "Head").Height(30f);
        // The right margin of 90 keeps the name clear of the figure, which is 90 wide; change both
        // together.
        GarageText.Label(head, ja, en, 19f, UiStyle.text).Anchors(0f, 0f, 1f, 1f).Margins(0f, 0f, 90f, 0f);
        Text shown = Ui.Text(head, "", 19f, UiStyle.accentAlt, TextAnchor.MiddleRight, true);
        shown.Anchors(1f, 0f, 1f, 1f).Pivot(1f, 0.5f).Pos(0f, 0f).Size(90f, 0f);
        shown.supportRichText = false;
        Slider s = Ui.Slider(parent, min, max, min).Height(40f);
        return (s, shown);
    }
}
