using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes.Parts;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Double;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Scenes.Driving;

/// <summary>
/// What the driving-scene builder adds for two players on one window: the second chase camera, the two halves of
/// the window (the first player left, the second right: each keeps the height of the window, which suits every
/// window from 4:3 to 16:9), both players' rosters on the grid's two lanes, the car choice, the match clock, the
/// position labels and the result. The first player drives with the arrow keys (the driver input's first-of-two
/// mode), the second with W A S D (<see cref="Carmain_2p"/>); with two controllers each has one. The scene has
/// one listener: the first car sounds from the left, the second from the right.
/// </summary>
public sealed class SplitScreen
{
    public required DrivingRig SecondRig { get; init; }
    public required DoubleStart Choice { get; init; }
    public required DoublePlay Match { get; init; }

    /// <summary>The choice screen (<see cref="DoubleStart.starter"/>).</summary>
    public required GameObject Starter { get; init; }

    public required Button StartButton { get; init; }

    /// <summary>Each player's squeal badge, low in their half.</summary>
    public required GameObject Squeal1 { get; init; }
    public required GameObject Squeal2 { get; init; }

    /// <summary>The vertical field of view of each half, a little wider than the full window's for the narrow halves.</summary>
    public const float HalfFieldOfView = 66f;

    /// <summary>The pause menu's panel without the photo mode button.</summary>
    private const float PausePanelHeight = 308f;

    /// <summary>How far to one side each car's sounds are panned.</summary>
    public const float SoundPan = 0.6f;

    public static SplitScreen Add(DrivingScene scene)
    {
        CourseLayout course = scene.Course;
        DrivingRig first = scene.Rig;
        Vector3 right = Vector3.Transform(Vector3.UnitX, course.Facing);
        DrivingRig second = DrivingRig.Build(null, course.CameraStart + right * (2f * StartGrid.LaneOffset), course.Facing, secondView: true);
        Halve(first, 0f);
        Halve(second, 0.5f);

        DrivingHud hud = scene.Hud;
        TrimScreen(scene);
        hud.Input.keys = DriverKeys.FirstOfTwo;

        RectTransform half1 = Ui.Object(hud.Root, "half1").Anchors(0f, 0f, 0.5f, 1f);
        RectTransform half2 = Ui.Object(hud.Root, "half2").Anchors(0.5f, 0f, 1f, 1f);
        half1.transform.SetAsFirstSibling();
        half2.transform.SetAsFirstSibling();
        GameObject squeal1 = hud.SquealBadge;
        squeal1.transform.SetParent(half1.transform, false);
        squeal1.GetComponent<RectTransform>()!.Place(AnchorPreset.Bottom, 0f, 110f, 300f, 150f);
        GameObject squeal2 = DrivingHud.SquealBadgeOn(half2).gameObject;
        squeal2.GetComponent<RectTransform>()!.Place(AnchorPreset.Bottom, 0f, 110f, 300f, 150f);
        Image divider = Ui.Image(hud.Root, null, new Color(0.04f, 0.05f, 0.08f, 1f), "divider").Place(AnchorPreset.StretchCenter, 0f, 0f, 6f, 0f);
        divider.raycastTarget = false;

        var holder = new GameObject("Double");
        var play = holder.AddComponent<DoublePlay>();
        play.enabled = false;
        // The place numbers on the outer top corners, clear of the clock between them (the second left of the pause button).
        play.p1 = PositionLabel(half1, AnchorPreset.TopLeft, 16f);
        play.p2 = PositionLabel(half2, AnchorPreset.TopRight, -80f);
        play.time = MatchClock(hud.Root);
        play.finished = result => scene.RunEnd.Finish(WinnerTitle(result), RunEnd.TimeText(180f), null, result);

        var choice = holder.AddComponent<DoubleStart>();
        choice.roster1 = CarRoster.Cars.Select(model => CarFor(model, 1, scene, first, squeal1)).ToArray();
        choice.roster2 = CarRoster.Cars.Select(model => CarFor(model, 2, scene, second, squeal2)).ToArray();
        // The names as the garage shows them.
        choice.names = CarRoster.Cars.Select(model => Garage.GarageShowroom.DisplayName(model.Name)).ToArray();
        choice.lane1 = course.PlayerStart;
        choice.lane2 = course.RivalStart;
        choice.facing = course.Facing;
        choice.follow1 = first.Follow;
        choice.follow2 = second.Follow;
        choice.input = hud.Input;
        choice.play = play;
        (GameObject starter, Button start) = ChoiceScreen.Build(choice);
        choice.starter = starter;

        return new SplitScreen { SecondRig = second, Choice = choice, Match = play, Starter = starter, StartButton = start, Squeal1 = squeal1, Squeal2 = squeal2 };
    }

    /// <summary>Puts a rig's camera and its speed-streak camera into one half of the window, without its rear-view mirror.</summary>
    private static void Halve(DrivingRig rig, float x)
    {
        var rect = new Rect(x, 0f, 0.5f, 1f);
        rig.Main.rect = rect;
        rig.Main.fieldOfView = HalfFieldOfView;
        if (rig.EffectCamera.GetComponent<Camera>() is { } fx)
        {
            fx.rect = rect;
            fx.fieldOfView = HalfFieldOfView;
        }
        // The mirror would sit across both halves; the rear view key and button go with it.
        rig.RearControl.enabled = false;
        rig.Mirror.enabled = false;
        rig.Mirror.gameObject.SetActive(false);
    }

