using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Cars;
using Pelvane.Engine;
using Pelvane.Vehicle;

namespace Pelvane.Content.Cars;

/// <summary>
/// The car of the model slot: a driving car whose body is the player's model. It is a car of the roster's kind
/// (controller, grip, sounds, smoke, lamps, run checker) with the parts the model loader moves: two front pivots
/// with their wheel visuals, two rear wheels, four tyre spheres, four lamp places, the two body boxes and the
/// point the model is put at. Its own body is not drawn; until a model is on it only its wheels show.
/// </summary>
public static class ModelCar
{
    /// <summary>The driving values of a model that sets none with its markers: a light, modest car.</summary>
    public static readonly CarSpec Base = CarRoster.TestCar with
    {
        Name = "modcar",
        Shape = CarShapes.Kei,
        Maxs = 46f,
        B = 0.06f,
        Str = 0.27f,
        Turbo = false,
    };

    /// <summary>The prepared car for driving scenes (the car placer's model slot).</summary>
    public static Template Template() => new("modcar", Build);

    /// <summary>Builds one model-slot car: the roster's car made ready for a player's model.</summary>
    public static GameObject Build()
    {
        GameObject root = CarTemplate.Build(Base);
        CarShape shape = Base.Shape;
        Transform t = root.transform;
        var car = root.GetComponent<Carmain>()!;

        // The model is the body: the roster's bodies, their plate and the setup that would show them go, and the
        // body's hull gives way to a box the model sizes.
        foreach (string part in new[] { "nomal", "tuned", "plateholder" })
            if (t.Find(part) is { } shown) EngineObject.DestroyImmediate(shown.gameObject);
        foreach (Component setup in root.GetComponents<Vehicle.Setup.TuneSetter>()) EngineObject.DestroyImmediate(setup);
        var tyreGrip = root.GetComponent<MeshCollider>()?.material ?? new PhysicMaterial("tyre", Base.TyreFriction);
        foreach (MeshCollider hull in root.GetComponents<MeshCollider>()) EngineObject.DestroyImmediate(hull);
        foreach (string axle in new[] { "frontaxle", "rearaxle" })
            if (t.Find(axle) is { } bar) EngineObject.DestroyImmediate(bar.gameObject);

        var loader = root.AddComponent<LoadCarModel>();
        loader.rb = root.GetComponent<Rigidbody>();
        loader.loadCenter = new GameObject("loadCenter", t).transform;
        // The driver sees what the model's parts gave the car when it starts.
        loader.Loaded += (_, found) => CarModelReport.Show(found);

        // The roster's pivots: the front ones steer (the controller turns them) and carry the spinning hub the
        // model's wheel goes under; a rear wheel's hub is its pivot and visual in one.
        loader.fl = t.Find("ftl");
        loader.fr = t.Find("ftr");
        loader.flmodel = loader.fl?.Find("tire/hub");
        loader.frmodel = loader.fr?.Find("tire/hub");
        loader.rl = t.Find("rtl/tire/hub");
        loader.rr = t.Find("rtr/tire/hub");
        loader.wheelSphereFL = TyreSphere(t, "wheelFL", loader.fl, shape, tyreGrip);
        loader.wheelSphereFR = TyreSphere(t, "wheelFR", loader.fr, shape, tyreGrip);
        loader.wheelSphereRL = TyreSphere(t, "wheelRL", loader.rl, shape, tyreGrip);
        loader.wheelSphereRR = TyreSphere(t, "wheelRR", loader.rr, shape, tyreGrip);

        // The body box: where the roster's hull was, above the tyres' lowest point so kerbs pass under it.
        CarShape.Station mid = shape.Stations[shape.Stations.Length / 2];
        float z0 = shape.Stations[0].Z, z1 = shape.Stations[^1].Z;
        var volume = new GameObject("volume", t).AddComponent<BoxCollider>();
        volume.center = new Vector3(0f, (0.52f + mid.Shoulder) * 0.5f, (z0 + z1) * 0.5f);
        volume.size = new Vector3(mid.HalfWidth * 2f - 0.04f, mid.Shoulder - 0.52f, z1 - z0 - 0.1f);
        volume.material = tyreGrip;
        loader.carVolume = volume;
        loader.hitCheck = t.Find("hitbox")?.GetComponent<BoxCollider>();

        // Lamps: the head lamps the controller switches, and a brake lamp on each side behind.
        loader.lightFL = car.light1?.transform;
        loader.lightFR = car.light2?.transform;
        if (car.tlight is { } tail)
        {
            foreach (Transform old in tail.transform.children.ToArray()) EngineObject.DestroyImmediate(old.gameObject);
            loader.lightRL = BrakeLamp(tail.transform, "lampRL", -1f, shape);
            loader.lightRR = BrakeLamp(tail.transform, "lampRR", 1f, shape);
        }
        return root;
    }

