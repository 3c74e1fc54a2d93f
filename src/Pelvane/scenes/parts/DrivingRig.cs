using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// The cameras of a driving scene: the chase rig with the main camera on its first placement point (and a second
/// for the close view), the speed-effect overlay camera with its streaks, and the rear-view mirror on the car.
/// </summary>
public sealed class DrivingRig
{
    /// <summary>Layer of the speed streaks: only the effect camera draws it.</summary>
    public const int EffectLayer = 9;

    public required SmoothFollow Follow { get; init; }
    public required Camera Main { get; init; }
    public required ChaseView Views { get; init; }
    public required GameObject EffectCamera { get; init; }
    public required Camera Mirror { get; init; }
    public required Rcamcont RearControl { get; init; }
    public required Transform Point1 { get; init; }
    public required Transform Point2 { get; init; }

    /// <param name="car">The car to follow at once, or null when the race start points the camera at the car.</param>
    /// <param name="at">Where the rig starts (behind the car's start).</param>
    /// <param name="secondView">The second player's rig of a split screen: its camera is not the main camera and has no listener.</param>
    public static DrivingRig Build(GameObject? car, Vector3? at = null, Quaternion? facing = null, bool secondView = false)
    {
        var rigObject = new GameObject(secondView ? "CameraRig2" : "CameraRig");
        if (at is { } p) rigObject.transform.SetPositionAndRotation(p, facing ?? Quaternion.Identity);
        var follow = rigObject.AddComponent<SmoothFollow>();
        follow.distance = 3f;
        follow.height = 0.5f;
        follow.rotationDamping = 3f;
        follow.heightDamping = 2f;
        if (car is not null) car.AddComponent<SmcamSel>().smf = follow;

        var point1 = new GameObject("point1", rigObject.transform);
        point1.transform.SetLocalPositionAndRotation(new Vector3(0f, 1.25f, -2.3f), Quaternion.Euler(9f, 0f, 0f));
        var point2 = new GameObject("point2", rigObject.transform);
        // The close view's lens stands ahead of the longest nose of the roster, so nothing of the car is in front of it.
        point2.transform.SetLocalPositionAndRotation(ChaseView.ClosePointPosition, Quaternion.Euler(ChaseView.ClosePointAngles.X, ChaseView.ClosePointAngles.Y, ChaseView.ClosePointAngles.Z));

        var camObject = new GameObject(secondView ? "Second Camera" : "Main Camera", rigObject.transform);
        camObject.transform.SetLocalPositionAndRotation(point1.transform.localPosition, point1.transform.localRotation);
        Camera cam = MainCamera.Add(camObject, 62f, secondView: secondView);
        cam.cullingMask = ~(1 << EffectLayer);
        if (GameOptions.LightGraphics) camObject.GetComponent<Bloom>()!.enabled = false;

        var views = rigObject.AddComponent<ChaseView>();
        views.follow = follow;
        views.mainCamera = camObject.transform;
        views.point1 = point1.transform;
        views.point2 = point2.transform;

        GameObject fx = BuildEffectCamera(camObject.transform);

        // The rear view: a camera on the roof looking back, flipped like a mirror (on the rig until a race start
        // moves it onto the car).
        var rear = new GameObject("RearCamera", car is not null ? car.transform : rigObject.transform);
        if (car is not null) rear.transform.SetLocalPositionAndRotation(new Vector3(0f, 1.28f, -0.2f), Quaternion.Euler(4f, 180f, 0f));
        else rear.transform.SetLocalPositionAndRotation(new Vector3(0f, 1.28f, 2.8f), Quaternion.Euler(4f, 180f, 0f));
        var mirror = rear.AddComponent<Camera>();
        mirror.rect = new Rect(0.36f, 0.82f, 0.28f, 0.14f);
        mirror.depth = 2f;
        mirror.fieldOfView = 38f;
        mirror.nearClipPlane = 0.3f;
        mirror.farClipPlane = 500f;
        mirror.cullingMask = ~(1 << EffectLayer);
        mirror.enabled = false;
        // Below High the mirror may show its last picture for a frame: it costs as much to submit as the main view.
        mirror.mayRepeatPicture = true;
        rear.AddComponent<MirrorCamera>().scale = new Vector3(-1f, 1f, 1f);
        var rcam = rear.AddComponent<Rcamcont>();

        return new DrivingRig { Follow = follow, Main = cam, Views = views, EffectCamera = fx, Mirror = mirror, RearControl = rcam, Point1 = point1.transform, Point2 = point2.transform };
    }

