using System.Numerics;
using Pelvane.Assets.Textures;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// The screen of a driving scene: the speed read-out, the squeal badge, the four touch buttons (steer left and
/// right, throttle, brake) wired to the input panel, the lit arrow keys, and small buttons for the camera view,
/// the lights and the rear view.
/// </summary>
public sealed class DrivingHud
{
    public required Canvas Canvas { get; init; }
    public required Text SpeedText { get; init; }
    public required GameObject SquealBadge { get; init; }
    public required AndroidCtrl Input { get; init; }
    public required Button ViewButton { get; init; }
    public required Button LightButton { get; init; }
    public required Button MirrorButton { get; init; }
    public required RectTransform Root { get; init; }

    public static DrivingHud Build()
    {
        Canvas canvas = Ui.Canvas("HUD", 10);
        RectTransform root = Ui.Object(canvas, "hud").Fill();

        // Speed: a big number with its unit, bottom right above the pedals.
        Image speedPlate = Ui.Panel(root, new Color(0.05f, 0.07f, 0.12f, 0.55f), 16f, false, "speedplate").Place(AnchorPreset.BottomRight, -24f, 224f, 250f, 84f);
        Text speed = Ui.Label(speedPlate, "0km/h", 52f, Color.white, TextAnchor.MiddleCenter);
        speed.rectTransform.Fill(8f, 4f, 8f, 4f);
        speed.supportRichText = false;

        Image badge = SquealBadgeOn(root, -150f);

        // The input panel: touch buttons call its press and release handlers.
        var panel = Ui.Object(root, "input").Fill();
        AndroidCtrl ctrl = panel.gameObject.AddComponent<AndroidCtrl>();
        Button left = TouchButton(root, "◀", AnchorPreset.BottomLeft, 30f, 30f, ctrl.LeftD, ctrl.LeftU);
        Button right = TouchButton(root, "▶", AnchorPreset.BottomLeft, 200f, 30f, ctrl.RightD, ctrl.RightU);
        Button brake = LanguagePatch.On(TouchButton(root, "", AnchorPreset.BottomRight, -200f, 30f, ctrl.BackD, ctrl.BackU, 24f), "ブレーキ", "BRAKE");
        Button gas = LanguagePatch.On(TouchButton(root, "", AnchorPreset.BottomRight, -30f, 30f, ctrl.RunD, ctrl.RunU, 26f), "アクセル", "GAS");
        ctrl.b1 = left.gameObject;
        ctrl.b2 = right.gameObject;
        ctrl.b3 = gas.gameObject;
        ctrl.b4 = brake.gameObject;

        // Arrow keys light up while held.
        KeyCaps(root);

        // Small buttons along the top right, left of the pause button in the corner and clear of the rear view's
        // frame on the narrowest window.
        Button view = LanguagePatch.On(SmallButton(root, "", -76f), "視点", "VIEW");
        Button light = LanguagePatch.On(SmallButton(root, "", -182f), "ライト", "LIGHT");
        Button mirror = LanguagePatch.On(SmallButton(root, "", -288f), "後方", "REAR");

        return new DrivingHud
        {
            Canvas = canvas,
            Root = root,
            SpeedText = speed,
            SquealBadge = badge.gameObject,
            Input = ctrl,
            ViewButton = view,
            LightButton = light,
            MirrorButton = mirror,
        };
    }

    /// <summary>The squeal badge: a burst that flashes up while the tyres squeal and fades out, low in the middle of <paramref name="parent"/>.</summary>
    public static Image SquealBadgeOn(RectTransform parent, float x = 0f)
    {
        Image badge = Ui.Image(parent, SquealTexture(), Color.clear, "gyaimg").Place(AnchorPreset.Bottom, x, 150f, 300f, 150f);
        badge.raycastTarget = false;
        Text shout = LanguagePatch.On(Ui.Label(badge, "", 40f, new Color(1f, 1f, 1f, 0f), TextAnchor.MiddleCenter), "ギャギャッ!", "SCREECH!");
        shout.rectTransform.Fill(20f, 30f, 20f, 30f);
        badge.gameObject.AddComponent<AlphaFollower>().label = shout;
        return badge;
    }

    /// <summary>The arrow keys at the bottom centre, each lit while held.</summary>
    public static KeyDisp KeyCaps(RectTransform root)
    {
        var keys = Ui.Object(root, "keys").Place(AnchorPreset.Bottom, 0f, 24f, 200f, 60f);
        var disp = keys.gameObject.AddComponent<KeyDisp>();
        // Left and right either side; down and up stacked between them.
        // The arrows are drawn, turned from the up arrow: the bundled fonts have no arrow characters.
        (float turn, float x, float y, float h)[] keyCaps = { (90f, -62f, 0f, 56f), (270f, 62f, 0f, 56f), (180f, 0f, -15f, 26f), (0f, 0f, 15f, 26f) };
        for (int i = 0; i < keyCaps.Length; i++)
        {
            var (turn, x, y, h) = keyCaps[i];
            Image lit = Ui.Panel(keys, UiStyle.accent.WithAlpha(0.85f), 8f, false, "key" + i).Place(AnchorPreset.Center, x, y, 56f, h);
            float size = h * 0.5f + 6f;
            Image arrow = Ui.Image(lit, UiTextures.Arrow, Color.white, "arrow").Place(AnchorPreset.Center, 0f, 0f, size, size);
            arrow.transform.localEulerAngles = new Vector3(0f, 0f, turn);
            lit.gameObject.SetActive(false);
            disp.button[i] = lit.gameObject;
        }
        return disp;
    }

    public static Button TouchButton(Component parent, string label, AnchorPreset corner, float x, float y, Action down, Action up, float size = 44f)
    {
        Button b = Ui.Button(parent, label, null, new Color(0.1f, 0.13f, 0.2f, 0.55f), size, shadow: false).Place(corner, x, y, 150f, 150f);
        Ui.Rounded((Image)b.targetGraphic!, 75f);
        b.onPressed.AddListener(down);
        b.onReleased.AddListener(up);
        return b;
    }

    public static Button SmallButton(Component parent, string label, float x)
        => Ui.Button(parent, label, null, new Color(0.1f, 0.13f, 0.2f, 0.7f), 20f).Place(AnchorPreset.TopRight, x, -20f, 100f, 46f);

    /// <summary>A jagged burst in yellow and orange with a white rim, drawn once.</summary>
    public static Texture2D SquealTexture()
    {
        var t = new Texture2D(256, 128) { name = "squeal", wrapMode = TextureWrapMode.Clamp, mipmaps = false };
        t.Fill((u, v) =>
        {
            float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
            float ang = MathF.Atan2(y, x * 0.5f);
            float r = MathF.Sqrt(x * x * 0.9f + y * y * 3.2f * 0.3f);
            float spikes = 0.72f + 0.2f * MathF.Abs(MathF.Sin(ang * 7f)) + 0.06f * ProceduralTextures.Noise(ang * 5f + 10f, 1f, 0, 3);
            float rim = 0.08f;
            if (r > spikes) return Color.clear;
            if (r > spikes - rim) return new Color(1f, 1f, 1f, 1f);
            float heat = Mathf.Clamp01(r / spikes);
            return Color.Lerp(new Color(1f, 0.92f, 0.2f, 0.95f), new Color(1f, 0.35f, 0.05f, 0.95f), heat);
        });
        return t;
    }
}
