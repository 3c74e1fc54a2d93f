using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Cars;
using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>Who a car's looks are for: they decide what its setup reads from the store.</summary>
public enum LookUse
{
    /// <summary>The player's car on the road: the stored choices of the chosen car are applied at start.</summary>
    Player,

    /// <summary>The computer's car: its factory look, whatever the player chose for theirs.</summary>
    Opponent,

    /// <summary>
    /// A car of the two-player race: driven by a player, in its factory look, since either player may take any car
    /// and the stored records under "dcar" are one car's.
    /// </summary>
    Shared,

    /// <summary>The garage stand: the garage drives the setup.</summary>
    Garage,

    /// <summary>A picture in the menus: the builder applies what it is told.</summary>
    Showcase,

    /// <summary>
    /// A car in an online room, on every client: built in its factory look, with no wheel spinners of its own; the
    /// room's setup and paint components put the owner's look on it for everyone.
    /// </summary>
    Online,
}

/// <summary>
/// Dresses a car object from its roster entry: the normal body and the tuned one (hidden), four wheels on
/// steering pivots with a node each that camber and track width move and a spinning hub inside, the number plate
/// holder at the rear, the police roof lamps, and the setup (<see cref="TuneSetter"/>) that ties them together.
/// The same parts serve the road, the garage stand and the menus' pictures.
/// </summary>
public static class CarLookBuilder
{
    public sealed class Parts
    {
        public required TuneSetter Tune { get; init; }

        /// <summary>The steering pivots by name: "ftr", "ftl", "rtr", "rtl".</summary>
        public required GameObject[] Pivots { get; init; }

        /// <summary>The spinning hubs, one per wheel in the setup's order; a driving car hands them its controller.</summary>
        public required Tirerot[] Spinners { get; init; }

        /// <summary>The hub of each wheel in the setup's order, and its spin factor (degrees per metre).</summary>
        public required GameObject[] Hubs { get; init; }
        public required float[] HubSpin { get; init; }

        public required GameObject PlateHolder { get; init; }
        public required LicensePlate Plate { get; init; }
        public PoliceLight? Police { get; init; }
    }

    /// <summary>The wheels in the setup's order: 0 and 2 on +x, 1 and 3 on -x.</summary>
    private static readonly (string pivot, float side, bool front)[] WheelOrder =
    {
        ("ftr", 1f, true), ("ftl", -1f, true), ("rtr", 1f, false), ("rtl", -1f, false),
    };

    public static Parts Dress(GameObject root, CarSpec car, LookUse use)
    {
        CarShape shape = car.Shape;
        var tune = root.AddComponent<TuneSetter>();
        tune.garage = use is LookUse.Garage or LookUse.Showcase;
        tune.factoryLook = use is LookUse.Opponent or LookUse.Shared or LookUse.Online;
        var painted = new List<ChangeColor>();

        CarShape? tunedShape = car.TunedShape;
        bool skinned = car.Skinmesh;
        tune.nomal = Body(root.transform, "nomal", shape, skinned, use, painted);
        if (tunedShape is not null)
        {
            tune.tuned = Body(root.transform, "tuned", tunedShape, skinned, use, painted);
            tune.tuned.SetActive(false);
        }
        tune.bodytune = tunedShape is not null;
        tune.pmaxs = car.Pmaxs;
        tune.pslip = car.Pslip;
        tune.pstr = car.Pstr;
        tune.turbo = car.TunedTurbo;
        tune.skinmesh = skinned;
        tune.changecolor = painted.ToArray();

        Material[] designs = CarLooks.WheelDesigns(shape);
        tune.material = designs;
        Mesh wheelMesh = CarMeshFactory.Wheel(shape.WheelRadius, shape.WheelWidth);
        var pivots = new GameObject[4];
        var wheels = new GameObject?[4];
        var spinners = new List<Tirerot>();
        var hubs = new GameObject[4];
        var hubSpin = new float[4];
        float spinRate = 180f / (MathF.PI * shape.WheelRadius);
        for (int i = 0; i < 4; i++)
        {
            var (name, side, front) = WheelOrder[i];
            var pivot = new GameObject(name, root.transform);
            pivot.transform.localPosition = new Vector3(side * shape.Track, shape.WheelRadius, front ? shape.FrontAxle : shape.RearAxle);
            // The tyre node faces its axle along local z (turned ±90°): camber tilts it, track width slides it.
            var tire = new GameObject("tire", pivot.transform);
            tire.transform.localEulerAngles = new Vector3(0f, side > 0f ? 90f : -90f, 0f);
            var hub = new GameObject("hub", tire.transform);
            var mesh = new GameObject("wheel", hub.transform);
            mesh.transform.localRotation = Quaternion.Euler(0f, -90f, 0f);
            mesh.AddComponent<MeshFilter>().sharedMesh = wheelMesh;
            Material[] wm = CarLooks.WheelMaterials(shape);
            if (designs.Length > 0) wm[1] = designs[0];
            mesh.AddComponent<MeshRenderer>().materials = wm;
            if (use is LookUse.Player or LookUse.Opponent or LookUse.Shared)
            {
                var spin = hub.AddComponent<Tirerot>();
                spin.p = side * spinRate;
                spinners.Add(spin);
            }
            pivots[i] = pivot;
            wheels[i] = tire;
            hubs[i] = hub;
            hubSpin[i] = side * spinRate;
        }
        tune.wheel = wheels;
        tune.nombasePos = tune.nomal.transform.localPosition;
        if (tune.tuned is not null) tune.tunbasePos = tune.tuned.transform.localPosition;
        tune.wheelpos = wheels.Select(w => w!.transform.localPosition).ToArray();

        (GameObject holder, LicensePlate plate) = Plate(root.transform, car, use, tune);
        PoliceLight? police = null;
        if (car.Police)
        {
            // On the body, so the lamps ride with it; the flasher sits on the car.
            (GameObject red, GameObject blue) = CarLooks.PoliceLamps(tune.nomal.transform, shape);
            red.SetActive(false);
            blue.SetActive(false);
            police = root.AddComponent<PoliceLight>();
            police.r = red;
            police.l = blue;
        }
        return new Parts { Tune = tune, Pivots = pivots, Spinners = spinners.ToArray(), Hubs = hubs, HubSpin = hubSpin, PlateHolder = holder, Plate = plate, Police = police };
    }

