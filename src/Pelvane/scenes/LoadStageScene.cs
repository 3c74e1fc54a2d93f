using System.Numerics;
using Pelvane.Assets.Scenery;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Driving;
using Pelvane.Store;

namespace Pelvane.Scenes;

/// <summary>
/// "loadstage": the player's own stages. The loader screen holds a large text field for typing or pasting a stage
/// text, the load button (it becomes "Reset" after an error), paste and clear, the two community-page buttons and
/// a short reference of the statements; loading builds the course at once and starts the race on it.
/// </summary>
public static class LoadStageScene
{
    public const string Name = "loadstage";

    /// <summary>The text the field starts with: a short stage that shows the form, its comments in the player's language.</summary>
    public static string Sample => Language.Pick(SampleJapanese, SampleEnglish);

    private const string SampleJapanese =
        "% サンプルステージ,\n" +
        "% 部品と命令をカンマで区切ります,\n" +
        SampleStatements;

    private const string SampleEnglish =
        "% Sample stage,\n" +
        "% Pieces and commands are separated by commas,\n" +
        SampleStatements;

    private const string SampleStatements =
        "#SECTION,\n" +
        "000,100,000,110,300,000,\n" +
        "#LAMPL,200,#LAMPR,000,310,\n" +
        "#SECTION,\n" +
        "000,400,000,#CONE,110,000,700,\n" +
        "#ENDSECTIONsample";

    /// <summary>Most characters the field takes: the longest stage text.</summary>
    public const int FieldLimit = StageText.MaxLength;

    private const string ReferenceJapanese =
        "000  部品  種類 0-7, 9\n" +
        "     2桁目 1 = 反転\n" +
        "     3桁目 1 = 逆向き\n" +
        "#SECTION        区間\n" +
        "#ENDSECTIONname ゴール\n" +
        ReferenceCommands +
        "#POFSY-2.5      移動\n" +
        "#ROFSY90        回転\n" +
        ReferenceMore +
        "#OBJ  #OBJアドレス\n" +
        ReferenceLast +
        "% コメント";

    private const string ReferenceEnglish =
        "000  piece  kind 0-7, 9\n" +
        "     2nd digit 1 = mirrored\n" +
        "     3rd digit 1 = reversed\n" +
        "#SECTION        section\n" +
        "#ENDSECTIONname goal\n" +
        ReferenceCommands +
        "#POFSY-2.5      move\n" +
        "#ROFSY90        turn\n" +
        ReferenceMore +
        "#OBJ  #OBJ address\n" +
        ReferenceLast +
        "% comment";

    private const string ReferenceCommands = "#LAMPL #LAMPR #CONE #STOP\n";
    private const string ReferenceMore = "#SCALE50  #VS 3  #RAIN  #FOG\n#COLORff0000  #CUBE\n";
    private const string ReferenceLast = "#BLOOM0.8  #CAMERAFAR2000\n";

    /// <summary>Where a player's stage begins.</summary>
    private static readonly Vector3 Origin = new(0f, 600f, 0f);

    public static void Build()
    {
        var course = new StageCourse<UserStage>(Origin, 0f);
        DrivingSceneBuilder.Build(new RaceSetup
        {
            Scene = Name,
            Course = course,
            Clock = RaceClock.Sections,
            Rival = RivalRule.WhenStageAsks,
            Title = new Caption("ユーザーステージ", "USER STAGE"),
        });
        GameObject far = Backdrop.Build(null, Origin, Origin.Y - 160f);
        far.AddComponent<FollowView>();

        UserStage stage = course.Stage!;
        Canvas canvas = Ui.Canvas("StageLoader", 20);
        Image screen = Ui.Image(canvas, null, new Color(0.03f, 0.05f, 0.09f, 0.86f), "lcanvas");
        screen.rectTransform.Fill();

        LanguagePatch.On(Ui.Label(screen, "", 32f, UiStyle.accent, TextAnchor.MiddleLeft), "ステージ読み込み", "STAGE LOADER").Place(AnchorPreset.TopLeft, 28f, -22f, 800f, 44f);
        Text hint = LanguagePatch.On(Ui.Text(screen, "", 18f, UiStyle.textDim, TextAnchor.MiddleLeft), "ステージのテキストを入力するか貼り付けて「ロード」", "Type or paste a stage text, then Load");
        hint.rectTransform.Place(AnchorPreset.TopLeft, 30f, -66f, 880f, 26f);
        hint.supportRichText = false;

        // Below the heading, the field takes what the right-hand column leaves.
        HorizontalLayoutGroup body = Ui.Row(screen, 24f, new Padding(24f, 24f, 100f, 24f), "body");

        // After Reset the field holds the text that failed, so its bad statement can be mended.
        string text = UserStage.textBeforeReset ?? Sample;
        UserStage.textBeforeReset = null;
        InputField field = Ui.InputField(body, "000,100,#SECTION, …", multiLine: true, monospace: true, text: text).Flexible();
        field.fontSize = 19f;
        field.characterLimit = FieldLimit;

        // The right-hand column: load, editing help, the community pages, the statements at a glance.
        VerticalLayoutGroup column = Ui.Column(body, 12f).Width(348f).MinSize(348f);
        Button load = LanguagePatch.On(Ui.Button(column, "", stage.LoadButton, UiStyle.accent, 26f), "ロード", "Load").Height(64f);
        Text caption = load.GetComponentInChildren<Text>()!;
        HorizontalLayoutGroup edit = Ui.Row(column, 8f).Height(48f);
        LanguagePatch.On(Ui.Button(edit, "", () =>
        {
            if (!field.interactable) return;
            field.ActivateInputField();
            field.Paste();
        }, UiStyle.button, 19f), "貼り付け", "Paste").Flexible();
        LanguagePatch.On(Ui.Button(edit, "", () =>
        {
            if (field.interactable) field.SetTextAndNotify("");
        }, UiStyle.button, 19f), "消去", "Clear").Flexible();
        LanguagePatch.On(Ui.Button(column, "", stage.WikiButton, UiStyle.button, 19f), "書き方", "Statements").Height(48f);
        LanguagePatch.On(Ui.Button(column, "", stage.DataPark, UiStyle.button, 19f), "ステージ置き場", "Stage texts").Height(48f);

        Image card = Ui.Panel(column, UiStyle.panelLight.WithAlpha(0.85f), 12f, false, "reference").Flexible(0f, 1f);
        Text reference = LanguagePatch.On(Ui.Text(card, "", 15.5f, UiStyle.text, TextAnchor.UpperLeft), ReferenceJapanese, ReferenceEnglish);
        reference.font = Font.Monospace;
        reference.supportRichText = false;
        reference.lineSpacing = 1.12f;
        reference.rectTransform.Fill(14f, 12f, 10f, 10f);

        stage.lcanvas = canvas.gameObject;
        stage.inputField = field;
        stage.buttontext = caption;
    }
}
