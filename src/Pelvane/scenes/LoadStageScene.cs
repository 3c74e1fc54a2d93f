using System.Numerics;
using Pelvane.Assets.Scenery;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes.Driving;

namespace Pelvane.Scenes;

/// <summary>
/// "loadstage": the player's own stages. The loader screen holds a large text field for typing or pasting a stage
/// text, the load button (it becomes "Reset" after an error), paste and clear, the two community-page buttons and
/// a short reference of the statements; loading builds the course at once and starts the race on it.
/// </summary>
public static class LoadStageScene
{
    public const string Name = "loadstage";

    /// <summary>The text the field starts with: a short stage that shows the form.</summary>
    public const string Sample =
        "% サンプルステージ Sample stage,\n" +
        "% 部品と命令をカンマで区切ります,\n" +
        "% Pieces and commands are separated by commas,\n" +
        "#SECTION,\n" +
        "000,100,000,110,300,000,\n" +
        "#LAMPL,200,#LAMPR,000,310,\n" +
        "#SECTION,\n" +
        "000,400,000,#CONE,110,000,700,\n" +
        "#ENDSECTIONsample";

    /// <summary>Most characters the field takes: a few megabytes, far beyond any stage.</summary>
    public const int FieldLimit = 4_000_000;

    private const string Reference =
        "000  部品 piece  kind 0-7, 9\n" +
        "     2桁目 1 = 反転 mirrored\n" +
        "     3桁目 1 = 逆向き reversed\n" +
        "#SECTION        区間 section\n" +
        "#ENDSECTIONname ゴール goal\n" +
        "#LAMPL #LAMPR #CONE #STOP\n" +
        "#POFSY-2.5      移動 move\n" +
        "#ROFSY90        回転 turn\n" +
        "#SCALE50  #VS 3  #RAIN  #FOG\n" +
        "#COLORff0000  #CUBE\n" +
        "#OBJ  #OBJ address\n" +
        "#BLOOM0.8  #CAMERAFAR2000\n" +
        "% コメント comment";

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
            Title = Caption.Same("ユーザーステージ  USER STAGE"),
        });
        GameObject far = Backdrop.Build(null, Origin, Origin.Y - 160f);
        far.AddComponent<FollowView>();

        UserStage stage = course.Stage!;
        Canvas canvas = Ui.Canvas("StageLoader", 20);
        Image screen = Ui.Image(canvas, null, new Color(0.03f, 0.05f, 0.09f, 0.86f), "lcanvas");
        screen.rectTransform.Fill();

        Ui.Label(screen, "ステージ読み込み  STAGE LOADER", 32f, UiStyle.accent, TextAnchor.MiddleLeft).Place(AnchorPreset.TopLeft, 28f, -22f, 800f, 44f);
        Text hint = Ui.Text(screen, "ステージのテキストを入力または貼り付けて「ロード」  ·  Type or paste a stage text, then Load", 18f, UiStyle.textDim, TextAnchor.MiddleLeft);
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
        Button load = Ui.Button(column, "ロード  Load", stage.LoadButton, UiStyle.accent, 26f).Height(64f);
        Text caption = load.GetComponentInChildren<Text>()!;
        HorizontalLayoutGroup edit = Ui.Row(column, 8f).Height(48f);
        Ui.Button(edit, "貼り付け Paste", () =>
        {
            if (!field.interactable) return;
            field.ActivateInputField();
            field.Paste();
        }, UiStyle.button, 19f).Flexible();
        Ui.Button(edit, "消去 Clear", () =>
        {
            if (field.interactable) field.SetTextAndNotify("");
        }, UiStyle.button, 19f).Flexible();
        Ui.Button(column, "書き方 Statements", stage.WikiButton, UiStyle.button, 19f).Height(48f);
        Ui.Button(column, "ステージ置き場 Stage texts", stage.DataPark, UiStyle.button, 19f).Height(48f);

        Image card = Ui.Panel(column, UiStyle.panelLight.WithAlpha(0.85f), 12f, false, "reference").Flexible(0f, 1f);
        Text reference = Ui.Text(card, Reference, 15.5f, UiStyle.text, TextAnchor.UpperLeft);
        reference.font = Font.Monospace;
        reference.supportRichText = false;
        reference.lineSpacing = 1.12f;
        reference.rectTransform.Fill(14f, 12f, 10f, 10f);

        stage.lcanvas = canvas.gameObject;
        stage.inputField = field;
        stage.buttontext = caption;
    }
}