    private static GameObject Body(Transform parent, string name, CarShape shape, bool skinned, LookUse use, List<ChangeColor> painted)
    {
        var body = new GameObject(name, parent);
        Material[] mats = CarLooks.BodyMaterials(shape);
        Renderer r;
        if (skinned)
        {
            var smr = body.AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = CarMeshFactory.SkinnedBody(shape);
            r = smr;
        }
        else
        {
            body.AddComponent<MeshFilter>().sharedMesh = CarMeshFactory.Body(shape);
            r = body.AddComponent<MeshRenderer>();
        }
        r.materials = mats;
        var paint = body.AddComponent<ChangeColor>();
        paint.rd = r;
        paint.paintIndex = CarMeshFactory.PaintSub;
        paint.normalcolor = shape.Paint;
        paint.garage = use is LookUse.Garage or LookUse.Showcase;
        paint.factoryLook = use is LookUse.Opponent or LookUse.Shared or LookUse.Online;
        painted.Add(paint);
        return body;
    }

    /// <summary>The rear plate holder (a dark backing) and the plate on it, 0.33 × 0.165 m as a real one.</summary>
    private static (GameObject holder, LicensePlate plate) Plate(Transform parent, CarSpec car, LookUse use, TuneSetter tune)
    {
        CarPlate place = car.Plate;
        Vector3 at = place.Centre, tunedAt = car.TunedPlate.Centre;
        var size = new Vector2(place.Width, place.Height);
        var holder = new GameObject("plateholder", parent);
        holder.transform.localPosition = at;
        var mount = holder.AddComponent<PlateMount>();
        mount.ts = tune;
        mount.normalPlace = at;
        mount.tunedPlace = tunedAt;
        var backing = new GameObject("backing", holder.transform);
        backing.transform.localPosition = new Vector3(0f, 0f, 0.006f);
        backing.transform.localScale = new Vector3(size.X + 0.03f, size.Y + 0.03f, 0.01f);
        backing.AddComponent<MeshFilter>().sharedMesh = Primitives.CubeMesh();
        backing.AddComponent<MeshRenderer>().sharedMaterial = Materials.Solid(new Color(0.05f, 0.05f, 0.06f), 0.3f);
        var plateObject = new GameObject("license", holder.transform);
        plateObject.transform.localScale = new Vector3(size.X, size.Y, 1f);
        plateObject.AddComponent<MeshFilter>().sharedMesh = Primitives.QuadMesh();
        var renderer = plateObject.AddComponent<MeshRenderer>();
        renderer.castShadows = false;
        var plate = plateObject.AddComponent<LicensePlate>();
        plate.garage = use is LookUse.Garage or LookUse.Showcase;
        plate.factoryLook = use is LookUse.Opponent or LookUse.Shared or LookUse.Online;
        var face = plateObject.AddComponent<PlateFace>();
        face.rd = renderer;
        int n = Math.Max(0, car.Number);
        PlateText Text(string name, string built)
        {
            var t = new GameObject(name, plateObject.transform).AddComponent<PlateText>();
            t.text = built;
            return t;
        }
        plate.num = face.num = Text("num", $"{n + 1:00}-{(n * 37 + 11) % 100:00}");
        plate.hira = face.hira = Text("hira", BuiltKana[n % BuiltKana.Length]);
        plate.subNum = face.subNum = Text("subNum", (300 + n * 10).ToString());
        // A car without a plate of its own shows no holder until the garage fits one; the computer's cars carry theirs.
        if (use == LookUse.Showcase) holder.SetActive(false);
        return (holder, plate);
    }

    private static readonly string[] BuiltKana = { "あ", "さ", "た", "な", "は", "ま", "や", "ら", "わ", "か" };
}