    /// <summary>
    /// The speed-effect camera: streaks rushing past, drawn by an overlay camera of their own over the main
    /// camera's picture (it belongs on the main camera); switched off until the car is fast.
    /// </summary>
    public static GameObject BuildEffectCamera(Transform? parent)
    {
        var fx = new GameObject("efcmr", parent);
        var fxCam = fx.AddComponent<Camera>();
        fxCam.clearFlags = CameraClearFlags.Depth;
        fxCam.depth = 5f;
        fxCam.cullingMask = 1 << EffectLayer;
        fxCam.fieldOfView = 62f;
        fxCam.nearClipPlane = 0.1f;
        fxCam.farClipPlane = 60f;
        var streaks = new GameObject("streaks", fx.transform) { layer = EffectLayer };
        streaks.transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, 22f), Quaternion.Euler(0f, 180f, 0f));
        var ps = streaks.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Box;
        ps.boxSize = new Vector3(14f, 8f, 2f);
        ps.rateOverTime = 70f;
        ps.startLifetimeMin = 0.25f;
        ps.startLifetimeMax = 0.45f;
        ps.startSpeedMin = 55f;
        ps.startSpeedMax = 80f;
        ps.startSizeMin = 0.05f;
        ps.startSizeMax = 0.09f;
        ps.velocityStretch = 0.035f;
        ps.startColor = new Color(1f, 1f, 1f, 0.32f);
        ps.endColor = new Color(1f, 1f, 1f, 0f);
        ps.simulationSpace = ParticleSpace.World;
        ps.inheritVelocity = 1f;
        ps.material = Materials.Streaks;
        fx.SetActive(false);
        return fx;
    }

    /// <summary>Binds the rear-view button and draws the frame around the rear view.</summary>
    public void WireScreen(DrivingHud hud)
    {
        RearControl.bt = hud.MirrorButton.gameObject;
        hud.MirrorButton.onPressed.AddListener(RearControl.D);
        hud.MirrorButton.onReleased.AddListener(RearControl.U);

        BuildMirrorFrame(hud.Root, Mirror);
    }

    /// <summary>A thin frame around the rear view while it shows: four bars on <paramref name="root"/>, the picture stays clear.</summary>
    public static MirrorFrame BuildMirrorFrame(RectTransform root, Camera mirror)
    {
        Rect r = mirror.rect;
        RectTransform frame = Ui.Object(root, "mirrorframe").Anchors(r.x, r.y, r.x + r.width, r.y + r.height);
        frame.transform.SetAsFirstSibling();
        var edge = new Color(0.05f, 0.06f, 0.09f, 0.95f);
        void Bar(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
        {
            RectTransform bar = Ui.Image(frame, null, edge, name).rectTransform;
            bar.anchorMin = anchorMin;
            bar.anchorMax = anchorMax;
            bar.SetOffsets(offsetMin, offsetMax);
        }
        Bar("top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-5f, 0f), new Vector2(5f, 5f));
        Bar("bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(-5f, -5f), new Vector2(5f, 0f));
        Bar("left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(-5f, 0f), new Vector2(0f, 0f));
        Bar("right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(5f, 0f));
        var follow = root.gameObject.AddComponent<MirrorFrame>();
        follow.mirror = mirror;
        follow.frame = frame.gameObject;
        foreach (Image bar in frame.GetComponentsInChildren<Image>(true)) bar.raycastTarget = false;
        return follow;
    }
}
