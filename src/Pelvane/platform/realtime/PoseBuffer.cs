using System.Numerics;
using Pelvane.Realtime;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// The last few poses another client sent of an object, and where its copy stands now: between the two poses
/// around a moment <see cref="Delay"/> behind the newest one, moved on along the last velocity for at most
/// <see cref="MaxExtrapolation"/> when no newer pose has come, then held. The sender's clock is mapped to this
/// one by a smoothed offset, so jitter in arrival does not jerk the copy.
/// </summary>
public sealed class PoseBuffer
{
    private readonly record struct Sample(float Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity);

    /// <summary>How far behind the sender the copy is shown, so there is nearly always a pose on each side.</summary>
    public const float Delay = 0.1f;

    /// <summary>How long the copy goes on along its velocity once poses stop coming.</summary>
    public const float MaxExtrapolation = 0.25f;

    /// <summary>Poses kept (a little over a third of a second at 20 a second).</summary>
    public const int Capacity = 8;

    /// <summary>A clock offset this far from the estimate is a new start (the sender restarted), not jitter.</summary>
    private const float ResyncSeconds = 1f;

    private readonly Sample[] _samples = new Sample[Capacity];
    private int _count;
    private float _offset;
    private bool _hasOffset;

    public int Count => _count;

    /// <summary>Adds a pose that arrived at <paramref name="localTime"/>; older or unusable poses are ignored.</summary>
    public void Add(in ObjectState state, float localTime)
    {
        if (!Finite(state.Position) || !Finite(state.Velocity) || !float.IsFinite(state.Time) || !Finite(state.Rotation)) return;
        Quaternion rotation = state.Rotation.LengthSquared() > 1e-8f ? Quaternion.Normalize(state.Rotation) : Quaternion.Identity;
        float offset = localTime - state.Time;
        if (!_hasOffset || MathF.Abs(offset - _offset) > ResyncSeconds)
        {
            _offset = offset;
            _hasOffset = true;
            if (_count > 0 && state.Time <= _samples[_count - 1].Time) _count = 0;   // the sender's clock started again
        }
        else
        {
            // Late arrivals raise the estimate slowly, early ones lower it at once: the smallest delay is the truest.
            _offset = offset < _offset ? offset : _offset + (offset - _offset) * 0.05f;
        }
        if (_count > 0 && state.Time <= _samples[_count - 1].Time) return;
        if (_count == Capacity)
        {
            Array.Copy(_samples, 1, _samples, 0, Capacity - 1);
            _count--;
        }
        _samples[_count++] = new Sample(state.Time, state.Position, rotation, state.Velocity);
    }

    /// <summary>Where the copy stands at <paramref name="localTime"/>; false before any pose came.</summary>
    public bool TrySample(float localTime, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (_count == 0) return false;
        float t = localTime - _offset - Delay;
        Sample first = _samples[0];
        if (t <= first.Time)
        {
            position = first.Position;
            rotation = first.Rotation;
            return true;
        }
        for (int i = 1; i < _count; i++)
        {
            Sample b = _samples[i];
            if (t > b.Time) continue;
            Sample a = _samples[i - 1];
            float span = b.Time - a.Time;
            float f = span > 1e-5f ? (t - a.Time) / span : 1f;
            position = Hermite(a, b, span, f);
            rotation = Quaternion.Slerp(a.Rotation, b.Rotation, f);
            return true;
        }
        Sample last = _samples[_count - 1];
        float ahead = MathF.Min(t - last.Time, MaxExtrapolation);
        position = last.Position + last.Velocity * ahead;
        rotation = last.Rotation;
        return true;
    }

    public void Clear()
    {
        _count = 0;
        _hasOffset = false;
    }

    /// <summary>Between two poses along a curve that leaves and meets each with its velocity (no kinks at the poses).</summary>
    private static Vector3 Hermite(in Sample a, in Sample b, float span, float f)
    {
        // Far apart or fast turning poses fall back to a straight line, which cannot overshoot.
        if (span <= 1e-5f || span > 0.5f) return Vector3.Lerp(a.Position, b.Position, f);
        float f2 = f * f, f3 = f2 * f;
        float h00 = 2 * f3 - 3 * f2 + 1, h10 = f3 - 2 * f2 + f, h01 = -2 * f3 + 3 * f2, h11 = f3 - f2;
        return h00 * a.Position + h10 * span * a.Velocity + h01 * b.Position + h11 * span * b.Velocity;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
