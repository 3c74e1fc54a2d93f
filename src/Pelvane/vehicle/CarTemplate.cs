using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Cars;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Vehicle.Setup;

namespace Pelvane.Vehicle;

/// <summary>
/// Builds a drivable car from its <see cref="CarSpec"/>: its looks and setup (<see cref="CarLookBuilder"/>) on a
/// rigid body that rides on two axle bars, the car controller with its values, two front-wheel pivots, the ground-ray point, brake and head
/// lamps, four smoke emitters, a trigger hit box and three sound sources (squeal, motor, turbo blow-off).
/// The screen parts (squeal image, speed text, effect camera) belong to the scene and are wired by it.
/// </summary>
public static class CarTemplate
{
    public static Template For(CarSpec model) => new(model.Name, () => Build(model));

    /// <summary>A computer opponent's car: the same car driven by <see cref="Opponents.AutoCar3"/>, its run checker beside the driver.</summary>
    public static Template Opponent(CarSpec model) => new(model.Name + "-cpu", () => Build(model, opponent: true));

    /// <summary>
    /// The parts of a car's body that every driving controller takes: its looks and the objects the controller's
    /// fields point at. The road's controller (<see cref="Carmain"/>) and the online room's both drive these.
    /// </summary>
    public sealed class Body
    {
        public required GameObject Root { get; init; }
        public required CarLookBuilder.Parts Looks { get; init; }
        public required Transform GroundRay { get; init; }
        public required GameObject FrontLeft { get; init; }
        public required GameObject FrontRight { get; init; }
        public required GameObject BrakeLamp { get; init; }
        public required GameObject HeadLamp1 { get; init; }
        public required GameObject HeadLamp2 { get; init; }
        public required GameObject[] Smoke { get; init; }
        public required BoxSpan Hull { get; init; }
    }

    /// <summary>The hull's box on the car's floor plan, for a hit box over it.</summary>
    public readonly record struct BoxSpan(float HalfWidth, float Z0, float Z1, float Shoulder);

    /// <summary>A car of the two-player race: a player's car in its factory look.</summary>
    public static GameObject Shared(CarSpec model) => Build(model, opponent: false, LookUse.Shared);

    public static GameObject Build(CarSpec model, bool opponent = false) => Build(model, opponent, opponent ? LookUse.Opponent : LookUse.Player);

    private static GameObject Build(CarSpec model, bool opponent, LookUse look)
    {
        Body body = BuildBody(model, look, speedGlow: !opponent);
        GameObject root = body.Root;
        CarLookBuilder.Parts looks = body.Looks;

        // The hit box notices what the car drives through; its run checker keeps the run (an opponent's checker
        // sits beside its driver and notices through the hull).
        HitChecker checker;
        if (!opponent)
        {
            GameObject hitbox = HitBox(root.transform, body.Hull);
            checker = hitbox.AddComponent<HitChecker>();
            var chime = hitbox.AddComponent<AudioSource>();
            chime.clip = SoundBank.Checkpoint;
            chime.playOnAwake = false;
        }
        else
        {
            checker = root.AddComponent<HitChecker>();
            checker.free = true;
            checker.auto = true;
            checker.dbp = true;
        }

        var car = root.AddComponent<Carmain>();
        var grip = root.AddComponent<TyreGrip>();
        grip.car = car;
        root.AddComponent<FallRescue>().car = car;
        grip.grip = model.Grip;
        car.maxs = model.Maxs;
        car.b = model.B;
        car.str = model.Str;
        car.slip = model.Slip;
        car.turbo = model.Turbo;
        car.h = 1f;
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
        car.auto = opponent;
        checker.cm = car;
        looks.Tune.cm = car;
        foreach (Tirerot spin in looks.Spinners) spin.cm = car;
        if (opponent)
        {
            var driver = root.AddComponent<Opponents.AutoCar3>();
            driver.cm = car;
        }
        return root;
    }

    /// <summary>A trigger box over the hull that notices what the car drives through.</summary>
    public static GameObject HitBox(Transform root, BoxSpan hull)
    {
        var (hw, z0, z1, shoulder) = hull;
        var hitbox = new GameObject("hitbox", root);
        var hit = hitbox.AddComponent<BoxCollider>();
        hit.isTrigger = true;
        hit.center = new Vector3(0f, (shoulder + 0.45f) * 0.5f, (z0 + z1) * 0.5f);
        hit.size = new Vector3(hw * 2f + 0.1f, shoulder - 0.15f, z1 - z0 + 0.1f);
        return hitbox;
    }

