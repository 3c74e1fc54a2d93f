using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// The race displays over the driving screen: the big countdown and result word, the seconds left, the total
/// driven, the section times, the driving notices and the VS coin result window.
/// </summary>
public sealed class RaceHud
{
    public required Text Count { get; init; }
    public required Text TimeLeft { get; init; }
    public required Text Total { get; init; }
    public required Text Laps { get; init; }
    public required GameObject Sora { get; init; }
    public required GameObject Doko { get; init; }
    public required GameObject Over { get; init; }
    public required GameObject MizoRight { get; init; }
    public required GameObject MizoLeft { get; init; }
    public required GameObject ResultWindow { get; init; }
    public required Text Result { get; init; }
    public required Button ResultClose { get; init; }

    /// <summary>Where the left column starts, under the title.</summary>
    public const float ClockTop = -92f;

    /// <summary>The clock panel: the seconds left over their caption.</summary>
    private const float ClockHeight = 106f;

    public static RaceHud Build(DrivingHud hud)
    {
        RectTransform root = hud.Root;
        Text count = Ui.Label(root, "", 150f, Color.white, TextAnchor.MiddleCenter);
        // Wide enough for "Time Up", clear of the left column and the section times.
        count.rectTransform.Place(AnchorPreset.Center, 0f, 70f, 640f, 200f);
        count.outlineWidth = 5f;
        count.supportRichText = true;

        // The left column, under the title and clear of the rear-view mirror in the top centre: the clock, then the
        // total (which moves up where the clock is hidden).
        Image clock = Ui.Panel(root, new Color(0.05f, 0.07f, 0.12f, 0.55f), 16f, false, "clock").Place(AnchorPreset.TopLeft, 24f, ClockTop, 170f, ClockHeight);
        Text timeLeft = Ui.Label(clock, "", 64f, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleCenter);
        timeLeft.rectTransform.Fill(4f, 2f, 4f, 24f);
        timeLeft.supportRichText = true;
        LanguagePatch.On(Ui.Text(clock, "", 15f, new Color(1f, 1f, 1f, 0.7f), TextAnchor.LowerCenter), "残り時間", "TIME").rectTransform.Place(AnchorPreset.StretchBottom, 0f, 4f, 0f, 20f);

        Text total = Ui.Label(root, "TOTAL:0", 26f, Color.white, TextAnchor.MiddleLeft);
        total.rectTransform.Place(AnchorPreset.TopLeft, 24f, ClockTop - ClockHeight - 8f, 240f, 36f);
        total.supportRichText = false;

        Text laps = Ui.Text(root, "", 22f, Color.white, TextAnchor.UpperRight);
        laps.rectTransform.Place(AnchorPreset.TopRight, -24f, -84f, 300f, 200f);
        laps.supportRichText = false;
        laps.shadowOffset = new Vector2(0f, 2f);

        GameObject Notice(string name, string japanese, string english, Color colour, float x, float y)
        {
            Text t = LanguagePatch.On(Ui.Label(root, "", 44f, colour, TextAnchor.MiddleCenter), japanese, english);
            t.gameObject.name = name;
            t.rectTransform.Place(AnchorPreset.Center, x, y, 420f, 70f);
            t.outlineWidth = 3f;
            t.gameObject.SetActive(false);
            return t.gameObject;
        }
        GameObject sora = Notice("sora", "空中!", "AIRBORNE!", new Color(0.4f, 0.85f, 1f), 0f, 210f);
        GameObject doko = Notice("doko", "ドコッ!", "BUMP!", new Color(1f, 0.55f, 0.2f), 0f, 150f);
        GameObject over = Notice("over", "コースアウト", "OFF COURSE", new Color(1f, 0.3f, 0.3f), 0f, 90f);
        GameObject mizor = Notice("mizor", "溝走り ▶", "GUTTER ▶", new Color(0.6f, 1f, 0.5f), 330f, -20f);
        GameObject mizol = Notice("mizol", "◀ 溝走り", "◀ GUTTER", new Color(0.6f, 1f, 0.5f), -330f, -20f);

        Image window = Ui.Panel(root, null, 18f, true, "result").Place(AnchorPreset.Center, 0f, -40f, 480f, 250f);
        LanguagePatch.On(Ui.Text(window, "", 26f, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleCenter), "バトル報酬", "BATTLE REWARD").Place(AnchorPreset.StretchTop, 0f, -18f, -20f, 40f);
        Text result = Ui.Label(window, "", 60f, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleCenter);
        result.rectTransform.Place(AnchorPreset.Center, 0f, 10f, 440f, 80f);
        result.supportRichText = false;
        Button close = LanguagePatch.On(Ui.Button(window, ""), "閉じる", "CLOSE").Place(AnchorPreset.Bottom, 0f, 22f, 200f, 54f);
        window.gameObject.SetActive(false);

        return new RaceHud
        {
            Count = count,
            TimeLeft = timeLeft,
            Total = total,
            Laps = laps,
            Sora = sora,
            Doko = doko,
            Over = over,
            MizoRight = mizor,
            MizoLeft = mizol,
            ResultWindow = window.gameObject,
            Result = result,
            ResultClose = close,
        };
    }

    /// <summary>Hides the clock and moves the total up into its place.</summary>
    public void HideClock()
    {
        TimeLeft.transform.parent!.gameObject.SetActive(false);
        Total.rectTransform.Place(AnchorPreset.TopLeft, 24f, ClockTop, 240f, 36f);
    }

    /// <summary>
    /// Hands a race's start controller its countdown text, cameras and result window, and binds the light and view
    /// buttons and the view key.
    /// </summary>
    public void WireStart(StartCtrl ctrl, DrivingRig rig, DrivingHud hud)
    {
        ctrl.count = Count;
        ctrl.smf = rig.Follow;
        ctrl.rcam = rig.Mirror.gameObject;
        ctrl.maincmr = rig.Main.transform;
        ctrl.pos1 = rig.Point1;
        ctrl.pos2 = rig.Point2;
        ctrl.resultWindow = ResultWindow;
        ctrl.result = Result;
        ResultClose.onClick.AddListener(ctrl.CloseResult);
        hud.LightButton.onClick.AddListener(ctrl.Light);
        hud.ViewButton.onClick.AddListener(ctrl.CamChange);
        var keys = hud.Root.gameObject.AddComponent<KeyShortcut>();
        keys.key = KeyCode.V;
        keys.action = ctrl.CamChange;
    }

    /// <summary>The notices and the speed display the car placer hands to the player's car, on the road <paramref name="road"/> (none on a fixed course).</summary>
    public PutCar.Moji Notices(DrivingHud hud, MakeRoad? road) => new()
    {
        sora = Sora,
        doko = Doko,
        over = Over,
        mizor = MizoRight,
        mizol = MizoLeft,
        mk = road,
        speed = hud.SpeedText,
    };
}
