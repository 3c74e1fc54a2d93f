using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// The driving steps every car controller shares (the road's <see cref="Carmain"/>, the second player's and the
/// online room's): the body's set-up, the ground ray, the pull over a crest, the gutter's pull, thrust, coasting,
/// the anti-roll and the motor's note. A change to how the cars drive is made here once for all of them.
/// </summary>
public static class CarMotion
{
    /// <summary>How far down the ground ray looks.</summary>
    public const float GroundRayLength = 16f;

    /// <summary>The car's rigid body with its low centre of mass and slow spin limit, or null.</summary>
    public static Rigidbody? SetUpBody(Component car)
    {
        var rb = car.GetComponent<Rigidbody>();
        if (rb is null) return null;
        rb.centerOfMass = new Vector3(0f, -1f, 0f);
        rb.maxAngularVelocity = 0.1f;
        return rb;
    }

    /// <summary>A smoke object's emitter.</summary>
    public static ParticleSystem? Emitter(GameObject? smoke) => smoke?.GetComponent<ParticleSystem>();

    /// <summary>The car's first sound source (the tyre squeal) and its second (the motor).</summary>
    public static (AudioSource? squeal, AudioSource? motor) Sounds(Component car)
    {
        AudioSource[] sources = car.GetComponents<AudioSource>();
        return (sources.Length > 0 ? sources[0] : null, sources.Length > 1 ? sources[1] : null);
    }

    /// <summary>Whether the ground ray along <paramref name="ur"/>'s forward axis hits something, and what.</summary>
    public static bool GroundRay(Transform? ur, out RaycastHit hit)
    {
        hit = default;
        return ur is not null && Physics.Raycast(ur.position, ur.forward, out hit, GroundRayLength);
    }

    /// <summary>
    /// Over a crest: the nose turns down a degree and the car is pulled back towards the road, 1 m/s down its up
    /// axis and 1 m/s along its forward axis. The pull never lifts the car: with the nose up, the forward part
    /// would push it into the sky faster than gravity brings it down, so any upward part of it is dropped.
    /// </summary>
    public static void Airborne(Transform car, Rigidbody rb)
    {
        car.Rotate(Vector3.UnitX, 1f);
        Vector3 pull = car.forward - car.up;
        if (pull.Y > 0f) pull.Y = 0f;
        rb.AddForce(pull, ForceMode.VelocityChange);
    }

    /// <summary>A wheel in a gutter (<paramref name="mizo"/> ±1) drags the car sideways and tips it towards the gutter.</summary>
    public static void GutterPull(Transform car, Rigidbody rb, int mizo, float speed)
    {
        if (mizo == 0) return;
        rb.AddForce(car.right * (0.55f * mizo * speed));
        rb.AddTorque(car.forward * (-80f * mizo * speed));
        rb.AddTorque(car.right * (50f * mizo * speed));
        car.Rotate(Vector3.UnitY, 0.05f * mizo * MathF.Sqrt(speed));
    }

    /// <summary>A velocity change of <paramref name="thrust"/> along <paramref name="direction"/>, unless the thrust is not a number.</summary>
    public static float Push(Rigidbody rb, Vector3 direction, float thrust)
    {
        if (!float.IsNaN(thrust)) rb.AddForce(direction * thrust, ForceMode.VelocityChange);
        return thrust;
    }

    /// <summary>Neither pedal: the car rolls on what the last throttle left, a little less each step. Returns what is left.</summary>
    public static float Coast(Rigidbody rb, Transform car, float lvec)
    {
        if (!(lvec > 0f)) return 0f;
        rb.AddForce(car.forward * lvec, ForceMode.VelocityChange);
        return lvec - 0.01f;
    }

    /// <summary>A car on its side (rolled 30° or more) or on its nose (pitched 80° down, 60° up) is put back on its wheels.</summary>
    public static void AntiRoll(Transform car)
    {
        Vector3 e = car.localEulerAngles;
        if (e.Z >= 30f && e.Z <= 330f)
        {
            e.Z = 0f;
            car.localEulerAngles = e;
        }
        if (e.X >= 80f && e.X <= 300f)
        {
            e.X = 0f;
            car.localEulerAngles = e;
        }
    }

    /// <summary>The motor's note rises with the thrust and the speed.</summary>
    public static void MotorPitch(AudioSource? motor, float thrust, float speed)
    {
        if (motor is null) return;
        motor.pitch = 0.5f * (float.IsNaN(thrust) ? 0f : thrust) + speed / 20f + 0.5f;
    }

    /// <summary>Starts the four wheels' smoke.</summary>
    public static void Smoke(ParticleSystem? k1, ParticleSystem? k2, ParticleSystem? k3, ParticleSystem? k4)
    {
        k1?.Play();
        k2?.Play();
        k3?.Play();
        k4?.Play();
    }
}
