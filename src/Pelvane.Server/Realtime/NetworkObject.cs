using System.Numerics;

namespace Pelvane.Server.Realtime;

/// <summary>A networked object in a room: its template, its owner and the newest state its owner sent.</summary>
internal sealed class NetworkObject(int viewId, RoomMember owner, string template, Vector3 position, Quaternion rotation)
{
    public int ViewId { get; } = viewId;

    public RoomMember Owner { get; } = owner;

    public string Template { get; } = template;

    public Vector3 Position { get; } = position;

    public Quaternion Rotation { get; } = rotation;

    /// <summary>The newest state relay message, sent as it is to a joiner.</summary>
    public byte[]? LastState { get; set; }
}
