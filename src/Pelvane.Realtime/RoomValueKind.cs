namespace Pelvane.Realtime;

/// <summary>The kinds a remote call argument can have.</summary>
public enum RoomValueKind : byte
{
    Bool,
    Int,
    Float,
    String,
}
