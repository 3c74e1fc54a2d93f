using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Scenes.Parts;
using Pelvane.Store;

namespace Pelvane.Multiplayer;

/// <summary>
/// The input panel of a room, object "Android": the four touch pedals and steering, the view, light, rear-view
/// and leave buttons along the top right, the player count and the last chat lines top left, the chat button with
/// its preset lines, and the red-blue item with its count.
/// </summary>
public static class RoomPanel
{
    public const string Name = "Android";

    /// <summary>The preset chat lines (Japanese, English); each button sends its line in the player's language.</summary>
    public static readonly (string Japanese, string English)[] Presets =
    {
        ("こんにちは!", "Hello!"),
        ("ありがとう!", "Thanks!"),
        ("ごめんね!", "Sorry!"),
        ("バトルしよう!", "Let's race!"),
        ("ナイスドリフト!", "Nice drift!"),
        ("またね!", "See you!"),
    };

    public static Template Template { get; } = new(Name, Build);

    public static GameObject Build()
    {
        Canvas canvas = Ui.Canvas(Name, 10);
        RectTransform root = Ui.Object(canvas, "panel").Fill();
        AndroidCtrlOnline ctrl = root.gameObject.AddComponent<AndroidCtrlOnline>();
        ctrl.screen = root;

        Button left = DrivingHud.TouchButton(root, "◀", AnchorPreset.BottomLeft, 30f, 30f, ctrl.LeftD, ctrl.LeftU);
        Button right = DrivingHud.TouchButton(root, "▶", AnchorPreset.BottomLeft, 200f, 30f, ctrl.RightD, ctrl.RightU);
        Button brake = LanguagePatch.On(DrivingHud.TouchButton(root, "", AnchorPreset.BottomRight, -200f, 30f, ctrl.BackD, ctrl.BackU, 24f), "ブレーキ", "BRAKE");
        Button gas = LanguagePatch.On(DrivingHud.TouchButton(root, "", AnchorPreset.BottomRight, -30f, 30f, ctrl.RunD, ctrl.RunU, 26f), "アクセル", "GAS");
        ctrl.b1 = left.gameObject;
        ctrl.b2 = right.gameObject;
        ctrl.b3 = gas.gameObject;
        ctrl.b4 = brake.gameObject;

        // Along the top right: leave in the corner, then the view, the lights and the rear view.
        Button leave = LanguagePatch.On(DrivingHud.SmallButton(root, "", -20f), "退出", "LEAVE");
        leave.onClick.AddListener(ctrl.LeaveRoom);
        Button view = LanguagePatch.On(DrivingHud.SmallButton(root, "", -126f), "視点", "VIEW");
        view.onClick.AddListener(ctrl.CamChange);
        Button light = LanguagePatch.On(DrivingHud.SmallButton(root, "", -232f), "ライト", "LIGHT");
        light.onClick.AddListener(ctrl.Light);
        ctrl.rearButton = LanguagePatch.On(DrivingHud.SmallButton(root, "", -338f), "後方", "REAR");

        // Top left: the player count over the chat lines, plain text (names are the players' own).
        Image info = Ui.Panel(root, new Color(0.05f, 0.07f, 0.12f, 0.55f), 12f, false, "roominfo").Place(AnchorPreset.TopLeft, 20f, -20f, 150f, 40f);
        ctrl.playernum = Ui.Label(info, "", 20f, Color.white, TextAnchor.MiddleCenter);
        ctrl.playernum.rectTransform.Fill(8f, 2f, 8f, 2f);
        ctrl.playernum.supportRichText = false;
        ctrl.chatText = Ui.Text(root, "", 20f, Color.white, TextAnchor.UpperLeft);
        ctrl.chatText.rectTransform.Place(AnchorPreset.TopLeft, 24f, -70f, 560f, 96f);
        ctrl.chatText.supportRichText = false;
        ctrl.chatText.raycastTarget = false;
        ctrl.chatText.outlineWidth = 2f;

        // Left side: the chat button opens the preset lines.
        Button chat = LanguagePatch.On(DrivingHud.SmallButton(root, "", 0f), "チャット", "CHAT");
        chat.rectTransform.Place(AnchorPreset.Left, 20f, 80f, 120f, 46f);
        chat.onClick.AddListener(ctrl.OpenChatButton);
        ctrl.chatButtons = ChatPresets(root, ctrl);

        // Right side, above the pedals: the red-blue item and how many are left.
        Button redblue = Ui.Button(root, "", ctrl.RedBlue, new Color(0.45f, 0.12f, 0.5f, 0.85f), 20f).Place(AnchorPreset.Right, -20f, 60f, 220f, 64f);
        Ui.Rounded((Image)redblue.targetGraphic!, 20f);
        Text label = LanguagePatch.On(Ui.Label(redblue, "", 20f, Color.white, TextAnchor.MiddleLeft), "レッドブルー", "RED-BLUE");
        label.rectTransform.Fill(16f, 4f, 64f, 4f);
        ctrl.redblueCount = Ui.Label(redblue, "", 20f, new Color(1f, 0.9f, 0.5f), TextAnchor.MiddleRight);
        ctrl.redblueCount.rectTransform.Fill(156f, 4f, 16f, 4f);
        ctrl.redblueButton = redblue.gameObject;

        // The arrow keys light up while held, as on the road.
        DrivingHud.KeyCaps(root);
        return canvas.gameObject;
    }

    /// <summary>The preset chat lines in a box, with a close button; hidden until the chat button opens it.</summary>
    private static GameObject ChatPresets(RectTransform root, AndroidCtrlOnline ctrl)
    {
        Image box = Ui.Panel(root, UiStyle.panel, 16f, true, "chatbuttons").Place(AnchorPreset.Left, 150f, 20f, 430f, 230f);
        GridLayoutGroup grid = Ui.Grid(box, 2, new Vector2(195f, 46f), new Vector2(10f, 10f), new Padding(15f, 15f, 15f, 15f), "presets");
        grid.rectTransform.Fill(0f, 0f, 0f, 56f);
        foreach (var (ja, en) in Presets)
        {
            Button line = LanguagePatch.On(Ui.Button(grid, "", null, UiStyle.button, 18f), ja, en);
            line.onClick.AddListener(() =>
            {
                ctrl.ChatSend(Language.Pick(ja, en));
                ctrl.CloseChatButton();
            });
        }
        Button close = LanguagePatch.On(Ui.Button(box, "", ctrl.CloseChatButton, UiStyle.accent, 18f), "閉じる", "CLOSE");
        close.rectTransform.Place(AnchorPreset.Bottom, 0f, 12f, 160f, 40f);
        box.gameObject.SetActive(false);
        return box.gameObject;
    }
}
