namespace Pelvane.Realtime;

/// <summary>Who may send a remote call for an object.</summary>
public enum CallSender : byte
{
    /// <summary>Only the object's owner.</summary>
    Owner,

    /// <summary>Any member of the room.</summary>
    AnyMember,

    /// <summary>Any member when the first argument is false, only the owner when it is true.</summary>
    AnyMemberWhenFalse,
}
