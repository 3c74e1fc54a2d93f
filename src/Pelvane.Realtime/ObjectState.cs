using System.Numerics;

namespace Pelvane.Realtime;

/// <summary>
/// One state sample of a networked object. <paramref name="Time"/> is the sender's monotonic clock in
/// seconds; <paramref name="Values"/> are at most <see cref="RoomLimits.MaxStateValueBytes"/> bytes its owner writes.
/// </summary>
public readonly record struct ObjectState(Vector3 Position, Quaternion Rotation, Vector3 Velocity, float Time, byte[] Values);
