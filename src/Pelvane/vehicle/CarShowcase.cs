using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Cars;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// A car to look at, not to drive: its body, wheels and lamps with no physics, controller or sound, for the menus'
/// backdrops and pictures. With its lamps lit the head lamps glow and light the road ahead.
/// </summary>
public static class CarShowcase
{
    public static GameObject Build(CarSpec model, bool lampsLit, Transform? parent = null)
    {
        CarShape shape = model.Shape;
        var root = new GameObject(model.Name + "-show", parent);
        var body = new GameObject("body", root.transform);
        body.AddComponent<MeshFilter>().sharedMesh = CarMeshFactory.Body(shape);
        body.AddComponent<MeshRenderer>().materials = CarLooks.BodyMaterials(shape);

        Mesh wheelMesh = CarMeshFactory.Wheel(shape.WheelRadius, shape.WheelWidth);
        Material[] wheelMaterials = CarLooks.WheelMaterials(shape);
        foreach (var (x, z) in new[] { (-1f, shape.FrontAxle), (1f, shape.FrontAxle), (-1f, shape.RearAxle), (1f, shape.RearAxle) })
        {
            var wheel = new GameObject("wheel", root.transform);
            wheel.transform.SetLocalPositionAndRotation(new Vector3(x * shape.Track, shape.WheelRadius, z), Quaternion.Euler(0f, x > 0 ? 0f : 180f, 0f));
            wheel.AddComponent<MeshFilter>().sharedMesh = wheelMesh;
            wheel.AddComponent<MeshRenderer>().materials = wheelMaterials;
        }
        if (!lampsLit) return root;

        Material glowMaterial = CarLooks.HeadLampGlow();
        foreach (float side in new[] { -1f, 1f }) CarLooks.HeadLamp(root.transform, shape, "lamp", side, glowMaterial);
        var tail = new GameObject("tail", root.transform);
        tail.AddComponent<MeshFilter>().sharedMesh = CarMeshFactory.BrakeGlow(shape);
        tail.AddComponent<MeshRenderer>().sharedMaterial = Materials.Glow(new Color(0.7f, 0.08f, 0.06f), new Color(1.6f, 0.12f, 0.06f));
        return root;
    }
}
