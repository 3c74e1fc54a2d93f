using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Cars;
using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>
/// The pair of wings a car can wear: two white feathered wings behind the roof, folded away (scale 0) until
/// <see cref="AngelWing.GetWing"/> opens them, and a sparkle that starts as they spread.
/// </summary>
public static class WingSet
{
    public static AngelWing Build(Transform car, CarShape shape)
    {
        AngelWing wing = BuildLoose(shape);
        wing.transform.SetParent(car, false);
        return wing;
    }

    /// <summary>The pair as a template: cloned as a child of a car, it sits behind that car's roof.</summary>
    public static Template Template(CarShape shape) => new("wings", () => BuildLoose(shape).gameObject);

    private static AngelWing BuildLoose(CarShape shape)
    {
        var (roofZ, roof) = CarMeshFactory.RoofTop(shape);
        var root = new GameObject("wings");
        root.transform.localPosition = new Vector3(0f, roof + 0.05f, roofZ - 0.35f);
        Mesh feather = WingMesh();
        var material = Materials.Glow(new Color(0.95f, 0.95f, 1f), new Color(0.35f, 0.35f, 0.45f));
        material.doubleSided = true;
        GameObject Wing(string name, float side)
        {
            var w = new GameObject(name, root.transform);
            w.transform.localPosition = new Vector3(side * 0.12f, 0f, 0f);
            var shapeObject = new GameObject("feathers", w.transform);
            shapeObject.transform.localScale = new Vector3(side, 1f, 1f);
            shapeObject.AddComponent<MeshFilter>().sharedMesh = feather;
            shapeObject.AddComponent<MeshRenderer>().sharedMaterial = material;
            return w;
        }
        var wing = root.AddComponent<AngelWing>();
        wing.right = Wing("right", 1f);
        wing.left = Wing("left", -1f);

        var sparkle = new GameObject("sparkle", root.transform).AddComponent<ParticleSystem>();
        sparkle.playOnAwake = false;
        sparkle.loop = false;
        sparkle.duration = 0.6f;
        sparkle.rateOverTime = 60f;
        sparkle.maxParticles = 80;
        sparkle.startLifetimeMin = 0.5f;
        sparkle.startLifetimeMax = 1.1f;
        sparkle.startSpeedMin = 0.4f;
        sparkle.startSpeedMax = 1.4f;
        sparkle.startSizeMin = 0.05f;
        sparkle.startSizeMax = 0.12f;
        sparkle.startColor = new Color(1f, 1f, 0.9f, 0.9f);
        sparkle.endColor = new Color(1f, 0.95f, 0.7f, 0f);
        sparkle.shape = ParticleShape.Sphere;
        sparkle.shapeRadius = 0.6f;
        sparkle.material = Materials.Streaks;
        wing.particle = sparkle;
        return wing;
    }

    /// <summary>One wing reaching out along +x: three feathered tiers, longest at the top.</summary>
    private static Mesh WingMesh()
    {
        var b = new MeshBuilder();
        for (int tier = 0; tier < 3; tier++)
        {
            float y = 0.1f + tier * 0.12f, reach = 0.55f + tier * 0.25f;
            for (int f = 0; f < 4; f++)
            {
                float x0 = reach * f / 4f, x1 = reach * (f + 1) / 4f;
                float drop = 0.18f + 0.05f * f;
                b.AddTriangle(new Vector3(x0, y, 0f), new Vector3(x1, y + 0.04f, -0.02f), new Vector3((x0 + x1) * 0.5f, y - drop, -0.05f));
            }
        }
        return b.Build("wing");
    }
}
