using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Front;
using Pelvane.Scenes.Parts;
using Pelvane.Store;

namespace Pelvane.Scenes.Garage;

/// <summary>
/// The options window: six switches, three sliders with their values, the language button (and its window) and
/// the button that forgets the player's car model. Closing it stores everything.
/// </summary>
public static class GarageOptionsPanel
{
    public const int Layer = 430;
    public const int LanguageLayer = 460;

    public static void Build(Menus.Garage g)
    {
        Dialog d = Dialog.Build("opt", Layer, Language.Pick("設定", "Options"), 900f, 640f);
        LanguagePatch.On(d.Heading, "設定", "Options");
        HorizontalLayoutGroup columns = Ui.Row(d.Body, 28f).Flexible(0f, 1f);
        VerticalLayoutGroup switches = Ui.Column(columns, 6f).Flexible();
        g.toggle_b = Switch(switches, "音楽", "Music");
        g.toggle_e = Switch(switches, "演出の文字", "Effect texts");
        g.toggle_a = Switch(switches, "傾けてハンドル", "Tilt steering");
        g.toggle_m = Switch(switches, "バックミラー", "Rear-view mirror");
        g.toggle_graphic = Switch(switches, "軽いグラフィック", "Light graphics");
        g.toggle_c = Switch(switches, "コントローラー", "Game controller");

        VerticalLayoutGroup sliders = Ui.Column(columns, 4f).Flexible();
        (g.slider, g.value) = Setting(sliders, "傾きの感度", "Tilt sensitivity", 0.5f, 3f);
        (g.slider2, g.strengthvalue) = Setting(sliders, "相手の強さ", "Opponent strength", 0.5f, 1.2f);
        (g.slider3, g.sevol) = Setting(sliders, "効果音の音量", "Sound volume", 0f, 1f);
        HorizontalLayoutGroup more = Ui.Row(sliders, 10f).Height(48f);
        LanguagePatch.On(Ui.Button(more, "", g.OpenLangSelect, UiStyle.button, 18f).Flexible(), "言語 Language", "Language 言語");
        LanguagePatch.On(Ui.Button(more, "", g.DelMod, UiStyle.button, 18f).Flexible(), "車モデルを忘れる", "Forget car model");

        LanguagePatch.On(d.Button("", g.CloseOption, main: true, cancel: true, width: 240f), "保存して閉じる", "Save and close");
        g.opt = d.gameObject;

        Canvas language = Ui.Canvas("langWindow", LanguageLayer);
        language.modal = true;
        LanguageSelect select = LanguageWindow.Build(language);
        select.window!.SetActive(true);
        select.window = language.gameObject;
        DialogFocus.On(language, LanguageLayer, language.GetComponentsInChildren<Button>(true).FirstOrDefault(), () => language.gameObject.SetActive(false));
        language.gameObject.SetActive(false);
        g.langWindow = language.gameObject;
    }

    private static Toggle Switch(Component parent, string ja, string en)
    {
        Toggle t = Ui.Toggle(parent, "");
        t.Height(46f);
        LanguagePatch.On(t, ja, en);
        return t;
    }

    private static (Slider, Text) Setting(Component parent, string ja, string en, float min, float max)
    {
        HorizontalLayoutGroup head = Ui.Row(parent, 8f).Height(30f);
        GarageText.Label(head, ja, en, 19f, UiStyle.text).Flexible();
        Text shown = Ui.Text(head, "", 19f, UiStyle.accentAlt, TextAnchor.MiddleRight, true).Width(90f);
        shown.supportRichText = false;
        Slider s = Ui.Slider(parent, min, max, min).Height(40f);
        return (s, shown);
    }
}
