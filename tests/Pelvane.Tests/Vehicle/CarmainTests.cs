/*
 * Drives a test car through fixed 0.02 s steps in a headless host and compares its speed,
 * steering, squeal, lights and displays with hand-worked numbers. A typical test builds the car,
 * attaches a scripted driver whose callback calls the pedal and steering methods once per step,
 * sets a starting velocity and then runs frames. The order matters: progress values must be stored
 * before the car is built, because start-up reads them, and drivers are attached afterwards so
 * that their step 0 is the first frame the test counts.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Vehicle;

public class CarmainTests
{
    private readonly HeadlessHost _host;

    public CarmainTests()
    {
        // A frame of this host amounts to one driving step, so the tests count frames as steps;
        // another step length would shift those counts.
        _host = new HeadlessHost(0.02f);
        ProgressStore.OpenInMemory();
        // With gravity off, a car hanging at height 10 keeps its velocity unless its own code
        // changes it, so exact speeds can be compared.
        Physics.gravity = Vector3.Zero;
    }

    /// <summary>
    /// The defaults feed the expected numbers below: a limit of 40 and b of 0.1 appear directly in
    /// the thrust formulas.
    /// </summary>
    private Carmain Car(float maxs = 40f, float b = 0.1f, bool lightsOn = true, int slip = 2)
    {
        Carmain car = TestCar.Build(new Vector3(0, 10, 0), maxs, b, slip: slip, lightsOn: lightsOn);
        _host.Frame(); // start-up
        return car;
    }

    /// <summary>
    /// From rest, one step adds 0.1 × √(40 - 0), about 0.632 m/s. A tenth of that push is gone from
    /// lvec by the end of the step.
    /// </summary>
    [Fact]
    public void ThrottleFollowsTheRootOfTheSpeedLeftBelowTheLimit()
    {
        Carmain car = Car();
        ScriptedDriver.For(car, c => c.Run());
        _host.Frame();
        Assert.Equal(0.1f * MathF.Sqrt(40f), car.rb!.velocity.Z, 4);
        Assert.Equal(0.9f * car.a, car.lvec, 5);
        Assert.Equal(1f, car.h);
    }

    /// <summary>
    /// At 45 m/s the value under the root is 40 - 45 = -5, which has no real root. The test accepts
    /// NaN or 0 in a, but the body's speed must stay at 45, so a NaN must not reach the velocity.
    /// By the second coasting step lvec has to be 0.
    /// </summary>
    [Fact]
    public void NoThrustAboveTheLimitAndCoastingClearsTheLeftover()
    {
        Carmain car = Car();
        int step = 0;
        ScriptedDriver.For(car, c => { if (step++ == 0) c.Run(); else c.N(); });
        car.rb!.velocity = new Vector3(0, 0, 45f);
        _host.Frame();
        _host.Frame();
        Assert.Equal(45f, car.rb.velocity.Z, 3);
        Assert.True(float.IsNaN(car.a) || car.a == 0f);
        _host.Frame();
        Assert.Equal(0f, car.lvec);
    }

    /// <summary>
    /// The coasting step adds all of lvec to the speed first and then lowers lvec by 0.01, which is
    /// why the value is saved before the second frame.
    /// </summary>
    [Fact]
    public void CoastingKeepsPushingWithWhatTheThrottleLeft()
    {
        Carmain car = Car();
        int step = 0;
        ScriptedDriver.For(car, c => { if (step++ == 0) c.Run(); else c.N(); });
        _host.Frame();
        float afterRun = car.rb!.velocity.Z, left = car.lvec;
        _host.Frame();
        Assert.Equal(afterRun + left, car.rb.velocity.Z, 4);
        Assert.Equal(left - 0.01f, car.lvec, 5);
    }

    [Theory]
    [InlineData(25f, 0f, 0.4f)]            // above maxs - 20: no brake thrust, weaker steering
    [InlineData(15f, 5f, 0.4f)]            // below it: brake thrust 2 b √(maxs - speed - 20)
    [InlineData(-3f, 0f, -1f)]             // rolling backwards: steering reversed
    public void BrakingThresholds(float vz, float expectedRootArg, float expectedH)
    {
        // For the -3 row the 0 in the table is a placeholder that the vz < 0 line overrides. The
        // formula takes the size of the speed, so the thrust is 0.2 × √17, about 0.825, and the
        // car ends near -3.825 m/s. At 15 m/s it is 0.2 × √5, about 0.447.
        Carmain car = Car();
        ScriptedDriver.For(car, c => { c.back = -1; c.Back(); });
        car.rb!.velocity = new Vector3(0, 0, vz);
        _host.Frame();
        float thrust = expectedRootArg > 0f ? 2f * 0.1f * MathF.Sqrt(expectedRootArg) : 0f;
        if (vz < 0f) thrust = 2f * 0.1f * MathF.Sqrt(40f - 3f - 20f);
        Assert.Equal(vz - thrust, car.rb.velocity.Z, 3);
        Assert.Equal(expectedH, car.h);
        Assert.Equal(-1, car.back);
        Assert.True(car.tlight!.activeSelf);
        // Braking sets the squeal flag at once at 15 and 25 m/s, without the twenty steps that
        // steering needs.
        Assert.Equal(vz > 5f, car.gyaa);
    }

    [Fact]
    public void BrakingAtRestReversesAndKeepsTheSteeringFactor()
    {
        Carmain car = Car();
        // 0.7 matches none of the factors that braking sets in the other tests, so finding it
        // again shows that a brake from standstill leaves h alone.
        car.h = 0.7f;
        ScriptedDriver.For(car, c => { c.back = -1; c.Back(); });
        _host.Frame();
        Assert.Equal(-2f * 0.1f * MathF.Sqrt(20f), car.rb!.velocity.Z, 4);
        Assert.Equal(0.7f, car.h);
    }

    [Fact]
    public void SteeringFactorAfterABrakeKicksForOneStepThenRecovers()
    {
        // A slip of 3 differs from the helper's default of 2, so the middle value can be traced to
        // this car's own setting.
        Carmain car = Car(slip: 3);
        var script = new Queue<Action<Carmain>>(new Action<Carmain>[]
        {
            c => { c.back = -1; c.Back(); }, // fast forward: 0.4
            c => c.Run(),                    // first throttle after the brake: slip
            c => c.Run(),                    // then 1
        });
        var seen = new List<float>();
        // Each step takes one action from the queue and records h right after it. The queue holds
        // exactly as many actions as frames are run; one frame more would throw on the empty
        // queue.
        ScriptedDriver.For(car, c => { script.Dequeue()(c); seen.Add(c.h); });
        car.rb!.velocity = new Vector3(0, 0, 12f);
        _host.Frames(3);
        Assert.Equal(new[] { 0.4f, 3f, 1f }, seen);
    }

    [Fact]
    public void CoastingRestoresFullSteeringOnlyAfterTenStepsWithoutBrake()
    {
        Carmain car = Car();
        int step = 0;
        var seen = new List<float>();
        ScriptedDriver.For(car, c => { if (step++ == 0) { c.back = -1; c.Back(); } else c.N(); seen.Add(c.h); });
        car.rb!.velocity = new Vector3(0, 0, 12f);
        _host.Frames(14);
        // Entry 0 is the brake itself and entries 1 to 10 are ten coasting steps, all still at
        // 0.4. Entry 11, the eleventh coasting step, is the first at 1.
        Assert.All(seen.Take(11), h => Assert.Equal(0.4f, h));
        Assert.Equal(1f, seen[11]);
    }

    /// <summary>
    /// Half input turns the front wheels 20 of their 40 degrees. The body turns 0.3 × √16 × 0.5 =
    /// 0.6 degrees in the step, and the range allows a tenth either way.
    /// </summary>
    [Fact]
    public void SteeringTurnsTheBodyAndTheFrontWheels()
    {
        Carmain car = Car();
        ScriptedDriver.For(car, c => c.TR(0.5f));
        car.rb!.velocity = new Vector3(0, 0, 16f);
        _host.Frame();
        float yaw = car.transform.eulerAngles.Y;
        Assert.Equal(20f, car.ftl!.transform.localEulerAngles.Y, 2);
        Assert.Equal(20f, car.ftr!.transform.localEulerAngles.Y, 2);
        // One step: h × str × √speed × x degrees to the right.
        Assert.InRange(yaw, 0.3f * 4f * 0.5f * 0.9f, 0.3f * 4f * 0.5f * 1.1f);
    }

    [Fact]
    public void SquealStartsAfterTwentyStepsOfSteeringAndEndsAfterSixWithout()
    {
        Carmain car = Car();
        int step = 0;
        // Steps 0 to 20 steer, which makes 21 calls: after 20 frames the squeal is still off and
        // the next one starts it. From then on the driver calls AndrC, and the sixth such step
        // ends it.
        ScriptedDriver.For(car, c => { if (step++ < 21) c.TR(1f); else c.AndrC(); });
        car.rb!.velocity = new Vector3(0, 0, 12f);
        _host.Frames(20);
        Assert.False(car.gyaa);
        _host.Frame();
        Assert.True(car.gyaa);
        Assert.True(car.auds!.isPlaying);
        Assert.True(car.k);
        // Set opaque by the steering step, then faded once by that frame's display update.
        Assert.Equal(0.9f, car.gyaimg!.color.a, 4);
        _host.Frames(5);
        Assert.True(car.gyaa);
        _host.Frame();
        Assert.False(car.gyaa);
        Assert.False(car.auds.isPlaying);
        Assert.False(car.k);
        // The image fades by 0.1 a frame once steering stops.
        Assert.True(car.gyaimg.color.a < 0.5f);
    }

    [Fact]
    public void SteeringBelowThreeMetresASecondEndsTheSqueal()
    {
        // Setting both flags by hand skips the twenty-step build-up, so the test covers just the
        // ending at 2 m/s.
        Carmain car = Car();
        car.gyaa = true;
        car.k = true;
        ScriptedDriver.For(car, c => c.TR(1f));
        car.rb!.velocity = new Vector3(0, 0, 2f);
        _host.Frames(2);
        Assert.False(car.gyaa);
        Assert.False(car.k);
    }

    [Fact]
    public void WithDontRunThePedalsDoNothingButSteeringStillTurns()
    {
        Carmain car = Car();
        car.dontRun = true;
        int step = 0;
        // Throttle and brake alternate while full steering is held, so both pedals are tried in
        // one run.
        ScriptedDriver.For(car, c => { c.TR(1f); if (step++ % 2 == 0) c.Run(); else { c.back = -1; c.Back(); } });
        car.rb!.velocity = new Vector3(0, 0, 9f);
        _host.Frames(5);
        // The car turns as it goes, so the length of the velocity is compared, which holds
        // whatever direction it points in.
        Assert.Equal(9f, car.rb.velocity.Length(), 2);
        Assert.Equal(40f, car.ftl!.transform.localEulerAngles.Y, 2);
        Assert.True(car.transform.eulerAngles.Y > 1f);
    }

    /// <summary>
    /// The rows mark the limits: a roll from 30 to 330 degrees and a pitch from 80 to 300 are
    /// reset, ends included, while 29.9 and 79 are left alone. The yaw of 45 must survive in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, true)]
    [InlineData(330f, 0f, true)]
    [InlineData(29.9f, 0f, false)]
    [InlineData(0f, 80f, true)]
    [InlineData(0f, 300f, true)]
    [InlineData(0f, 79f, false)]
    public void AntiRollPutsTheCarBackOnItsWheels(float roll, float pitch, bool reset)
    {
        Carmain car = Car();
        // A kinematic body is not turned by the physics step, so a changed angle comes from the
        // car's own code.
        car.rb!.isKinematic = true;
        car.transform.rotation = Quaternion.Euler(pitch, 45f, roll);
        _host.Frame();
        Vector3 e = car.transform.eulerAngles;
        if (reset)
        {
            // Each row tilts one axis and leaves the other at 0, so a roll of 0 means that the
            // pitch is the angle to check.
            Assert.Equal(0f, roll == 0f ? e.X : e.Z, 2);
        }
        else
        {
            Assert.Equal(roll == 0f ? pitch : roll, roll == 0f ? e.X : e.Z, 1);
        }
        Assert.Equal(45f, e.Y, 1);
    }

    [Fact]
    public void AGroundRayThatHitsNothingIsNotAirborneButAHighOneIs()
    {
        Carmain car = Car();
        _host.Frame();
        // Nothing lies below the car yet, so the ray finds no ground. The distance reads 0 and the
        // car is not tilted, as if it stood on its wheels.
        Assert.Equal(0f, car.rl);
        Assert.Equal(0f, car.transform.eulerAngles.X, 3);

        var ground = new GameObject("ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(50, 1, 50);
        // The box is 1 m high and centred at 7.5, which puts its top at 8.
        ground.transform.position = new Vector3(0, 7.5f, 0);
        car.rb!.velocity = Vector3.Zero;
        _host.Frame();
        // The ray starts 0.35 m under the body at y 9.65 and meets the ground top at y 8: airborne.
        Assert.Equal(1.65f, car.rl, 1);
        Assert.Equal(8f, car.GetYposForJudge(), 2);
        Assert.Equal(1f, car.transform.eulerAngles.X, 1);
        // -1 m/s along the (now tilted) up axis and +1 m/s along the (now tilted) forward axis.
        Assert.Equal(-MathF.Cos(Mathf.Deg2Rad) - MathF.Sin(Mathf.Deg2Rad), car.rb.velocity.Y, 3);
    }

    /// <summary>
    /// The tilted rows stay clear of the anti-roll limits: -55 reads as 305 degrees, 75 is below 80
    /// and a roll of 25 is below 30. An unchanged pitch therefore means no pull, not a reset.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0f, true)]   // nose up a little: pulled down and forward as on the level
    [InlineData(-44f, 0f, true)]   // nose up steeply: the forward part would lift it, so only the rest is kept
    [InlineData(-55f, 25f, false)] // nose up and leaning: far from level, left to gravity
    [InlineData(75f, 0f, false)]   // on its nose
    public void TheAirbornePullNeverLiftsTheCarAndOnlyActsOnARoughlyLevelOne(float pitch, float roll, bool pulled)
    {
        Carmain car = Car();
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(50, 1, 50);
        ground.transform.position = new Vector3(0, 7f, 0);
        car.transform.rotation = Quaternion.Euler(pitch, 0f, roll);
        car.rb!.velocity = Vector3.Zero;
        _host.Frame();
        Vector3 v = car.rb.velocity;
        Assert.True(v.Y <= 1e-4f, $"lifted at {v.Y:F3} m/s");
        // A pulled car gains about 1 m/s or more and an unpulled one nothing, so 0.5 separates the
        // two without fixing the strength.
        Assert.Equal(pulled, v.Length() > 0.5f);
        // Euler angles read from 0 to 360, so DeltaAngle brings 317 back to -43, one degree
        // nose-down from the starting -44.
        Assert.Equal(pulled ? pitch + 1f : pitch, Mathf.DeltaAngle(0f, car.transform.eulerAngles.X), 1);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void DayRunsStartWithTheLightsOff(int timeOfDay, bool lightsOn)
    {
        // Stored before the car is built, this overrules the lightsOn argument: time of day 0
        // starts dark although true is passed.
        ProgressStore.SetInt(StoreKeys.TimeOfDay, timeOfDay);
        Carmain car = Car(lightsOn: true);
        Assert.Equal(lightsOn, car.light1!.activeSelf);
        Assert.Equal(lightsOn, car.light2!.activeSelf);
        car.LightOnOff();
        Assert.Equal(!lightsOn, car.light1.activeSelf);
    }

    [Fact]
    public void TheChosenCarsLevelRaisesTheTopSpeed()
    {
        ProgressStore.SetInt(StoreKeys.ChosenCar, 4);
        ProgressStore.SetInt(StoreKeys.CarLevel(4), 10);
        // Car 0's level of 50 is a decoy. The limit must rise by 1, from 40 to 41, for car 4's
        // level of 10.
        ProgressStore.SetInt(StoreKeys.CarLevel(0), 50);
        Carmain car = Car(maxs: 40f);
        Assert.Equal(41f, car.maxs, 4);
    }

    [Fact]
    public void TimeUpStopsTheDriveAndLeavesTheCarRolling()
    {
        Carmain car = Car();
        car.gyaa = true;
        car.eds!.Play();
        car.rb!.velocity = new Vector3(0, 0, 10f);
        car.TIme_Up();
        Assert.Equal(0f, car.b);
        Assert.False(car.gyaa);
        Assert.False(car.eds.isPlaying);
        Assert.Equal(0f, car.gyaimg!.color.a);
        Assert.Equal(-5f, car.rb.velocity.Y, 3);
        // The throttle is still pressed after time-up, but with b at 0 the thrust is 0 × √(speed
        // left), so the forward speed stays at 10.
        ScriptedDriver.For(car, c => c.Run());
        _host.Frames(3);
        Assert.Equal(10f, car.rb.velocity.Z, 3);
    }

    [Fact]
    public void FrameDisplaysFollowTheDrivingState()
    {
        // The stored volume of 0.5 reaches the engine sound unchanged, while the squeal plays at
        // 0.6 of it, 0.3.
        ProgressStore.SetFloat(StoreKeys.SoundVolume, 0.5f);
        Carmain car = Car();
        Assert.Equal(0.3f, car.auds!.volume, 4);
        Assert.Equal(0.5f, car.eds!.volume, 4);
        car.rb!.velocity = new Vector3(0, 0, 24f);
        _host.Frames(2);
        // The display has its own scale: 24 m/s is 86.4 km/h by plain conversion, yet the text
        // must read 100.
        Assert.Equal("100km/h", car.speedText!.text);
        Assert.True(car.efcmr!.activeSelf);
        Assert.Equal(24f / 20f + 0.5f, car.eds.pitch, 3);
        car.rb.velocity = new Vector3(0, 0, 10f);
        _host.Frames(2);
        Assert.False(car.efcmr.activeSelf);
        Assert.Same(car, Carmain.CARMAIN);
    }
}
