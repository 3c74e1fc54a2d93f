using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Cars;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// The looks every car shares, driven or shown: the materials of its body (paint, glass, trim, tail lamps) and of
/// its wheels (tyre, rim design), its head lamps and, on the police car, the light bar's two lamps.
/// </summary>
public static partial class CarLooks
{
    /// <summary>The glow of the painted parts while the head lights are on: just enough to read the car at night.</summary>
    public static readonly Color PaintGlow = new(0.035f, 0.035f, 0.04f);

    /// <summary>Paint (sub-mesh 0, the painted part, with its glow in "_EmissionColor"), glass, trim, tail lamps,
    /// lamp lenses.</summary>
    public static Material[] BodyMaterials(CarShape shape)
    {
        var paint = new Material { name = "paint", color = shape.Paint };
        paint.SetFloat("_Glossiness", 0.75f);
        paint.SetColor("_EmissionColor", PaintGlow);
        var glass = new Material { name = "glass", color = new Color(0.08f, 0.1f, 0.13f) };
        glass.SetFloat("_Glossiness", 0.95f);
        var trim = new Material { name = "trim", color = new Color(0.06f, 0.06f, 0.07f) };
        trim.SetFloat("_Glossiness", 0.3f);
        var tail = Materials.Glow(new Color(0.45f, 0.04f, 0.03f), new Color(0.5f, 0.03f, 0.02f));
        var lens = new Material { name = "lens", color = new Color(0.82f, 0.85f, 0.88f) };
        lens.SetFloat("_Glossiness", 0.95f);
        return new[] { paint, glass, trim, tail, lens };
    }

    /// <summary>The wheel's materials as built: the tyre and the factory rim design.</summary>
    public static Material[] WheelMaterials(CarShape shape) => new[] { Tyre(), WheelDesigns(shape)[0] };

    public static Material Tyre()
    {
        var tyre = new Material { name = "tyre", color = new Color(0.07f, 0.07f, 0.075f) };
        tyre.SetFloat("_Glossiness", 0.1f);
        return tyre;
    }

    /// <summary>The head lamps' glow, one material for every lamp of a car.</summary>
    public static Material HeadLampGlow() => Materials.Glow(new Color(1f, 1f, 0.95f), new Color(3.2f, 3.1f, 2.7f));

    /// <summary>Where a head lamp's glow sits, <paramref name="side"/> -1 left or 1 right: on the nose, or on the
    /// front of a pop-up lamp's pod.</summary>
    public static Vector3 HeadLampPosition(CarShape shape, float side)
    {
        CarShape.Station front = shape.Front;
        float y = shape.PopUpLamps ? CarMeshFactory.PopUpLampHeight(shape) : shape.LampHeight;
        float z = front.Z - shape.LampSetBack - (shape.PopUpLamps ? 0.015f : 0.02f);
        return new Vector3(side * (front.HalfWidth - shape.LampInset - 0.1f), y, z);
    }

    /// <summary>A head lamp on the car's nose, <paramref name="side"/> -1 left or 1 right: a glow on its housing and a
    /// spot that lights the road ahead.</summary>
    public static GameObject HeadLamp(Transform car, CarShape shape, string name, float side, Material glowMaterial)
    {
        var lamp = new GameObject(name, car);
        lamp.transform.localPosition = HeadLampPosition(shape, side);
        var glow = new GameObject("glow", lamp.transform);
        glow.AddComponent<MeshFilter>().sharedMesh = CarMeshFactory.LampGlow(shape);
        glow.AddComponent<MeshRenderer>().sharedMaterial = glowMaterial;
        var spot = new GameObject("beam", lamp.transform);
        spot.transform.localRotation = Quaternion.Euler(7f, side * 4f, 0f);
        var l = spot.AddComponent<Light>();
        l.type = LightType.Spot;
        l.color = new Color(1f, 0.95f, 0.84f);
        l.range = 48f;
        l.spotAngle = 58f;
        l.intensity = 2.6f;
        return lamp;
    }

    /// <summary>
    /// The light bar's lamps of a police car, under <paramref name="car"/>: "policebar" holds the two unlit lenses,
    /// and the two lit lamps "police-r" (red, left) and "police-l" (blue, right) sit over them, each a glow and a
    /// short-range light; the car's flasher shows one at a time. A car without a light bar gets them all the same,
    /// over its roof.
    /// </summary>
    public static (GameObject red, GameObject blue) PoliceLamps(Transform car, CarShape shape)
    {
        Mesh lens = CarMeshFactory.LightBarLens();
        var bar = new GameObject("policebar", car);
        foreach (var (side, tint) in new[] { (-1f, new Color(0.35f, 0.04f, 0.04f)), (1f, new Color(0.04f, 0.08f, 0.35f)) })
        {
            var unlit = new GameObject(side < 0f ? "lens-r" : "lens-l", bar.transform);
            unlit.transform.localPosition = CarMeshFactory.LightBarLamp(shape, side);
            unlit.AddComponent<MeshFilter>().sharedMesh = lens;
            Material m = Materials.Solid(tint, 0.9f);
            unlit.AddComponent<MeshRenderer>().sharedMaterial = m;
        }
        GameObject Lamp(string name, float side, Color glow, Color emission)
        {
            var lamp = new GameObject(name, car);
            lamp.transform.localPosition = CarMeshFactory.LightBarLamp(shape, side);
            lamp.transform.localScale = new Vector3(1.03f, 1.08f, 1.06f);
            lamp.AddComponent<MeshFilter>().sharedMesh = lens;
            lamp.AddComponent<MeshRenderer>().sharedMaterial = Materials.Glow(glow, emission);
            var light = new GameObject("flash", lamp.transform).AddComponent<Light>();
            light.type = LightType.Point;
            light.color = glow;
            light.range = 9f;
            light.intensity = 2.2f;
            light.transform.localPosition = new Vector3(0f, 0.15f, 0f);
            return lamp;
        }
        GameObject red = Lamp("police-r", -1f, new Color(1f, 0.1f, 0.08f), new Color(5f, 0.3f, 0.2f));
        GameObject blue = Lamp("police-l", 1f, new Color(0.15f, 0.3f, 1f), new Color(0.3f, 0.8f, 5f));
        return (red, blue);
    }
}
