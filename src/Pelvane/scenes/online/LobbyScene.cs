using System.Numerics;
using Pelvane.Ads;
using Pelvane.Assets.Logo;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Multiplayer;
using Pelvane.Platform.Realtime;
using Pelvane.Scenes.Front;
using Pelvane.Scenes.Parts;

namespace Pelvane.Scenes.Online;

/// <summary>
/// "lobby": the way into the online rooms, over the title's backdrop. The logo top left, the banner at the top,
/// in the middle the panel with the nick name and the play button, under it the connection's progress lines; while
/// connecting the panel gives way to the spinning sparks. The foot row leads back to the title and to the wiki's
/// page about the online mode. Arrows, Enter, the d-pad and the mouse all reach every control; Escape, or the
/// controller's B, goes back.
/// </summary>
public static class LobbyScene
{
    public const string Name = SceneNames.Lobby;

    public const int Layer = 100;

    private const float PanelHeight = 330f;

    /// <summary>The objects the tests and the lobby's own wiring reach.</summary>
    public sealed record Parts(Launcher Launcher, PlayerNameInputField NameField, InputField Field, Button Play, Button Back, Button Wiki, LauncherRoom Ads);

    public static void Build() => BuildParts();

    public static Parts BuildParts()
    {
        TitleBackdrop backdrop = TitleBackdrop.Build();
        LoaderAnime spinner = LobbySpinner.Build(backdrop.Camera.transform);
        var ads = new GameObject("LauncherRoom").AddComponent<LauncherRoom>();

        Canvas canvas = Ui.Canvas("Lobby", Layer);
        Image shade = Ui.Image(canvas, null, new Color(0.01f, 0.02f, 0.05f, 0.35f), "Shade");
        shade.Fill();
        shade.raycastTarget = false;
        GameLogo.Build(canvas, 80f).Place(AnchorPreset.TopLeft, 36f, -36f, GameLogo.WidthFor(80f), 80f);

        var holder = new GameObject("Launcher");
        var launcher = holder.AddComponent<Launcher>();
        launcher.loaderAnime = spinner;

        VerticalLayoutGroup middle = Ui.Column(canvas, 14f, name: "Middle").Align(TextAnchor.MiddleCenter);
        middle.Place(AnchorPreset.Center, 0f, -10f, 600f, 500f);
        // The panel's place stays when it hides, so the progress lines keep theirs and the spinner turns where it was.
        RectTransform place = Ui.Object(middle, "PanelPlace").Height(PanelHeight);
        Image panel = Ui.Panel(place, UiStyle.panel, 20f, name: "ControlPanel");
        panel.rectTransform.Fill();
        VerticalLayoutGroup body = Ui.Column(panel, 10f, new Padding(36f, 36f, 28f, 28f), "Body");
        body.rectTransform.Fill();
        HorizontalLayoutGroup headingRow = Ui.Row(body, 14f, name: "Heading").Height(48f);
        Ui.Panel(headingRow, UiStyle.accent, 4f, false, "Accent").Width(8f);
        Text heading = LanguagePatch.On(Ui.Label(headingRow, "", 34f, Color.white, TextAnchor.MiddleLeft), "オンライン", "ONLINE").Flexible();
        heading.supportRichText = false;
        Text intro = LanguagePatch.On(Ui.Text(body, "", 18f, UiStyle.textDim, TextAnchor.UpperLeft, name: "Intro"),
            "空いているルームに入り、4人までで峠を一緒に走ります。",
            "Join an open room and drive the pass with up to four players.");
        intro.horizontalOverflow = HorizontalWrapMode.Wrap;
        intro.supportRichText = false;
        intro.Height(50f);
        Text caption = LanguagePatch.On(Ui.Text(body, "", 17f, UiStyle.textDim, TextAnchor.MiddleLeft, true, "Caption"), "ニックネーム", "NICK NAME");
        caption.supportRichText = false;
        caption.Height(24f);
        InputField field = Ui.InputField(body, Store.Language.Pick("名前を入力", "Enter your name")).Height(54f);
        field.name = "PlayerName";
        field.characterLimit = NickName.MaxTypedChars;
        var nameField = field.gameObject.AddComponent<PlayerNameInputField>();
        nameField.input = field;
        Button play = LanguagePatch.On(Ui.Button(body, "", launcher.Connect, UiStyle.accent, 26f), "プレイ", "PLAY").Height(64f);
        play.name = "Play";

        Text feedback = Ui.Text(middle, "", 19f, UiStyle.text, TextAnchor.UpperCenter, false, "Feedback");
        feedback.supportRichText = true;
        feedback.horizontalOverflow = HorizontalWrapMode.Wrap;
        feedback.outlineWidth = 1.5f;
        feedback.Height(150f);

        HorizontalLayoutGroup foot = Ui.Row(canvas, 14f, name: "Foot");
        foot.Place(AnchorPreset.Bottom, 0f, 24f, 600f, 50f);
        void Leave()
        {
            ads.DestroyAd();
            Back();
        }
        Button back = LanguagePatch.On(Ui.Button(foot, "", Leave, UiStyle.button, 19f), "タイトルへ", "Title").Flexible();
        back.name = "Back";
        Button wiki = LanguagePatch.On(Ui.Button(foot, "", ads.Whatsthis, UiStyle.button, 19f), "オンラインモードとは", "What is this?").Flexible();
        wiki.name = "Whatsthis";

        launcher.controlPanel = panel.gameObject;
        launcher.feedbackText = feedback;
        field.onSubmit.AddListener(_ => launcher.Connect());

        holder.AddComponent<MenuNavigation>().first = play;
        DialogFocus.On(canvas, Layer, play, Leave);
        return new Parts(launcher, nameField, field, play, back, wiki, ads);
    }

    /// <summary>Back to the title (the banner goes first): a connection made here is closed, since nothing else uses it.</summary>
    private static void Back()
    {
        RoomNetwork.Disconnect();
        SceneLoading.Load(SceneNames.Title);
    }
}