    /// <summary>
    /// The model slot on the garage's stand: the same loader and parts without physics or controller, so the model
    /// stands still to be looked at. A slot whose model cannot be loaded stays empty and says why in the loader's
    /// <see cref="LoadCarModel.error"/>.
    /// </summary>
    public static GameObject ForGarage(Transform parent)
    {
        CarShape shape = Base.Shape;
        var root = new GameObject("modcar", parent);
        Transform t = root.transform;
        var loader = root.AddComponent<LoadCarModel>();
        loader.garage = true;
        loader.loadCenter = new GameObject("loadCenter", t).transform;
        Mesh wheelMesh = CarMeshFactory.Wheel(shape.WheelRadius, shape.WheelWidth);
        Material[] wheelMaterials = CarLooks.WheelMaterials(shape);
        Transform Wheel(string name, float x, float z, bool pivot)
        {
            var holder = new GameObject(name, t);
            holder.transform.localPosition = new Vector3(x * shape.Track, shape.WheelRadius, z);
            Transform visual = pivot ? new GameObject("wheel", holder.transform).transform : holder.transform;
            visual.localRotation = Quaternion.Euler(0f, x > 0 ? 0f : 180f, 0f);
            visual.gameObject.AddComponent<MeshFilter>().sharedMesh = wheelMesh;
            visual.gameObject.AddComponent<MeshRenderer>().materials = wheelMaterials;
            return holder.transform;
        }
        loader.fl = Wheel("ftl", -1f, shape.FrontAxle, pivot: true);
        loader.fr = Wheel("ftr", 1f, shape.FrontAxle, pivot: true);
        loader.flmodel = loader.fl.Find("wheel");
        loader.frmodel = loader.fr.Find("wheel");
        loader.rl = Wheel("rtl", -1f, shape.RearAxle, pivot: false);
        loader.rr = Wheel("rtr", 1f, shape.RearAxle, pivot: false);
        foreach (var (name, x, z) in new[] { ("lightFL", -1f, 1f), ("lightFR", 1f, 1f), ("lightRL", -1f, -1f), ("lightRR", 1f, -1f) })
        {
            var lamp = new GameObject(name, t).transform;
            lamp.localPosition = new Vector3(x * shape.Track, shape.LampHeight, z * shape.Stations[^1].Z);
            switch (name)
            {
                case "lightFL": loader.lightFL = lamp; break;
                case "lightFR": loader.lightFR = lamp; break;
                case "lightRL": loader.lightRL = lamp; break;
                default: loader.lightRR = lamp; break;
            }
        }
        return root;
    }

    private static SphereCollider TyreSphere(Transform car, string name, Transform? wheel, CarShape shape, PhysicMaterial grip)
    {
        var go = new GameObject(name, car);
        go.transform.position = wheel?.position ?? car.position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = shape.WheelRadius;
        sphere.material = grip;
        return sphere;
    }

    private static Transform BrakeLamp(Transform tail, string name, float side, CarShape shape)
    {
        var lamp = new GameObject(name, tail).AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new Color(1f, 0.12f, 0.08f);
        lamp.range = 4f;
        lamp.intensity = 1.1f;
        lamp.transform.localPosition = new Vector3(side * shape.Track, 0.6f, shape.Stations[0].Z - 0.3f);
        return lamp.transform;
    }
}
