using System.Numerics;
using Pelvane.Assets;
using Pelvane.Content.Cars;
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Scenes.Garage;

/// <summary>
/// The garage's showroom: a polished dark floor, a back wall with lit strips, the round stand,
/// a warm key light with shadows and cool fill lamps, and the camera looking at the car a little from above. Every
/// car of the roster stands on the stand, one shown at a time, with the model slot's car beside them.
/// </summary>
public static class GarageShowroom
{
    /// <summary>How a car first stands: its front three-quarters to the camera.</summary>
    public const float StartAngle = 145f;

    public static void Build(Menus.Garage g)
    {
        Light();
        var room = new GameObject("showroom");
        Floor(room.transform);
        BackWall(room.transform);

        var stand = new GameObject("stand", room.transform);
        var disc = new GameObject("disc", stand.transform);
        disc.AddComponent<MeshFilter>().sharedMesh = Primitives.CylinderMesh(64, 3.1f, 0.12f);
        // The floor, the stand and the wall only take the car's shadow: casting their own onto themselves streaks them.
        var discRenderer = disc.AddComponent<MeshRenderer>();
        discRenderer.sharedMaterial = Materials.Solid(new Color(0.13f, 0.14f, 0.17f), 0.7f);
        discRenderer.castShadows = false;
        // Lifted a centimetre off the floor: a bottom face on the floor plane fights it for depth in stripes.
        disc.transform.localPosition = new Vector3(0f, 0.07f, 0f);
        var cars = new GameObject("cars", stand.transform);
        cars.transform.localPosition = new Vector3(0f, 0.13f, 0f);
        for (int n = 0; n < CarRoster.Cars.Length; n++)
        {
            CarSpec model = CarRoster.Cars[n];
            GameObject shown = CarShowcase.ForGarage(model, cars.transform);
            shown.name = "car" + n;
            shown.transform.localRotation = Quaternion.Euler(0f, StartAngle, 0f);
            shown.SetActive(false);
            g.car.Add(shown);
            g.carNames.Add(DisplayName(model.Name));
        }
        GameObject modcar = ModelCar.ForGarage(cars.transform);
        modcar.transform.localRotation = Quaternion.Euler(0f, StartAngle, 0f);
        modcar.SetActive(false);
        g.modcar = modcar;
        g.loadcar = modcar.GetComponentInChildren<LoadCarModel>(true);
        g.polisheffect = PolishSparkle(stand.transform);
    }

    /// <summary>"kei-truck" as "KEI TRUCK".</summary>
    public static string DisplayName(string name) => name.Replace('-', ' ').Replace('_', ' ').ToUpperInvariant();

    private static void Light()
    {
        var keyObject = new GameObject("key light");
        keyObject.transform.rotation = Quaternion.Euler(48f, 150f, 0f);
        var key = keyObject.AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.93f, 0.84f);
        key.intensity = 1.1f;
        key.shadows = true;
        RenderSettings.sun = key;
        RenderSettings.ambientLight = new Color(0.42f, 0.46f, 0.56f);
        RenderSettings.ambientGroundColor = new Color(0.18f, 0.16f, 0.15f);
        RenderSettings.ambientIntensity = 0.85f;
        RenderSettings.fog = false;
        RenderSettings.exposure = 1.05f;
        foreach (var (at, colour, intensity) in new[]
        {
            (new Vector3(4f, 3.2f, -3.5f), new Color(1f, 0.95f, 0.88f), 1.3f),
            (new Vector3(-4.5f, 2.8f, -2f), new Color(0.7f, 0.82f, 1f), 1.1f),
            (new Vector3(0f, 3.5f, 5.5f), new Color(1f, 0.8f, 0.6f), 0.8f),
        })
        {
            var lamp = new GameObject("lamp").AddComponent<Light>();
            lamp.type = LightType.Point;
            lamp.range = 14f;
            lamp.intensity = intensity;
            lamp.color = colour;
            lamp.transform.position = at;
        }
    }

    private static void Floor(Transform room)
    {
        var floor = new GameObject("floor", room);
        floor.AddComponent<MeshFilter>().sharedMesh = Primitives.PlaneMesh(60f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.sharedMaterial = Materials.Solid(new Color(0.1f, 0.11f, 0.13f), 0.85f);
        floorRenderer.castShadows = false;
    }

    private static void BackWall(Transform room)
    {
        Material wall = Materials.Solid(new Color(0.2f, 0.22f, 0.27f), 0.3f);
        Material strip = Materials.Glow(new Color(0.9f, 0.95f, 1f), new Color(1.6f, 1.7f, 1.9f));
        for (int i = -4; i <= 4; i++)
        {
            // A gentle curve of tall panels behind the stand, each with a lit strip at its foot and top.
            float angle = i * 14f;
            Quaternion turn = Quaternion.Euler(0f, angle, 0f);
            Vector3 at = Vector3.Transform(new Vector3(0f, 0f, 11f), turn);
            var panel = new GameObject("wall", room);
            panel.transform.SetPositionAndRotation(at + new Vector3(0f, 3f, 0f), turn);
            panel.transform.localScale = new Vector3(2.65f, 6f, 0.3f);
            panel.AddComponent<MeshFilter>().sharedMesh = Primitives.CubeMesh();
            var panelRenderer = panel.AddComponent<MeshRenderer>();
            panelRenderer.sharedMaterial = wall;
            panelRenderer.castShadows = false;
            foreach (float y in new[] { 0.25f, 5.2f })
            {
                var light = new GameObject("strip", room);
                light.transform.SetPositionAndRotation(at + new Vector3(0f, y, 0f) - Vector3.Transform(new Vector3(0f, 0f, 0.2f), turn), turn);
                light.transform.localScale = new Vector3(2.4f, 0.06f, 0.05f);
                light.AddComponent<MeshFilter>().sharedMesh = Primitives.CubeMesh();
                light.AddComponent<MeshRenderer>().sharedMaterial = strip;
            }
        }
    }

    /// <summary>Sparkles that rise round the car when it is polished.</summary>
    private static ParticleSystem PolishSparkle(Transform stand)
    {
        var holder = new GameObject("polisheffect", stand);
        holder.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        var p = holder.AddComponent<ParticleSystem>();
        p.loop = false;
        p.playOnAwake = false;
        p.duration = 1.2f;
        p.maxParticles = 200;
        p.startLifetimeMin = 0.6f;
        p.startLifetimeMax = 1.4f;
        p.startSpeedMin = 0.6f;
        p.startSpeedMax = 1.8f;
        p.startSizeMin = 0.05f;
        p.startSizeMax = 0.16f;
        // Brighter than white, so the bloom makes them glint.
        p.startColor = new Color(3f, 2.8f, 2.2f, 1f);
        p.startColor2 = new Color(1.8f, 2.4f, 3f, 1f);
        p.randomBetweenColors = true;
        p.gravityModifier = -0.05f;
        p.rateOverTime = 90f;
        p.burstCount = 60;
        p.shapeRadius = 1.8f;
        p.coneAngle = 80f;
        return p;
    }

    public static GameObject Camera()
    {
        var camObject = new GameObject("Main Camera");
        camObject.transform.position = new Vector3(0f, 2.1f, -7.4f);
        camObject.transform.rotation = Quaternion.Euler(11f, 0f, 0f);
        Camera cam = Parts.MainCamera.Add(camObject, 42f, far: 200f, bloomIntensity: 0.6f);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.05f, 0.06f, 0.09f);
        return camObject;
    }
}