    /// <summary>Takes off what belongs to one player's full window: the speed plate, the lit arrows, the small buttons and the view key, the title, photo mode.</summary>
    private static void TrimScreen(DrivingScene scene)
    {
        DrivingHud hud = scene.Hud;
        hud.SpeedText.transform.parent!.gameObject.SetActive(false);
        if (hud.Root.GetComponentInChildren<KeyDisp>(true) is { } keys) keys.gameObject.SetActive(false);
        hud.ViewButton.gameObject.SetActive(false);
        // V, the view key, sits among the second player's keys and would change the first player's view.
        foreach (KeyShortcut key in hud.Root.GetComponents<KeyShortcut>()) key.enabled = false;
        hud.LightButton.gameObject.SetActive(false);
        hud.MirrorButton.gameObject.SetActive(false);
        scene.Title.gameObject.SetActive(false);
        // Photo mode turns one camera round one car; a shared window has two of each. The menu's panel closes up.
        Button photo = scene.Pause.PhotoButton;
        photo.gameObject.SetActive(false);
        if (photo.transform.parent?.parent is { } panel) panel.GetComponent<RectTransform>()!.Height(PausePanelHeight).Size(460f, PausePanelHeight);
    }

    /// <summary>
    /// A roster car for one player, made when first chosen: its factory look, its controller switched off until the
    /// start, its squeal badge and speed streaks those of its player's half, its run checker laying the road.
    /// </summary>
    private static Template CarFor(CarSpec model, int player, DrivingScene scene, DrivingRig rig, GameObject squeal)
        => new(model.Name + "-p" + player, () =>
        {
            GameObject car = CarTemplate.Shared(model);
            var cm = car.GetComponent<Carmain>()!;
            cm.enabled = false;
            cm.gyaobj = squeal;
            cm.efcmr = rig.EffectCamera;
            if (car.transform.Find("hitbox")?.GetComponent<HitChecker>() is { } checker)
            {
                // Counting nothing, the checker only lays the road ahead and keeps each chunk until both cars are past it.
                checker.mk = scene.Course.Road;
                checker.free = true;
                checker.dbp = true;
                checker.cm = cm;
            }
            foreach (AudioSource sound in car.GetComponents<AudioSource>()) sound.panStereo = player == 1 ? -SoundPan : SoundPan;
            FallRescue? rescue = car.GetComponent<FallRescue>();
            if (rescue is not null)
            {
                // Each player calls their own car back, and the fade darkens their own half.
                rescue.keys = player == 1 ? DriverKeys.FirstOfTwo : DriverKeys.SecondOfTwo;
                rescue.fadeSpan = player == 1 ? new Vector2(0f, 0.5f) : new Vector2(0.5f, 1f);
            }
            if (player == 1)
            {
                var sel = car.AddComponent<SmcamSel>();
                sel.smf = rig.Follow;
                sel.enabled = false;
                return car;
            }
            var second = car.AddComponent<Carmain_2p>();
            second.smf = rig.Follow;
            second.enabled = false;
            foreach (Tirerot spin in car.GetComponentsInChildren<Tirerot>(true))
            {
                spin.cm2 = second;
                spin.Dbp = true;
            }
            if (car.GetComponent<TyreGrip>() is { } grip) grip.second = second;
            if (rescue is not null) rescue.second = second;
            // The exhaust's glow follows the player's car, which is the first player's: this one keeps its built glow.
            foreach (Change blend in car.GetComponentsInChildren<Change>(true)) blend.enabled = false;
            foreach (SpeedGlow glow in car.GetComponentsInChildren<SpeedGlow>(true)) glow.enabled = false;
            return car;
        });

    /// <summary>The big place number in a top corner of a half, empty until the match starts.</summary>
    private static Text PositionLabel(RectTransform half, AnchorPreset corner, float x)
    {
        Text label = Ui.Label(half, "", 96f, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleCenter);
        label.rectTransform.Place(corner, x, -8f, 110f, 120f);
        label.outlineWidth = 5f;
        label.supportRichText = false;
        label.gameObject.name = "position";
        return label;
    }

    /// <summary>The match clock, top centre across the divide; the result takes its place.</summary>
    private static Text MatchClock(RectTransform root)
    {
        Image plate = Ui.Panel(root, new Color(0.05f, 0.07f, 0.12f, 0.7f), 16f, false, "matchclock").Place(AnchorPreset.Top, 0f, -14f, 320f, 86f);
        Text time = Ui.Label(plate, "180", 60f, Color.white, TextAnchor.MiddleCenter);
        time.rectTransform.Fill(6f, 2f, 6f, 2f);
        time.supportRichText = false;
        time.gameObject.name = "time";
        return time;
    }

    /// <summary>The result panel's heading for the result text ("Win  Lose": the first player won).</summary>
    public static string WinnerTitle(string result)
        => result == DoublePlay.FirstWins ? Language.Pick("プレイヤー1の勝ち!", "PLAYER 1 WINS!") : Language.Pick("プレイヤー2の勝ち!", "PLAYER 2 WINS!");
}
