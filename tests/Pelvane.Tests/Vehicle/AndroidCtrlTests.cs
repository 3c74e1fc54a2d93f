/*
 * Checks how touch buttons, device tilt and keys reach the car through AndroidCtrl, and which
 * on-screen buttons each input mode leaves visible. Each test calls Start to store its options,
 * build a car and wire the controller, then feeds input, runs frames and reads the result off the
 * car's front wheel, velocity and lights. Input has no effect until a frame runs, so a Frame call
 * stands between each change and its assertions.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Vehicle;

public class AndroidCtrlTests
{
    private readonly HeadlessHost _host;
    private Carmain _car = null!;
    private AndroidCtrl _ctrl = null!;
    private GameObject[] _buttons = null!;

    /// <summary>
    /// xUnit builds a new instance for each case, so no stored option carries over. Gravity is
    /// cleared because a falling car would gain speed by itself and satisfy the velocity check in
    /// the controller test.
    /// </summary>
    public AndroidCtrlTests()
    {
        _host = new HeadlessHost(0.02f);
        ProgressStore.OpenInMemory();
        Physics.gravity = Vector3.Zero;
    }

    /// <summary>
    /// Options go into the store before the controller is added, and an argument left at its
    /// default writes no key, so the test then runs on the store's own default. The car is built
    /// first because the controller is handed no reference to it.
    /// </summary>
    private void Start(int accont = 0, int controller = 0, float? trlevel = null, bool turbo = false)
    {
        if (accont != 0) ProgressStore.SetInt(StoreKeys.TiltSteering, accont);
        if (controller != 0) ProgressStore.SetInt(StoreKeys.Controller, controller);
        if (trlevel.HasValue) ProgressStore.SetFloat(StoreKeys.TiltLevel, trlevel.Value);
        _car = TestCar.Build(new Vector3(0, 10, 0), turbo: turbo);
        _buttons = Enumerable.Range(1, 4).Select(i => new GameObject("b" + i)).ToArray();
        _ctrl = new GameObject("input").AddComponent<AndroidCtrl>();
        _ctrl.b1 = _buttons[0];
        _ctrl.b2 = _buttons[1];
        _ctrl.b3 = _buttons[2];
        _ctrl.b4 = _buttons[3];
        _host.Frame();
    }

    /// <summary>
    /// Euler angles may read 320 for a wheel turned 40 degrees left; DeltaAngle brings that back to
    /// -40, so right is positive and left negative.
    /// </summary>
    private float WheelAngle() => Mathf.DeltaAngle(0f, _car.ftl!.transform.localEulerAngles.Y);

    [Theory]
    [InlineData(true, false, 40f)]
    [InlineData(false, true, -40f)]
    [InlineData(true, true, 40f)]   // right wins
    [InlineData(false, false, 0f)]
    public void TouchButtonsSteer(bool right, bool left, float expected)
    {
        Start();
        if (right) _ctrl.RightD();
        if (left) _ctrl.LeftD();
        _host.Frame();
        Assert.Equal(expected, WheelAngle(), 2);
        _ctrl.RightU();
        _ctrl.LeftU();
        _host.Frame();
        Assert.Equal(0f, WheelAngle(), 2);
        Assert.All(_buttons, b => Assert.True(b.activeSelf));
    }

    [Fact]
    public void ThrottleWinsOverBrakeAndTheBrakeLightStaysOff()
    {
        Start();
        _ctrl.RunD();
        _ctrl.BackD();
        _host.Frame();
        Assert.True(_car.rb!.velocity.Z > 0f);
        Assert.False(_car.tlight!.activeSelf);
        // The brake is still held from BackD, so letting go of the throttle alone must light the
        // brake lamp and set back to -1.
        _ctrl.RunU();
        _host.Frame();
        Assert.True(_car.tlight.activeSelf);
        Assert.Equal(-1, _car.back);
    }

    /// <summary>
    /// The tilt whose steering value (tilt × 1.2 × 1.5, in floats) is the last one at or below
    /// <paramref name="limit"/> (<paramref name="above"/> false) or the first one above it. The value 0.4 itself
    /// cannot come out of that product, so the dead band is checked on both sides of it.
    /// </summary>
    private static float TiltNear(float limit, bool above)
    {
        // The division lands within a few roundings of the answer. Starting 50 representable
        // floats lower and scanning 100 upwards covers both sides of the limit.
        float x = limit / 1.8f;
        for (int i = 0; i < 50; i++) x = MathF.BitDecrement(x);
        float best = x;
        for (int i = 0; i < 100; i++, x = MathF.BitIncrement(x))
        {
            // The factors are multiplied one after the other, not as 1.8, because the rounding of
            // each step decides which float is the last within the limit.
            float rot = x * 1.2f * 1.5f;
            if (!above && rot <= limit) best = x;
            if (above && rot > limit) return x;
        }
        return best;
    }

    [Theory]
    [InlineData(0.4f, false, false)] // at the edge of the dead band: no steering
    [InlineData(0.4f, true, true)]   // the next value above it steers
    [InlineData(0.41f, true, true)]  // about 0.41: the front wheels turn about 16.4 degrees
    [InlineData(0.9f, true, true)]   // a stronger tilt turns the wheels 36 degrees
    public void TiltSteersBeyondAStrictDeadBand(float rot, bool above, bool steers)
    {
        Start(accont: 1, trlevel: 1.2f);
        float tiltX = TiltNear(rot, above);
        _host.Input.Tilt(new Vector3(tiltX, -0.5f, -0.8f));
        _host.Frame();
        _host.Frame();
        // Full lock is 40 degrees: a value of 0.9 gives 36, and anything beyond 1 is held at 40.
        float expected = steers ? 40f * Math.Clamp(tiltX * 1.2f * 1.5f, -1f, 1f) : 0f;
        Assert.Equal(expected, WheelAngle(), 2);
        Assert.False(_buttons[0].activeSelf);
        Assert.False(_buttons[1].activeSelf);
        Assert.True(_buttons[2].activeSelf);
    }

    [Fact]
    public void TiltWithoutASensitivityNeverSteers()
    {
        // No tilt level is stored, so even a full tilt of 1 has to give a steering value of
        // exactly 0.
        Start(accont: 1);
        _host.Input.Tilt(new Vector3(1f, 0f, 0f));
        _host.Frames(3);
        Assert.Equal(0f, _ctrl.rot);
        Assert.Equal(0f, WheelAngle(), 3);
    }

    [Fact]
    public void ControllerModeUsesTheAxisAndKeyEventsAndHidesEveryButton()
    {
        Start(accont: 1, controller: 1, trlevel: 1.2f, turbo: true);
        Assert.All(_buttons, b => Assert.False(b.activeSelf));
        _host.Input.Tilt(new Vector3(-1f, 0f, 0f)); // ignored: the axis wins
        _host.Input.Hold(KeyCode.RightArrow, KeyCode.W);
        // The axis gets 30 frames to build up, unlike a touch button, which gives full lock in
        // one. A value of 0.9 means 36 degrees, so the 35 below leaves a little slack.
        _host.Frames(30);
        Assert.True(_ctrl.rot > 0.9f);
        Assert.True(WheelAngle() > 35f);
        Assert.True(_ctrl.g);
        Assert.True(_car.rb!.velocity.Length() > 1f);

        _host.Input.Release(KeyCode.W);
        _host.Frame();
        Assert.False(_ctrl.g);
        Assert.True(_car.tsound!.isPlaying); // the blow-off on release

        _host.Input.Hold(KeyCode.S);
        _host.Frame();
        Assert.True(_ctrl.b);
        _host.Input.Release(KeyCode.S);
        _host.Frame();
        Assert.False(_ctrl.b);

        bool lights = _car.light1!.activeSelf;
        _host.Input.Hold(KeyCode.L);
        _host.Frame();
        Assert.NotEqual(lights, _car.light1.activeSelf);
    }

    [Fact]
    public void ReleasingOneOfTwoHeldThrottleKeysEndsTheThrottle()
    {
        Start(controller: 1);
        _host.Input.Hold(KeyCode.UpArrow);
        _host.Frame();
        _host.Input.Hold(KeyCode.W);
        _host.Frame();
        // UpArrow is still down here. The throttle follows key events, so the release of W ends
        // it; reading the held keys instead would keep it on.
        _host.Input.Release(KeyCode.W);
        _host.Frame();
        Assert.False(_ctrl.g);
    }

    [Fact]
    public void KeyDispShowsTheHeldArrows()
    {
        Start();
        var disp = new GameObject("keys").AddComponent<KeyDisp>();
        disp.button = Enumerable.Range(0, 4).Select(i => new GameObject("k" + i)).ToArray();
        _host.Input.Hold(KeyCode.LeftArrow, KeyCode.UpArrow);
        _host.Frames(2);
        // With left and up held, the first and last slots light, which fixes those two places in
        // the button array.
        Assert.Equal(new[] { true, false, false, true }, disp.button.Select(b => b!.activeSelf));
    }

    [Fact]
    public void AClickOnTheDrivingScreenBringsTheButtonsBackInKeyboardMode()
    {
        Start(controller: 1);
        Assert.All(_buttons, b => Assert.False(b.activeSelf));
        _host.Input.Click(new Vector2(640f, 360f));
        _host.Frame();
        Assert.All(_buttons, b => Assert.True(b.activeSelf));

        // The buttons steer, and the keys go on working beside them.
        _ctrl.RightD();
        _host.Frame();
        Assert.Equal(40f, WheelAngle(), 2);
        _ctrl.RightU();
        // The key works through the axis, which builds up over frames, so ten frames are checked
        // against a loose -10 and not full lock.
        _host.Input.Hold(KeyCode.LeftArrow);
        _host.Frames(10);
        Assert.True(WheelAngle() < -10f, $"the left key turns the wheels to {WheelAngle():F1}");
    }
}
