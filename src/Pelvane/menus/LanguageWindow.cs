using Pelvane.Engine;
using Pelvane.Engine.UI;

namespace Pelvane.Menus;

/// <summary>
/// Builds the language window: a dimmed layer with a panel and two big buttons, "日本語" and "English". The title
/// shows it while no language is stored, the garage's options from its language button. It starts hidden.
/// </summary>
public static class LanguageWindow
{
    private static readonly Color Japanese = new(0.78f, 0.18f, 0.22f);
    private static readonly Color English = new(0.16f, 0.36f, 0.72f);

    /// <summary>The window under <paramref name="parent"/>; show it with <see cref="LanguageSelect.Open"/>.</summary>
    public static LanguageSelect Build(Component parent)
    {
        Image layer = Ui.Image(parent, null, new Color(0.02f, 0.03f, 0.06f, 0.78f), "LangWindow");
        layer.rectTransform.Fill();
        LanguageSelect select = layer.gameObject.AddComponent<LanguageSelect>();
        select.window = layer.gameObject;

        Image panel = Ui.Panel(layer, UiStyle.panel, 24f, true, "Panel").Place(AnchorPreset.Center, 0f, 0f, 760f, 420f);
        VerticalLayoutGroup column = Ui.Column(panel, 8f, new Padding(40f, 40f, 44f, 44f));
        // Nothing is chosen yet, so this one heading speaks both languages.
        Ui.Label(column, "言語を選んでください", 34f, Color.white, TextAnchor.MiddleCenter).Height(46f);
        Ui.Text(column, "Choose your language", 24f, UiStyle.textDim, TextAnchor.MiddleCenter, true).Height(34f);
        Ui.Space(column, 0f, 1f);
        HorizontalLayoutGroup choices = Ui.Row(column, 32f).Height(150f).Align(TextAnchor.MiddleCenter);
        Ui.Button(choices, "日本語", () => select.SetLang(LanguageSelect.JapaneseChoice), Japanese, 44f).Width(300f).MinSize(220f);
        Ui.Button(choices, "English", () => select.SetLang(LanguageSelect.EnglishChoice), English, 44f).Width(300f).MinSize(220f);
        Ui.Space(column, 0f, 1f);
        Ui.Text(column, "タイトルの Language でいつでも変更  ·  Change it any time with Language", 16f, UiStyle.textDim, TextAnchor.MiddleCenter).Height(24f);

        layer.gameObject.SetActive(false);
        return select;
    }
}
