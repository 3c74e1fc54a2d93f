using System.Numerics;
using Pelvane.Engine;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Xunit;

namespace Pelvane.Tests.Multiplayer;

/// <summary>
/// Another player's car on this client: it follows the poses its owner sends, smoothly between them, briefly on
/// along its velocity when they stop, then it holds; when they resume it glides back, without a jump.
/// </summary>
public class NetworkTransformViewTests : IDisposable
{
    private const float Speed = 10f;             // m/s along x
    private const float SenderClockStart = 500f; // the owner's clock reads differently from ours

    private readonly HeadlessHost _host = new(0.02f);
    private readonly NetworkTransformView _copy;
    private float _nextSend;

    public NetworkTransformViewTests()
    {
        Log.ToConsole = false;
        RoomNetwork.Reset();
        RoomClock.Source = () => Time.unscaledTime;
        var car = new GameObject("car 1");
        car.AddComponent<Rigidbody>();
        var view = car.AddComponent<NetworkView>();
        view.Assign(2001, new RoomPlayer(2, "b  Lv1"), "car 1");
        _copy = car.AddComponent<NetworkTransformView>();
        _host.Frame();
    }

    public void Dispose()
    {
        RoomClock.Source = () => Time.realtimeSinceStartup;
        RoomNetwork.Reset();
    }

    /// <summary>The owner's pose at its time <paramref name="t"/> (seconds since it started moving).</summary>
    private static ObjectState Pose(float t) => new(new Vector3(Speed * t, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * t),
        new Vector3(Speed, 0f, 0f), SenderClockStart + t, []);

    /// <summary>Runs frames for <paramref name="seconds"/>, the owner sending 20 times a second while <paramref name="sending"/>,
    /// each pose arriving 40 to 70 ms after it was sent; returns the copy's x after each frame.</summary>
    private List<float> Run(float seconds, bool sending, Func<float, float> ownerTime)
    {
        var xs = new List<float>();
        var inFlight = new List<(float arrives, ObjectState pose)>();
        int frames = (int)MathF.Round(seconds / _host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            float now = Time.unscaledTime;
            if (sending && now >= _nextSend)
            {
                float jitter = 0.04f + 0.03f * ((i * 7919) % 11) / 10f;
                inFlight.Add((now + jitter, Pose(ownerTime(now))));
                _nextSend = now + 0.05f;
            }
            foreach (var p in inFlight.Where(p => p.arrives <= now).ToList())
            {
                _copy.Receive(p.pose);
                inFlight.Remove(p);
            }
            _host.Frame();
            xs.Add(_copy.transform.position.X);
        }
        return xs;
    }

    [Fact]
    public void ACopyIsKinematicAndMovesSmoothlyBetweenPoses()
    {
        float start = Time.unscaledTime;
        List<float> xs = Run(3f, true, now => now - start).Skip(25).ToList();
        Assert.True(_copy.GetComponent<Rigidbody>()!.isKinematic);
        // Every frame moves it on by about the car's own travel in a frame (0.2 m): no stalls, no jumps.
        for (int i = 1; i < xs.Count; i++)
        {
            float step = xs[i] - xs[i - 1];
            Assert.InRange(step, 0.1f, 0.3f);
        }
        // About 100 ms (plus the travel time) behind the owner.
        float ownerNow = Time.unscaledTime - start;
        Assert.InRange(Speed * ownerNow - xs[^1], Speed * 0.1f, Speed * 0.25f);
    }

    [Fact]
    public void AfterLossItGoesOnBrieflyThenHoldsAndGlidesBackWhenPosesResume()
    {
        float start = Time.unscaledTime;
        Run(2f, true, now => now - start);
        List<float> lost = Run(1.5f, false, _ => 0f);
        float lastSent = 2f - 0.05f;
        // On along the velocity for at most 250 ms past the newest pose, then held still.
        Assert.InRange(lost.Max(), Speed * lastSent, Speed * (lastSent + PoseBuffer.MaxExtrapolation) + 0.01f);
        Assert.Equal(lost[^1], lost[^20]);
        for (int i = 1; i < lost.Count; i++) Assert.InRange(lost[i] - lost[i - 1], -0.001f, 0.3f);

        // The owner drove on meanwhile; its poses come again.
        float gap = Speed * (Time.unscaledTime - start - PoseBuffer.Delay) - lost[^1];
        List<float> back = Run(2f, true, now => now - start);
        // Taken up over a few tenths of a second: no frame covers more than a small share of the gap.
        for (int i = 1; i < back.Count; i++)
        {
            float step = back[i] - back[i - 1];
            Assert.InRange(step, -0.001f, 0.12f * gap + 0.3f);
        }
        // Back on the owner's path, about 100 ms behind.
        float ownerNow = Time.unscaledTime - start;
        Assert.InRange(Speed * ownerNow - back[^1], Speed * 0.1f, Speed * 0.25f);
        Assert.True(gap > 10f, $"the car was {gap} m ahead when poses resumed");
    }

    [Fact]
    public void ImpossiblePosesAreIgnored()
    {
        _copy.Receive(Pose(0f));
        _host.Frames(30);
        Vector3 before = _copy.transform.position;
        _copy.Receive(new ObjectState(new Vector3(float.NaN, 0f, 0f), Quaternion.Identity, Vector3.Zero, SenderClockStart + 0.05f, []));
        _copy.Receive(new ObjectState(Vector3.Zero, new Quaternion(float.PositiveInfinity, 0, 0, 1), Vector3.Zero, SenderClockStart + 0.1f, []));
        _host.Frames(10);
        Assert.Equal(before, _copy.transform.position);
        Assert.Equal(1, _copy.Buffer.Count);
    }
}
