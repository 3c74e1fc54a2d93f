/*
 * Builds the four windows around loading a player's own car model and hands their objects to the
 * garage, whose methods the buttons call. Window and Line create a text in the current language
 * and register both wordings with LanguagePatch, so a change of language needs no rebuild. The
 * report window also passes its text to the model loader, so g.loadcar has to be set before Build
 * runs.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Front;
using Pelvane.Store;

namespace Pelvane.Scenes.Garage;

/// <summary>
/// The model slot's windows: how to load a model of one's own, a file that is gone, a file that is no model, and
/// the loader's report of the parts it found (colour-coded).
/// </summary>
public static class GarageModelWindows
{
    /// <summary>
    /// Above the options window at 430 and below its language window at 460. All four windows share
    /// it, so it gives them no order among themselves.
    /// </summary>
    public const int Layer = 440;

    private static Dialog Window(string name, string ja, string en, float width, float height)
    {
        Dialog d = Dialog.Build(name, Layer, Language.Pick(ja, en), width, height);
        LanguagePatch.On(d.Heading, ja, en);
        return d;
    }

    /// <summary>
    /// A height of 0 is the default; only the introduction asks for a fixed one, 90, to leave room
    /// for the two buttons under it.
    /// </summary>
    private static void Line(Dialog d, string ja, string en, float height = 0f) =>
        LanguagePatch.On(d.Paragraph(Language.Pick(ja, en), 20f, null, height), ja, en);

    public static void Build(Menus.Garage g)
    {
        Dialog mod = Window("modWindow", "自作の車", "Your own car model", 760f, 500f);
        Line(mod, "OBJ 形式の車モデル (MTL とテクスチャも) を読み込んで走れます。部品の名前で役目が決まります。",
            "Load a car model in OBJ form (with its MTL and textures) and drive it. Part names give each part its role.", 90f);
        // The button is made with an empty caption, and its words come from LanguagePatch alone;
        // leaving the patch out would leave it blank.
        LanguagePatch.On(Ui.Button(mod.Body, "", g.OpenHowToMOD, UiStyle.button, 18f).Height(46f), "モデルの作り方", "How to make a model");
        LanguagePatch.On(Ui.Button(mod.Body, "", g.OpenMODWiki, UiStyle.button, 18f).Height(46f), "みんなのモデル", "Models shared by players");
        LanguagePatch.On(mod.Button("", g.CloseMODWindow, cancel: true), "閉じる", "Close");
        LanguagePatch.On(mod.Button("", g.LoadMOD, main: true, width: 260f), "ファイルを選ぶ", "Choose a file");
        g.modWindow = mod.gameObject;

        Dialog missing = Window("cantfindFile", "ファイルがありません", "File not found", 600f, 300f);
        Line(missing, "前に読み込んだモデルのファイルが見つかりません。もう一度選んでください。",
            "The model file loaded before cannot be found. Please choose it again.");
        LanguagePatch.On(missing.Button("", g.CloseCantfind, main: true, cancel: true), "閉じる", "Close");
        g.cantfindFile = missing.gameObject;

        Dialog notObj = Window("notObj", "OBJ ではありません", "Not an OBJ file", 600f, 300f);
        Line(notObj, "選んだファイルは .obj ではありません。OBJ 形式のモデルを選んでください。",
            "The chosen file is not an .obj file. Please choose a model in OBJ form.");
        LanguagePatch.On(notObj.Button("", g.CLoseNotObj, main: true, cancel: true), "閉じる", "Close");
        g.notObj = notObj.gameObject;

        Dialog log = Window("loadLogWindow", "読み込みの結果", "Load report", 760f, 520f);
        // Gets no LanguagePatch, since its content is the loader's and not a fixed pair of
        // wordings.
        Text report = Ui.Text(log.Body, "", 19f, UiStyle.text, TextAnchor.UpperLeft);
        report.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Lines wrap, but a report taller than the window is cut off at the foot; there is no
        // scrolling.
        report.verticalOverflow = VerticalWrapMode.Truncate;
        // The loader's colours are markup in the text, so rich text has to stay on here.
        report.supportRichText = true;
        report.Flexible(0f, 1f);
        // With no loader the window is still built and can be opened, but its report stays empty.
        // A loader assigned later doesn't get the text by itself.
        if (g.loadcar is not null) g.loadcar.logText = report;
        LanguagePatch.On(log.Button("", g.CloseLoadLog, main: true, cancel: true), "閉じる", "Close");
        g.loadLogWindow = log.gameObject;
    }
}
