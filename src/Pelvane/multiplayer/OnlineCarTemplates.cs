using Pelvane.Engine;
using Pelvane.Platform.Realtime;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Multiplayer;

/// <summary>
/// The networked cars of the rooms, "car 0" .. "car 19": each roster car built as on the road, with the room's
/// controller, setup, paint and wheel spin in place of the road's, its wings, and the room's identity, transform
/// stream and player record with the name tag.
/// </summary>
public static class OnlineCarTemplates
{
    public const string Prefix = "car ";

    public static string NameOf(int carNumber) => Prefix + carNumber;

    /// <summary>Makes every roster car loadable by the room (once per process is enough; again changes nothing).</summary>
    public static void Register()
    {
        foreach (CarSpec car in CarRoster.Cars)
            NetworkTemplates.Register(NameOf(car.Number), () => Build(car));
    }

    public static GameObject Build(CarSpec model)
    {
        CarTemplate.Body body = CarTemplate.BuildBody(model, LookUse.Online, speedGlow: false);
        GameObject root = body.Root;
        CarLookBuilder.Parts looks = body.Looks;

        // The room's identity first, so every component below finds it awake.
        root.AddComponent<NetworkView>();
        root.AddComponent<NetworkTransformView>();

        var car = root.AddComponent<CarmainOnline>();
        car.maxs = model.Maxs;
        car.b = model.B;
        car.str = model.Str;
        car.slip = model.Slip;
        car.turbo = model.Turbo;
        car.h = 1;
        car.ur = body.GroundRay;
        car.ftl = body.FrontLeft;
        car.ftr = body.FrontRight;
        car.tlight = body.BrakeLamp;
        car.light1 = body.HeadLamp1;
        car.light2 = body.HeadLamp2;
        car.kemuri1 = body.Smoke[0];
        car.kemuri2 = body.Smoke[1];
        car.kemuri3 = body.Smoke[2];
        car.kemuri4 = body.Smoke[3];
        car.efcamera = RoomCameras.EffectCamera;
        car.androidPanel = RoomPanel.Template;
        car.camera = RoomCameras.Rig;
        car.wings = WingSet.Template(model.Shape);

        var grip = root.AddComponent<TyreGrip>();
        grip.car = car;
        grip.grip = model.Grip;

        var tune = root.AddComponent<TuneSetterOnline>();
        tune.cm = car;
        var painted = new List<ChangeColorOnline>();
        foreach (ChangeColor part in looks.Tune.changecolor)
        {
            var online = part.gameObject.AddComponent<ChangeColorOnline>();
            online.rd = part.rd;
            online.paintIndex = part.paintIndex;
            painted.Add(online);
        }
        tune.changecolor = painted.ToArray();

        for (int i = 0; i < looks.Hubs.Length; i++)
        {
            var spin = looks.Hubs[i].AddComponent<TirerotOnline>();
            spin.cm = car;
            spin.p = looks.HubSpin[i];
        }

        // The player record with its name tag (the default tag).
        root.AddComponent<PlayerManager>();
        return root;
    }
}
