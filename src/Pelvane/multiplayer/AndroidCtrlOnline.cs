using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform.Realtime;
using Pelvane.Scenes.Parts;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Multiplayer;

/// <summary>
/// This player's input panel in a room: pedals and steering as on the road (on-screen buttons, tilt, or keyboard
/// and controller), the brake lamp for everyone, the lights, three camera views, preset chat lines, the red-blue
/// item and leaving. It also shows the room's player count and the last three chat lines.
/// </summary>
public sealed partial class AndroidCtrlOnline : DriverPanel<CarmainOnline>
{
    public Text? playernum;

    /// <summary>The panel's screen, where the rear view's frame is drawn.</summary>
    public RectTransform? screen;

    /// <summary>Holds the rear view on while pressed (hidden when the mirror is always on).</summary>
    public Button? rearButton;
    public GameObject? rcam;
    public GameObject? redblueButton;

    /// <summary>The red-blue button's count label.</summary>
    public Text? redblueCount;

    /// <summary>The panel of preset chat buttons.</summary>
    public GameObject? chatButtons;

    /// <summary>The camera view: 0 normal, 1 close, -1 orbit.</summary>
    public int camstate;

    public int redblueNum;
    public Text? chatText;
    public readonly ChatLines chats = new();

    /// <summary>This player's own name tag, hidden in the normal and close views (the own car's tag unless set).</summary>
    public static GameObject? nameui
    {
        get => _nameui ?? PlayerManager.LocalNameTag;
        set => _nameui = value;
    }

    private static GameObject? _nameui;

    /// <summary>The clock chat lines are stamped with (tests set it).</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    /// <summary>How long chat lines stay on screen after the last one arrived.</summary>
    public const float ChatSeconds = 6f;

    /// <summary>How often the player count is read again.</summary>
    public const float PlayerCountSeconds = 3f;

    protected override void Start()
    {
        accont = ProgressStore.GetInt(StoreKeys.TiltSteering) == 1;
        controller = ProgressStore.GetInt(StoreKeys.Controller) == 1;
        if (accont || controller)
        {
            b1?.SetActive(false);
            b2?.SetActive(false);
        }
        if (controller)
        {
            b3?.SetActive(false);
            b4?.SetActive(false);
        }
        trlevel = ProgressStore.GetFloat(StoreKeys.TiltLevel);
        r = l = g = b = false;
        if (cm is not null)
        {
            cm.android = true;
            if (rcam is not null)
            {
                rcam.transform.SetParent(cm.transform, false);
                rcam.transform.SetLocalPositionAndRotation(RearViewPlace, RearViewTurn);
                WireRearView(rcam);
            }
        }
        redblueNum = ProgressStore.GetInt(StoreKeys.RedBlue);
        ShowRedBlue();
        InvokeRepeating(nameof(ShowPlayerCount), 0f, PlayerCountSeconds);
        camstate = 0;
    }

    /// <summary>The rear view sits on the roof looking back, as on the road.</summary>
    private static readonly System.Numerics.Vector3 RearViewPlace = new(0f, 1.28f, -0.2f);
    private static readonly System.Numerics.Quaternion RearViewTurn = System.Numerics.Quaternion.Euler(4f, 180f, 0f);

    private void WireRearView(GameObject rear)
    {
        if (screen is not null && rear.GetComponent<Camera>() is { } mirror) DrivingRig.BuildMirrorFrame(screen, mirror);
        if (rearButton is null || rear.GetComponent<Rcamcont>() is not { } hold) return;
        hold.bt = rearButton.gameObject;
        rearButton.onPressed.AddListener(hold.D);
        rearButton.onReleased.AddListener(hold.U);
        if (hold.on == 1) rearButton.gameObject.SetActive(false);
    }

    public void ShowPlayerCount()
    {
        if (playernum is not null) playernum.text = RoomNetwork.CurrentRoomPlayerCount + " players";
    }

    private void ShowRedBlue()
    {
        redblueButton?.SetActive(redblueNum > 0);
        if (redblueCount is not null) redblueCount.text = "×" + redblueNum;
    }

    protected override void Update()
    {
        if (accont) rot = Math.Clamp(Input.acceleration.X * trlevel * 1.5f, -1f, 1f);
        if (!controller) return;
        if (!buttonsShown && (Input.GetMouseButtonDown(0) || Input.touchCount > 0) && !UiSystem.PointerOverUi) ShowButtons();
        rot = Input.GetAxis("Horizontal");

        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetButtonDown("Fire2"))
        {
            g = true;
        }
        else if (Input.GetKeyUp(KeyCode.UpArrow) || Input.GetButtonUp("Fire2"))
        {
            g = false;
            cm?.Acoff();
        }

        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetButtonDown("Fire1"))
        {
            b = true;
            cm?.Bon();
        }
        else if (Input.GetKeyUp(KeyCode.DownArrow) || Input.GetButtonUp("Fire1"))
        {
            b = false;
            cm?.Boff();
        }

        if (Input.GetButtonDown("Fire3")) cm?.LightButton();
    }

    public void BackD()
    {
        b = true;
        cm?.Bon();
    }

    public void BackU()
    {
        b = false;
        cm?.Boff();
    }

    public void Light() => cm?.LightButton();

    /// <summary>Spends one red-blue item when the car takes it (wings folded); the button goes with the last one.</summary>
    public void RedBlue()
    {
        if (cm is null || redblueNum <= 0 || !cm.RedBlue()) return;
        redblueNum -= 1;
        ProgressStore.SetInt(StoreKeys.RedBlue, redblueNum);
        ShowRedBlue();
    }

    /// <summary>Leaves the room: the camera rig and this panel go, and the lobby follows once the room is left.</summary>
    public void LeaveRoom()
    {
        if (cm?.cameraObject is { } rig) Destroy(rig);
        Destroy(transform.root.gameObject);
        RoomNetwork.LeaveRoom();
    }
}
