using Pelvane.Assets;
using Pelvane.Assets.Cars;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>The materials of a car's body (paint, glass, trim, tail lamps) and of its wheels (tyre, rim).</summary>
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
}
