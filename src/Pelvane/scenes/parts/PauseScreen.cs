using System.Numerics;
using Pelvane.Assets.Logo;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// The pause menu's screens: the pause button on the driving screen (for mouse players), the menu (Resume, Photo
/// mode, Back to title) over a dimmed frozen scene, the photo mode's controls and its logo overlay, all wired to one
/// <see cref="CloseButton"/>. The orbit camera of photo mode goes on the main camera.
/// </summary>
public sealed class PauseScreen
{
    /// <summary>Above the driving screen, the stage menus and the ranking boards; below the loading text.</summary>
    public const int SortingOrder = 70;

    /// <summary>The photo overlay's logo height in canvas units.</summary>
    public const float PhotoLogoHeight = 48f;

    public required CloseButton Pause { get; init; }
    public required Button PauseButton { get; init; }
    public required Canvas Menu { get; init; }
    public required Button ResumeButton { get; init; }
    public required Button PhotoButton { get; init; }
    public required Button TitleButton { get; init; }
    public required Canvas Photo { get; init; }
    public required Button SavePhotoButton { get; init; }
    public required Button PhotoBackButton { get; init; }

    public static PauseScreen Build(DrivingHud hud, DrivingRig rig)
    {
        var pause = new GameObject("CloseButton").AddComponent<CloseButton>();

        Button pauseButton = PauseButtonOn(hud.Root);
        pauseButton.onClick.AddListener(pause.TempStop);

        // The menu: the logo over one panel of three buttons, in the middle of the dimmed scene.
        Canvas menu = Ui.Modal("PauseMenu", SortingOrder);
        VerticalLayoutGroup middle = Ui.Column(menu, 28f, name: "Middle").Align(TextAnchor.MiddleCenter);
        middle.rectTransform.Fill(24f, 24f, 24f, 24f);
        middle.childControlWidth = false;
        RectTransform logoBox = Ui.Object(middle, "LogoBox").Height(72f).Size(GameLogo.WidthFor(72f), 72f);
        GameLogo.Build(logoBox, 72f);
        Image panel = Ui.Panel(middle, UiStyle.panel, 20f, name: "Panel").Height(380f).Size(460f, 380f);
        VerticalLayoutGroup lines = Ui.Column(panel, 14f, new Padding(36f, 36f, 28f, 32f), "Lines");
        Text heading = Ui.Label(lines, Language.Pick("ポーズ", "PAUSED"), 40f, Color.white, TextAnchor.MiddleCenter).Height(52f);
        heading.supportRichText = false;
        Ui.Text(lines, Language.Pick("走行は止まっています", "The run is stopped"), 19f, UiStyle.textDim, TextAnchor.MiddleCenter, name: "Hint").Height(28f);
        Ui.Space(lines, 6f, 0f);
        Button resume = Ui.Button(lines, Language.Pick("再開", "Resume"), pause.CancelStop, UiStyle.accent, 26f).Height(64f);
        Button photo = Ui.Button(lines, Language.Pick("フォトモード", "Photo mode"), pause.TakePhotoMode, UiStyle.button, 24f).Height(58f);
        Button title = Ui.Button(lines, Language.Pick("タイトルへ戻る", "Back to title"), pause.Close, UiStyle.button, 24f).Height(58f);

        // Photo mode: how to turn and zoom, save and back, bottom left; the saved line at the top.
        Canvas photoCanvas = Ui.Canvas("PhotoMode", SortingOrder);
        RectTransform controls = Ui.Object(photoCanvas, "PhotoControls").Fill();
        Image bar = Ui.Panel(controls, new Color(0.05f, 0.07f, 0.12f, 0.72f), 16f, false, "Bar").Place(AnchorPreset.BottomLeft, 24f, 24f, 560f, 128f);
        VerticalLayoutGroup barLines = Ui.Column(bar, 10f, new Padding(18f, 18f, 14f, 16f), "Lines");
        Text hint = Ui.Text(barLines, Language.Pick("ドラッグ・矢印キーで回転、ホイール・+/-キーでズーム", "Drag or arrow keys: turn  ·  Wheel or +/-: zoom"), 18f, UiStyle.text, TextAnchor.MiddleLeft, name: "Hint").Height(26f);
        hint.supportRichText = false;
        HorizontalLayoutGroup buttons = Ui.Row(barLines, 12f, name: "Buttons").Height(56f);
        Button save = Ui.Button(buttons, Language.Pick("写真を保存 (F12)", "Save photo (F12)"), pause.SavePhoto, UiStyle.accent, 22f).Flexible();
        Button back = Ui.Button(buttons, Language.Pick("戻る (Esc)", "Back (Esc)"), pause.CancelPhotoMode, UiStyle.button, 22f).Flexible();
        Text notice = Ui.Label(photoCanvas, "", 22f, Color.white, TextAnchor.MiddleCenter);
        notice.rectTransform.Place(AnchorPreset.Top, 0f, -24f, 1100f, 40f);
        notice.supportRichText = false;
        notice.gameObject.name = "PhotoNotice";

        FollowingCamera orbit = rig.Main.gameObject.AddComponent<FollowingCamera>();
        orbit.offset = new Vector3(0f, 0.6f, 0f);
        // A first look from a little further out and lower than the orbit's own defaults: the whole car, side on.
        orbit.distance = orbit.v = 5.5f;
        orbit.polarAngle = 66f;
        orbit.enabled = false;

        pause.stopmenu = menu.gameObject;
        pause.cam = rig.Main.gameObject;
        pause.chase = rig.Follow;
        pause.chaseView = rig.Views;
        pause.orbit = orbit;
        pause.logo = PhotoLogo;
        pause.photodisableObjects = new[] { hud.Canvas.gameObject, rig.Mirror.gameObject, rig.EffectCamera };
        pause.photoControls = controls.gameObject;
        pause.photoNotice = notice;
        pause.firstButton = resume;
        menu.gameObject.SetActive(false);
        controls.gameObject.SetActive(false);
        notice.gameObject.SetActive(false);

        return new PauseScreen
        {
            Pause = pause,
            PauseButton = pauseButton,
            Menu = menu,
            ResumeButton = resume,
            PhotoButton = photo,
            TitleButton = title,
            Photo = photoCanvas,
            SavePhotoButton = save,
            PhotoBackButton = back,
        };
    }

    /// <summary>The logo overlay of photo mode, small in the bottom right corner, on a canvas of its own.</summary>
    public static readonly Template PhotoLogo = new("PhotoLogo", () =>
    {
        Canvas canvas = Ui.Canvas("PhotoLogo", SortingOrder - 1);
        RectTransform logo = GameLogo.Build(canvas, PhotoLogoHeight);
        logo.Place(AnchorPreset.BottomRight, -28f, 24f, GameLogo.WidthFor(PhotoLogoHeight), PhotoLogoHeight);
        return canvas.gameObject;
    });

    /// <summary>A small square button with the two bars of "pause", in the top right corner of the driving screen.</summary>
    private static Button PauseButtonOn(RectTransform root)
    {
        Button b = Ui.Button(root, "", null, new Color(0.1f, 0.13f, 0.2f, 0.7f), 20f).Place(AnchorPreset.TopRight, -20f, -20f, 48f, 46f);
        b.gameObject.name = "pause";
        foreach (float x in new[] { -6f, 6f })
        {
            Image stroke = Ui.Panel(b, Color.white, 2f, false, "bar").Place(AnchorPreset.Center, x, 0f, 6f, 20f);
            stroke.raycastTarget = false;
        }
        return b;
    }
}
