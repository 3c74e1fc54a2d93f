using System.Numerics;
using Pelvane.Engine;
using Pelvane.Platform.Realtime;
using Pelvane.Scenes.Driving;

namespace Pelvane.Multiplayer;

/// <summary>
/// Moves the room's car start (the <see cref="GameManager"/>'s place) to this player's slot on the grid before the
/// car is made, so the four cars of a room do not start inside one another: the left and right lanes, then the
/// same lanes a few metres further on.
/// </summary>
[ExecutionOrder(-200)]
public sealed class RoomStartSlot : Behaviour
{
    /// <summary>How far on the second row stands.</summary>
    public const float RowGap = 6f;

    protected override void Awake()
    {
        int slot = Math.Max(0, RoomNetwork.LocalActor - 1) % 4;
        transform.position += Offset(slot, transform.rotation);
    }

    /// <summary>Where slot 0..3 stands from slot 0 (the left lane of the first row), turned with the grid.</summary>
    public static Vector3 Offset(int slot, Quaternion facing)
    {
        var local = new Vector3(slot % 2 == 1 ? 2f * StartGrid.LaneOffset : 0f, 0f, slot >= 2 ? RowGap : 0f);
        return Vector3.Transform(local, facing);
    }
}
