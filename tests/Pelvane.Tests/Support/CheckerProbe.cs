using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Vehicle;

namespace Pelvane.Tests.Support;

/// <summary>
/// A car for run-checker tests: a test car with a "hitbox" child carrying a trigger box and the run checker, as the
/// game's cars have it. Tests move it into and out of trigger volumes by placing it.
/// </summary>
public static class CheckerProbe
{
    public static HitChecker Build(Vector3 at, bool auto = false, Action<HitChecker>? wire = null)
    {
        Carmain car = TestCar.Build(at, auto: auto);
        var hitbox = new GameObject("hitbox", car.transform);
        var box = hitbox.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.6f, 0.8f, 3.8f);
        var checker = hitbox.AddComponent<HitChecker>();
        hitbox.AddComponent<AudioSource>().clip = TestCar.Tone;
        checker.cm = car;
        checker.auto = auto;
        wire?.Invoke(checker);
        return checker;
    }

    /// <summary>Puts the probe's car at <paramref name="p"/>, at rest.</summary>
    public static void Place(this HitChecker checker, Vector3 p)
    {
        Carmain car = checker.cm!;
        car.transform.position = p;
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        body.velocity = Vector3.Zero;
        // A body at rest falls asleep, and a sleeping body's shapes do not follow it.
        body.WakeUp();
    }
}