    /// <summary>
    /// The car without its controller: looks and setup for <paramref name="use"/>, the rigid body on its hull and
    /// axle bars, ground ray, brake and head lamps, exhaust, smoke and the three sound sources.
    /// </summary>
    public static Body BuildBody(CarSpec model, LookUse use, bool speedGlow)
    {
        CarShape shape = model.Shape;
        var root = new GameObject(model.Name) { tag = "Car" };

        // Looks: bodies, wheels on their pivots, the plate and the setup that applies the stored choices.
        CarLookBuilder.Parts looks = CarLookBuilder.Dress(root, model, use);

        // Physics: a light body (driving is done by velocity changes) on four tyre spheres.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = model.Mass;
        rb.drag = model.Drag;
        rb.angularDrag = model.AngularDrag;
        rb.interpolate = true;
        var tyreGrip = new PhysicMaterial("tyre", model.TyreFriction);
        CarShape.Station mid = shape.Stations[shape.Stations.Length / 2];
        float length = shape.Stations[^1].Z - shape.Stations[0].Z;
        // The hull: a prism that rides high and lifts at the nose and tail, so ramps and kerbs slide under it.
        float z0 = shape.Stations[0].Z + 0.05f, z1 = shape.Stations[^1].Z - 0.05f, hw = mid.HalfWidth - 0.02f;
        var hullMesh = new MeshBuilder();
        Vector3[] corners =
        {
            new(-hw, 0.78f, z0), new(hw, 0.78f, z0), new(-hw, 0.78f, z1), new(hw, 0.78f, z1),
            new(-hw, 0.52f, z0 + 0.7f), new(hw, 0.52f, z0 + 0.7f), new(-hw, 0.52f, z1 - 0.7f), new(hw, 0.52f, z1 - 0.7f),
            new(-hw, mid.Shoulder, z0), new(hw, mid.Shoulder, z0), new(-hw, mid.Shoulder, z1), new(hw, mid.Shoulder, z1),
        };
        for (int i = 0; i + 2 < corners.Length; i += 3) hullMesh.AddTriangle(corners[i], corners[i + 1], corners[i + 2]);
        var hull = root.AddComponent<MeshCollider>();
        hull.convex = true;
        hull.sharedMesh = hullMesh.Build("hull");
        hull.material = tyreGrip;
        GameObject ftr = looks.Pivots[0], ftl = looks.Pivots[1];

        // The tyres touch the road through one rounded bar per axle (fewer contact shapes keep physics quick).
        foreach (var (name, z) in new[] { ("frontaxle", shape.FrontAxle), ("rearaxle", shape.RearAxle) })
        {
            var axle = new GameObject(name, root.transform);
            axle.transform.localPosition = new Vector3(0f, shape.WheelRadius, z);
            var bar = axle.AddComponent<CapsuleCollider>();
            bar.direction = 0;
            bar.radius = shape.WheelRadius;
            bar.height = shape.Track * 2f + shape.WheelRadius * 2f;
            bar.material = tyreGrip;
        }

        // The ground ray looks straight down from the floor of the car.
        var ur = new GameObject("ur", root.transform);
        ur.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        ur.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);

        // Brake lamps: glow over the tail lamps and a red wash on the road behind.
        var tlight = new GameObject("tlight", root.transform);
        var brake = new GameObject("glow", tlight.transform);
        brake.AddComponent<MeshFilter>().sharedMesh = CarMeshFactory.BrakeGlow(shape);
        brake.AddComponent<MeshRenderer>().sharedMaterial = Materials.Glow(new Color(0.9f, 0.1f, 0.08f), new Color(4f, 0.25f, 0.12f));
        var brakeLamp = new GameObject("lamp", tlight.transform).AddComponent<Light>();
        brakeLamp.type = LightType.Point;
        brakeLamp.color = new Color(1f, 0.12f, 0.08f);
        brakeLamp.range = 5f;
        brakeLamp.intensity = 1.4f;
        brakeLamp.transform.localPosition = new Vector3(0f, 0.6f, shape.Stations[0].Z - 0.6f);
        tlight.SetActive(false);

