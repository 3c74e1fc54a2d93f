/*
 * Drives the second player's car with simulated keys and pads and checks the values it works with
 * after each frame. The component is added to a car that already has the first player's
 * controller; in the first frame it copies that controller's settings and objects and switches it
 * off. The tests then hold a key or button, run a frame and compare speed, yaw and steering
 * factor. They share the host and the two controllers, which are built afresh for each test.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Pelvane.Vehicle.Double;
using Xunit;

namespace Pelvane.Tests.Vehicle.Double;

/// <summary>The second player's car: what it takes over from the car's controller, its keys, and where its driving differs.</summary>
public class Carmain2pTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly Carmain _source;
    private readonly Carmain_2p _car;

    public Carmain2pTests()
    {
        ProgressStore.OpenInMemory();
        Physics.gravity = Vector3.Zero;
        _source = TestCar.Build(new Vector3(0, 10, 0), maxs: 40f, b: 0.1f, str: 0.3f);
        _car = _source.gameObject.AddComponent<Carmain_2p>();
        // The camera rig is assigned before the first frame, because start-up points it at this
        // car.
        _car.smf = new GameObject("rig").AddComponent<SmoothFollow>();
        _host.Frame();
    }

    /// <summary>
    /// Lets go of the keys a test still holds when it ends.
    /// </summary>
    public void Dispose() => _host.Input.ReleaseAll();

    private Rigidbody Body => _car.rb!;

    [Fact]
    public void TakesTheCarsValuesAndSwitchesItsControllerOff()
    {
        Assert.False(_source.enabled);
        Assert.Equal((40f, 0.1f, 0.3f, 0.1f), (_car.maxs, _car.b, _car.str, _car.w));
        Assert.Same(_source.tlight, _car.tlight);
        Assert.Same(_source.gyaobj, _car.gyaobj);
        Assert.Same(_source.efcmr, _car.cmr);
        Assert.Same(_car.transform, _car.smf!.target);
        Assert.Equal(1, _car.back);
        Assert.Equal(0.1f, Body.maxAngularVelocity);
    }

    /// <summary>
    /// At 4 m/s the brake thrust is 0.2 × √(40 - 4 - 20) = 0.8, leaving 3.2 m/s. The car still
    /// rolls forward, yet h is already -1, whereas the first player's car turns negative when
    /// rolling backwards.
    /// </summary>
    [Fact]
    public void BrakingAt4MetresASecondForwardReversesTheSteering()
    {
        Body.velocity = new Vector3(0, 0, 4f);
        _host.Input.Hold(KeyCode.S);
        _host.Frame();
        Assert.Equal(-1, _car.h);
        Assert.Equal(-1, _car.back);
        Assert.True(_car.tlight!.activeSelf);
        Assert.Equal(4f - 2f * 0.1f * MathF.Sqrt(40f - 4f - 20f), Body.velocity.Z, 3);
    }

    [Fact]
    public void AFastBrakeTakesTheSteeringAndTheFirstThrottleStepSteersEighteenTimesAsHard()
    {
        Body.velocity = new Vector3(0, 0, 10f);
        _host.Input.Hold(KeyCode.S);
        _host.Frame();
        // At 10 m/s the brake sets h to 0, so the car can't be steered, and the squeal flag comes
        // on in the same step.
        Assert.Equal(0, _car.h);
        Assert.True(_car.gyaa);
        _host.Input.Release(KeyCode.S).Hold(KeyCode.W, KeyCode.D);
        float before = _car.transform.eulerAngles.Y;
        _host.Frame();
        Assert.Equal(18, _car.h);
        // The pedal comes first in the step, so this step's turn already uses 18.
        float speed = _car.speed;
        // The speed is read after the frame, and the expected turn is worked out from it: near 10
        // m/s this gives about 17 degrees in one step, against less than 1 with a factor of 1.
        Assert.Equal(0.3f * MathF.Sqrt(speed) * 18f, Mathf.DeltaAngle(before, _car.transform.eulerAngles.Y), 2);
        Assert.Equal(40f, Mathf.DeltaAngle(0f, _car.ftl!.transform.localEulerAngles.Y), 2);
        _host.Frame();
        Assert.Equal(1, _car.h);
    }

    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(-20f, -20f)]
    [InlineData(31f, 0f)]
    [InlineData(-31f, 0f)]
    public void RolledPastThirtyDegreesIsSetUpright(float roll, float kept)
    {
        Body.isKinematic = true;
        _car.transform.localEulerAngles = new Vector3(0f, 0f, roll);
        _host.Frame();
        // DeltaAngle turns a reading of 340 into -20, so both lean directions can be compared with
        // signed numbers.
        Assert.Equal(kept, Mathf.DeltaAngle(0f, _car.transform.localEulerAngles.Z), 2);
    }

    [Theory]
    [InlineData(KeyCode.W, true, 0)]
    [InlineData(KeyCode.UpArrow, false, 0)]
    [InlineData(KeyCode.D, false, 1)]
    [InlineData(KeyCode.A, false, -1)]
    [InlineData(KeyCode.RightArrow, false, 0)]
    public void DrivesByWasdOnly(KeyCode key, bool moves, int turns)
    {
        Body.velocity = new Vector3(0, 0, 9f);
        _host.Input.Hold(key);
        _host.Frame();
        // At 9 m/s one throttle step adds 0.1 × √31, about 0.56, so a margin of 0.01 ignores
        // rounding noise but not a real push.
        Assert.Equal(moves, Body.velocity.Z > 9.01f);
        float yaw = Mathf.DeltaAngle(0f, _car.transform.eulerAngles.Y);
        // Rounding to three decimals first makes a tiny stray yaw count as no turn; right is
        // positive.
        Assert.Equal(turns, MathF.Sign(MathF.Round(yaw, 3)));
    }

    [Fact]
    public void TheSecondControllerDrivesItAndTheFirstDoesNot()
    {
        _host.Input.Pad(0).FaceDown = true;
        _host.Frame();
        Assert.Equal(0f, Body.velocity.Z, 3);
        // The first pad's button stays down, so the push that follows is due to the second pad
        // alone: 0.1 × √40, about 0.63 m/s in one step.
        _host.Input.Pad(1).FaceDown = true;
        _host.Frame();
        Assert.True(Body.velocity.Z > 0.5f);
    }

    [Fact]
    public void TimeUpStopsTheDriveAndStartStopGivesItBack()
    {
        _car.TIme_Up();
        Assert.Equal(0f, _car.b);
        _host.Input.Hold(KeyCode.W);
        _host.Frame();
        Assert.True(Body.velocity.Z <= 0.001f);
        // The thrust value comes back to what was copied at start-up, 0.1, after time-up has set
        // it to 0.
        _car.StartStop();
        Assert.Equal(0.1f, _car.b);
    }
}
