using Pelvane.Engine;
using Pelvane.Scenes.Parts;
using Pelvane.Vehicle;

namespace Pelvane.Multiplayer;

/// <summary>
/// The cameras the owner's car brings into a room: the chase rig (the road's rig with its two placement points,
/// the rear view and the orbit camera on the main camera, switched off until the orbit view) and the speed-effect
/// camera the car puts on the main camera.
/// </summary>
public static class RoomCameras
{
    public static Template Rig { get; } = new("camera", BuildRig);

    public static Template EffectCamera { get; } = new("efcamera", () => DrivingRig.BuildEffectCamera(null));

    public static GameObject BuildRig()
    {
        DrivingRig rig = DrivingRig.Build(null);
        GameObject root = rig.Follow.gameObject;
        // The car brings its own effect camera.
        EngineObject.DestroyImmediate(rig.EffectCamera);
        var points = root.AddComponent<CameraPManager>();
        points.pos1 = rig.Point1;
        points.pos2 = rig.Point2;
        points.maincam = rig.Main.transform;
        points.rearCamera = rig.RearControl.gameObject;
        var orbit = rig.Main.gameObject.AddComponent<FollowingCamera>();
        orbit.enabled = false;
        return root;
    }
}
