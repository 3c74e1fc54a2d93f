using System.Numerics;
using Pelvane.Assets;
using Pelvane.Engine;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Vehicle;

/// <summary>
/// The test car as built from the roster, on a wide flat road: it should feel like an arcade mountain car — about
/// 40 m/s flat out, and a brake tap into a bend breaks the rear loose into a slide that a plain turn does not.
/// </summary>
public class RosterCarFeelTests
{
    private static (HeadlessHost host, Carmain car) FlatRoad()
    {
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-feel"), inMemoryStore: true, logToFile: false);
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(4000f, 1f, 4000f);
        box.material = Materials.Tarmac;
        GameObject body = CarTemplate.For(CarRoster.TestCar).Instantiate(new Vector3(0f, 0.1f, -1500f), Quaternion.Identity);
        body.name = "car";
        host.Frames(5);
        return (host, body.GetComponent<Carmain>()!);
    }

    // Half lock: a plain turn at this speed holds its line, so a slide comes from the brake.
    private const float Steer = 0.5f;

    private static float Slip(Carmain car)
    {
        Vector3 v = car.rb!.velocity;
        v.Y = 0f;
        Vector3 f = car.transform.forward;
        f.Y = 0f;
        if (v.Length() < 1f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f)), -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    [Fact]
    public void FlatOutItSettlesAtAboutFortyMetresASecond()
    {
        var (host, car) = FlatRoad();
        ScriptedDriver.For(car, c => { c.AndrC(); c.Run(); });
        host.Frames(30 * 50);
        Assert.InRange(car.speed, 36f, 44f);
    }

    [Fact]
    public void ABrakeTapIntoABendSlidesWhereAPlainTurnGrips()
    {
        // Into a steady half-lock bend at 28 m/s, then either the brake for a fifth of a second or not.
        float PeakSlip(bool tapBrake)
        {
            var (host, car) = FlatRoad();
            int phase = 0, steps = 0;
            float peak = 0f;
            ScriptedDriver.For(car, c =>
            {
                switch (phase)
                {
                    case 0:
                        c.AndrC();
                        c.Run();
                        if (c.speed >= 28f) phase = 1;
                        return;
                    case 1:
                        c.TR(Steer);
                        c.Run();
                        if (++steps == 25) { phase = tapBrake ? 2 : 3; steps = 0; }
                        return;
                    case 2:
                        c.TR(Steer);
                        c.back = -1;
                        c.Back();
                        if (++steps == 10) { phase = 3; steps = 0; }
                        break;
                    default:
                        c.TR(Steer);
                        c.Run();
                        steps++;
                        break;
                }
                peak = MathF.Max(peak, Slip(c));
            });
            for (int i = 0; i < 1500 && phase < 3; i++) host.Frame();
            Assert.Equal(3, phase);
            host.Frames(60);
            return peak;
        }

        float turn = PeakSlip(tapBrake: false), drift = PeakSlip(tapBrake: true);
        Assert.True(drift > 12f, $"peak slip after a brake tap {drift:F1}° (plain turn {turn:F1}°)");
        Assert.True(drift > turn * 1.5f, $"brake tap {drift:F1}° against a plain turn {turn:F1}°");
    }
}
