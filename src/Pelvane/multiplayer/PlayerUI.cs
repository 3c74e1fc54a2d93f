using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform.Realtime;

namespace Pelvane.Multiplayer;

/// <summary>
/// A car's name tag: the owner's nick name, as plain text clipped to <see cref="MaxNameChars"/>, held
/// <see cref="screenOffset"/> above the car's screen point on the scene's canvas named "Canvas". Hidden while the
/// car is behind the camera or its body is not drawn; gone with its car.
/// </summary>
public sealed class PlayerUI : Behaviour
{
    /// <summary>The longest name a tag shows; longer ones end in "…".</summary>
    public const int MaxNameChars = 24;

    /// <summary>The scene object the tags live on.</summary>
    public const string CanvasName = "Canvas";

    /// <summary>Screen pixels from the car's point to the tag's foot.</summary>
    public Vector3 screenOffset = new(0f, 30f, 0f);

    public Text? playerNameText;

    public PlayerManager? target;

    /// <summary>Height added to the car's position (a character controller's; cars have none, so 0).</summary>
    public float characterControllerHeight;

    private Transform? _targetTransform;
    private Renderer? _targetRenderer;
    private CanvasGroup? _canvasGroup;
    private Vector3 _targetPosition;
    private static bool _noCanvasLogged;

    /// <summary>A new name tag (laid out, not yet attached): a dark rounded plate with the name.</summary>
    public static GameObject Build()
    {
        RectTransform root = Ui.Object(null, "PlayerUI");
        root.anchorMin = root.anchorMax = Vector2.Zero;
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = new Vector2(260f, 34f);
        root.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Image plate = Ui.Panel(root, new Color(0.02f, 0.03f, 0.06f, 0.62f), 10f, false, "Plate");
        plate.raycastTarget = false;
        plate.rectTransform.Fill();
        Text label = Ui.Text(plate, "", 20f, Color.white, TextAnchor.MiddleCenter, true, "Name");
        label.supportRichText = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.rectTransform.Fill(8f, 2f, 8f, 2f);
        var ui = root.gameObject.AddComponent<PlayerUI>();
        ui.playerNameText = label;
        return root.gameObject;
    }

    protected override void Awake()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        if (GameObject.Find(CanvasName) is { } canvas) transform.SetParent(canvas.transform, false);
        else if (!_noCanvasLogged)
        {
            _noCanvasLogged = true;
            Log.Warning($"PlayerUI: the scene has no object named \"{CanvasName}\" for the name tags");
        }
    }

    /// <summary>Follows <paramref name="manager"/>'s car and shows its owner's nick name.</summary>
    public void SetTarget(PlayerManager manager)
    {
        if (manager is null)
        {
            Log.Error("PlayerUI: SetTarget without a car");
            return;
        }
        target = manager;
        _targetTransform = manager.transform;
        _targetRenderer = manager.GetComponentInChildren<Renderer>();
        characterControllerHeight = 0f;
        if (playerNameText)
        {
            playerNameText!.supportRichText = false;
            string nick = manager.GetComponent<NetworkView>()?.Owner.NickName ?? "";
            playerNameText.text = PlainText.Clip(nick, MaxNameChars);
        }
    }

    protected override void Update()
    {
        if (!target) Destroy(gameObject);
    }

    protected override void LateUpdate()
    {
        if (!_targetTransform || Camera.main is not { } camera) return;
        _targetPosition = _targetTransform!.position + new Vector3(0f, characterControllerHeight, 0f);
        Vector3 screen = camera.WorldToScreenPoint(_targetPosition);
        bool visible = screen.Z > 0f && RendererShown();
        if (_canvasGroup) _canvasGroup!.alpha = visible ? 1f : 0f;
        if (!visible) return;
        Vector3 at = screen + screenOffset;
        float scale = GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        RectTransform.Of(gameObject).anchoredPosition = new Vector2(at.X, at.Y) / scale;
    }

    private bool RendererShown()
    {
        // A car that changes bodies (the tuned one shown after the tag was made) hands over to the body now shown.
        if (_targetRenderer && !_targetRenderer!.isActiveAndEnabled && target && target!.GetComponentInChildren<Renderer>() is { } shown)
            _targetRenderer = shown;
        return _targetRenderer is null || (_targetRenderer && _targetRenderer!.isActiveAndEnabled);
    }
}
