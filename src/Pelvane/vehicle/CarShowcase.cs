using Pelvane.Assets;
using Pelvane.Assets.Cars;
using Pelvane.Engine;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Vehicle;

/// <summary>
/// A car to look at, not to drive: its bodies, wheels, plate and lamps with no physics, controller or sound, for
/// the menus' backdrops, pictures and the garage stand. With its lamps lit the head lamps glow and light the road
/// ahead.
/// </summary>
public static class CarShowcase
{
    /// <summary>
    /// A menu picture of <paramref name="model"/>. With <paramref name="storedLookOf"/> set to a car number it
    /// shows that car's stored look (body, wheels, paint, ride height, camber, width and plate); otherwise its
    /// factory look.
    /// </summary>
    public static GameObject Build(CarSpec model, bool lampsLit, Transform? parent = null, int? storedLookOf = null)
    {
        GameObject root = Dressed(model, LookUse.Showcase, lampsLit, parent, "-show");
        if (storedLookOf is int n)
        {
            StoredLook.Apply(root.GetComponent<TuneSetter>()!, n);
            root.GetComponentInChildren<LicensePlate>(true)?.GarageDisplay(n);
        }
        return root;
    }

    /// <summary>
    /// The car for the garage stand: bodies, wheels and the plate holder with its <see cref="LicensePlate"/>, the
    /// setup and painted parts marked for the garage (it drives them), its lamps lit; no physics.
    /// </summary>
    public static GameObject ForGarage(CarSpec car, Transform parent) => Dressed(car, LookUse.Garage, lampsLit: true, parent, "-stand");

    private static GameObject Dressed(CarSpec model, LookUse use, bool lampsLit, Transform? parent, string suffix)
    {
        CarShape shape = model.Shape;
        var root = new GameObject(model.Name + suffix, parent);
        CarLookBuilder.Parts looks = CarLookBuilder.Dress(root, model, use);
        if (!lampsLit) return root;

        Material glowMaterial = CarLooks.HeadLampGlow();
        GameObject lamp = CarLooks.HeadLamp(root.transform, shape, "lamp", -1f, glowMaterial);
        CarLooks.HeadLamp(root.transform, shape, "lamp", 1f, glowMaterial);
        if (looks.Police is { } police) police.flight = lamp;
        var tail = new GameObject("tail", root.transform);
        tail.AddComponent<MeshFilter>().sharedMesh = CarMeshFactory.BrakeGlow(shape);
        tail.AddComponent<MeshRenderer>().sharedMaterial = Materials.Glow(new Color(0.7f, 0.08f, 0.06f), new Color(1.6f, 0.12f, 0.06f));
        return root;
    }
}
