using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Passes;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Driving;
using Pelvane.Store;

namespace Pelvane.Scenes;

/// <summary>
/// "RealRarev": the modelled passes. The selection screen shows both passes with their best times, the time of
/// day (day, sunset, night) with a frame over the choice, and a button that clears the records; choosing a pass
/// dresses the world in its scenery, builds its course and starts the countdown.
/// </summary>
public static class RealRarevScene
{
    public const string Name = "RealRarev";

    public const string KirisameRecord = "kirisame";
    public const string TsukimiRecord = "tsukimi";

    private sealed record Pass(string Japanese, string English, string Blurb, string BlurbEnglish, string Length, int Sections, string Record);

    private static readonly Pass[] Passes =
    {
        new("霧雨峠", "KIRISAME PASS", "湖へ下る杉林の峠道", "A cedar-lined descent to the lake", "4.4 km", 5, KirisameRecord),
        new("月見峠", "TSUKIMI PASS", "街の灯りを望む紅葉の峠", "Autumn colours over the town lights", "3.4 km", 4, TsukimiRecord),
    };

    public static void Build()
    {
        var course = new StageCourse<RealRarev>(new Vector3(0f, 600f, 0f), 0f, stage =>
        {
            stage.haruna = TextAsset.Stage("kirisame.txt");
            stage.akagi = TextAsset.Stage("tsukimi.txt");
            stage.haruna_objects = PassTemplates.For(PassLook.Kirisame);
            stage.akagi_objects = PassTemplates.For(PassLook.Tsukimi);
        });
        DrivingScene race = DrivingSceneBuilder.Build(new RaceSetup
        {
            Scene = Name,
            Course = course,
            Clock = RaceClock.Sections,
            Rival = RivalRule.WhenStageAsks,
        });
        RealRarev stage = course.Stage!;
        // The title becomes the chosen pass's name.
        Text title = race.Title;

        Canvas canvas = Ui.Canvas("PassSelect", 20);
        Image screen = Ui.Image(canvas, null, new Color(0.03f, 0.05f, 0.09f, 0.8f), "lcanvas");
        screen.rectTransform.Fill();
        LanguagePatch.On(Ui.Label(screen, "", 34f, UiStyle.accent, TextAnchor.MiddleLeft), "峠アタック", "PASS ATTACK").Place(AnchorPreset.TopLeft, 40f, -30f, 800f, 48f);
        Text sub = LanguagePatch.On(Ui.Text(screen, "", 19f, UiStyle.textDim, TextAnchor.MiddleLeft), "峠を選んでタイムに挑戦", "Choose a pass and set a time");
        sub.rectTransform.Place(AnchorPreset.TopLeft, 42f, -78f, 900f, 28f);
        sub.supportRichText = false;

        // The pass cards side by side between the heading and the bottom bar; narrower on a narrow window.
        GridLayoutGroup cards = Ui.Grid(screen, Passes.Length, new Vector2(560f, 372f), new Vector2(40f, 0f), name: "passes")
            .Align(TextAnchor.UpperCenter);
        cards.rectTransform.Fill(32f, 128f, 32f, 160f);
        var scores = new RealRarev.StageScore[Passes.Length];
        for (int i = 0; i < Passes.Length; i++)
        {
            Pass p = Passes[i];
            Action drive = i == 0 ? stage.Haruna : stage.Akagi;
            Image card = Ui.Panel(cards, UiStyle.panel, 18f, true, "pass" + i);
            Image band = Ui.Panel(card, i == 0 ? new Color(0.16f, 0.34f, 0.38f) : new Color(0.5f, 0.24f, 0.12f), 18f, false, "band").Place(AnchorPreset.StretchTop, 0f, 0f, 0f, 112f);
            VerticalLayoutGroup heading = Ui.Column(band, 0f, new Padding(26f, 26f, 14f, 10f));
            LanguagePatch.On(Ui.Label(heading, "", 44f, Color.white, TextAnchor.MiddleLeft), p.Japanese, p.English).Height(56f);
            LanguagePatch.On(Ui.Label(heading, "", 24f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft), $"{p.Length} · {p.Sections} 区間", $"{p.Length} · {p.Sections} sections").Height(32f);

            // Under the band: what the pass is like, then the best time beside the drive button at the bottom.
            VerticalLayoutGroup body = Ui.Column(card, 6f, new Padding(28f, 24f, 128f, 24f));
            Text blurb = LanguagePatch.On(Ui.Text(body, "", 18f, UiStyle.textDim, TextAnchor.UpperLeft), p.Blurb, p.BlurbEnglish);
            blurb.supportRichText = false;
            Ui.Space(body);
            LanguagePatch.On(Ui.Text(body, "", 18f, UiStyle.textDim, TextAnchor.MiddleLeft), "ベストタイム", "BEST TIME").Height(28f);
            HorizontalLayoutGroup bottom = Ui.Row(body, 12f).Height(60f);
            Text best = Ui.Label(bottom, "", 44f, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleLeft).Flexible();
            best.font = Font.Monospace;
            best.supportRichText = false;
            LanguagePatch.On(Ui.Button(bottom, "", () =>
            {
                title.text = Language.Pick(p.Japanese, p.English);
                drive();
            }, UiStyle.accent, 26f), "走る", "DRIVE").Width(220f).MinSize(180f);
            scores[i] = new RealRarev.StageScore { stagename = p.Record, timelabel = best };
        }
        stage.ssc = scores;

        // The time of day: three buttons in a row under their caption, the frame behind the chosen one.
        VerticalLayoutGroup timeBlock = Ui.Column(screen, 8f, name: "time of day").Place(AnchorPreset.BottomLeft, 44f, 42f, 560f, 92f);
        LanguagePatch.On(Ui.Text(timeBlock, "", 18f, UiStyle.textDim, TextAnchor.MiddleLeft), "時間帯", "TIME OF DAY").Height(28f);
        HorizontalLayoutGroup row = Ui.Row(timeBlock, 18f, name: "times").Height(56f);
        (string Japanese, string English)[] names = { ("昼", "DAY"), ("夕方", "SUNSET"), ("夜", "NIGHT") };
        var buttons = new Button[3];
        for (int t = 0; t < 3; t++)
        {
            int time = t;
            buttons[t] = LanguagePatch.On(Ui.Button(row, "", () =>
            {
                race.Weather!.ChangeTime(time);
                stage.TimeWaku(time);
            }, UiStyle.button, 20f), names[t].Japanese, names[t].English).Width(168f).MinSize(168f);
        }
        // The frame lies over the chosen button, out of the row's layout: placed as the row places its first
        // button (the buttons keep their width, so the row never moves them); the stage moves it sideways from there.
        Image frame = Ui.Image(row, UiTextures.RoundedOutline, new Color(1f, 0.85f, 0.3f), "waku").IgnoreLayout();
        frame.type = ImageType.Sliced;
        frame.sliceBorder = UiTextures.RoundedBorder;
        frame.sliceScale = 14f / UiTextures.RoundedRadius;
        frame.raycastTarget = false;
        LayoutUtility.PlaceChild(frame.rectTransform, 0f, 0f, 168f, 56f);
        stage.b1 = buttons[0];
        stage.b2 = buttons[1];
        stage.b3 = buttons[2];
        stage.waku = frame;

        // Clearing the records asks first, then shows the cleared times by loading the screen again.
        Canvas modal = Ui.Modal("confirm");
        Image confirm = Ui.Panel(modal, null, 18f, true, "confirm").Place(AnchorPreset.Center, 0f, 0f, 520f, 230f);
        VerticalLayoutGroup ask = Ui.Column(confirm, 16f, new Padding(20f, 20f, 24f, 26f));
        LanguagePatch.On(Ui.Text(ask, "", 22f, UiStyle.text, TextAnchor.MiddleCenter), "ベストタイムをすべて消去しますか？", "Clear every best time?").Flexible(0f, 1f);
        HorizontalLayoutGroup choices = Ui.Row(ask, 40f).Height(56f).Align(TextAnchor.MiddleCenter);
        LanguagePatch.On(Ui.Button(choices, "", () =>
        {
            stage.ResetRecord();
            SceneManager.LoadScene(Name);
        }, new Color(0.75f, 0.2f, 0.18f), 20f), "消去", "CLEAR").Width(220f);
        GameObject confirmLayer = modal.gameObject;
        LanguagePatch.On(Ui.Button(choices, "", () => confirmLayer.SetActive(false), UiStyle.button, 20f), "やめる", "CANCEL").Width(220f);
        confirmLayer.SetActive(false);
        LanguagePatch.On(Ui.Button(screen, "", () => confirmLayer.SetActive(true), UiStyle.button, 18f), "記録を消去", "RESET RECORDS").Place(AnchorPreset.BottomRight, -40f, 40f, 320f, 52f);

        stage.lcanvas = canvas.gameObject;
    }
}
