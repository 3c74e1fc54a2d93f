using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Cars;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// The looks every car shares, driven or shown: the materials of its body (paint, glass, trim, tail lamps) and of
/// its wheels (tyre, rim), and its head lamps.
/// </summary>
public static class CarLooks
{
    public static Material[] BodyMaterials(CarShape shape)
    {
        var paint = new Material { name = "paint", color = shape.Paint };
        paint.SetFloat("_Glossiness", 0.75f);
        var glass = new Material { name = "glass", color = new Color(0.08f, 0.1f, 0.13f) };
        glass.SetFloat("_Glossiness", 0.95f);
        var trim = new Material { name = "trim", color = new Color(0.06f, 0.06f, 0.07f) };
        trim.SetFloat("_Glossiness", 0.3f);
        var tail = Materials.Glow(new Color(0.45f, 0.04f, 0.03f), new Color(0.5f, 0.03f, 0.02f));
        return new[] { paint, glass, trim, tail };
    }

    public static Material[] WheelMaterials(CarShape shape)
    {
        var tyre = new Material { name = "tyre", color = new Color(0.07f, 0.07f, 0.075f) };
        tyre.SetFloat("_Glossiness", 0.1f);
        var rim = new Material { name = "rim", color = shape.RimColor };
        rim.SetFloat("_Glossiness", 0.85f);
        return new[] { tyre, rim };
    }

    /// <summary>The head lamps' glow, one material for every lamp of a car.</summary>
    public static Material HeadLampGlow() => Materials.Glow(new Color(1f, 1f, 0.95f), new Color(3.2f, 3.1f, 2.7f));

    /// <summary>A head lamp on the car's nose, <paramref name="side"/> -1 left or 1 right: a glow on its housing and a
    /// spot that lights the road ahead.</summary>
    public static GameObject HeadLamp(Transform car, CarShape shape, string name, float side, Material glowMaterial)
    {
        CarShape.Station front = shape.Stations[^1];
        var lamp = new GameObject(name, car);
        lamp.transform.localPosition = new Vector3(side * (front.HalfWidth - shape.LampInset - 0.1f), shape.LampHeight, front.Z - 0.02f);
        var glow = new GameObject("glow", lamp.transform);
        glow.AddComponent<MeshFilter>().sharedMesh = CarMeshFactory.LampGlow();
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
}