        // Head lamps: each a glow on its housing and a spot that lights the road ahead.
        Material lampGlow = CarLooks.HeadLampGlow();
        GameObject light1 = CarLooks.HeadLamp(root.transform, shape, "light1", -1f, lampGlow);
        GameObject light2 = CarLooks.HeadLamp(root.transform, shape, "light2", 1f, lampGlow);
        if (looks.Police is { } police) police.flight = light1;

        SpeedExhaust(root.transform, shape, glowsWithSpeed: speedGlow);

        // Tyre smoke behind each wheel.
        var smoke = new GameObject[4];
        int si = 0;
        foreach (var (x, z) in new[] { (-1f, shape.RearAxle), (1f, shape.RearAxle), (-1f, shape.FrontAxle), (1f, shape.FrontAxle) })
        {
            var s = new GameObject($"kemuri{si + 1}", root.transform);
            s.transform.localPosition = new Vector3(x * shape.Track, 0.12f, z - 0.1f);
            s.transform.localRotation = Quaternion.Euler(-25f, 180f + x * 20f, 0f);
            ConfigureSmoke(s.AddComponent<ParticleSystem>(), front: si >= 2);
            smoke[si++] = s;
        }

        // Sounds: squeal, motor, turbo blow-off, in that order.
        var squeal = root.AddComponent<AudioSource>();
        squeal.clip = SoundBank.Squeal;
        squeal.loop = true;
        squeal.playOnAwake = false;
        var motor = root.AddComponent<AudioSource>();
        motor.clip = SoundBank.Motor;
        motor.loop = true;
        motor.playOnAwake = true;
        var turbo = root.AddComponent<AudioSource>();
        turbo.clip = SoundBank.TurboBlowOff;
        turbo.loop = false;
        turbo.playOnAwake = false;

        return new Body
        {
            Root = root,
            Looks = looks,
            GroundRay = ur.transform,
            FrontLeft = ftl,
            FrontRight = ftr,
            BrakeLamp = tlight,
            HeadLamp1 = light1,
            HeadLamp2 = light2,
            Smoke = smoke,
            Hull = new BoxSpan(hw, z0, z1, mid.Shoulder),
        };
    }

    /// <summary>
    /// The exhaust tip. On the player's car its glow follows the player's speed (<see cref="Change"/>): a faint blue
    /// at rest, hot orange flat out; the computer's keeps its built faint glow.
    /// </summary>
    private static void SpeedExhaust(Transform root, CarShape shape, bool glowsWithSpeed)
    {
        CarShape.Station rear = shape.Stations[0];
        var tip = new GameObject("muffler", root);
        tip.transform.localPosition = new Vector3(rear.HalfWidth * 0.55f, rear.Sill - 0.01f, rear.Z - 0.05f);
        tip.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        tip.AddComponent<MeshFilter>().sharedMesh = Primitives.CylinderMesh(12, 0.06f, 0.2f);
        var r = tip.AddComponent<MeshRenderer>();
        r.sharedMaterial = Materials.Glow(new Color(0.25f, 0.25f, 0.27f), new Color(0.05f, 0.08f, 0.25f));
        r.castShadows = false;
        if (!glowsWithSpeed) return;
        tip.AddComponent<Change>().rd = r;
        tip.AddComponent<SpeedGlow>().rd = r;
    }

    /// <summary>A short burst of tyre smoke each time it is started; the car restarts it while it slides.</summary>
    public static void ConfigureSmoke(ParticleSystem p, bool front)
    {
        p.playOnAwake = false;
        p.loop = false;
        p.duration = 0.15f;
        p.rateOverTime = front ? 22f : 55f;
        p.maxParticles = 140;
        p.startLifetimeMin = 1.1f;
        p.startLifetimeMax = 2.0f;
        p.startSpeedMin = 0.6f;
        p.startSpeedMax = 2.2f;
        p.startSizeMin = 0.5f;
        p.startSizeMax = 0.9f;
        p.endSizeMultiplier = 4.5f;
        p.startColor = new Color(0.93f, 0.93f, 0.95f, 0.5f);
        p.endColor = new Color(1f, 1f, 1f, 0f);
        p.fadeIn = 0.08f;
        p.gravityModifier = -0.04f;
        p.drag = 1.2f;
        p.inheritVelocity = 0.3f;
        p.spin = 40f;
        p.coneAngle = 28f;
        p.shapeRadius = 0.12f;
        p.material = Materials.Smoke;
    }
}
