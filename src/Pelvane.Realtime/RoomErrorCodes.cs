/*
 * Pairs each failure code with its message; the codes are shorts to fit the Code field of
 * JoinRandomFailed and CreateRoomFailed, which Decode reads as a short.
 */
namespace Pelvane.Realtime;

/// <summary>The codes and messages of failed room operations.</summary>
public static class RoomErrorCodes
{
    public const short NoMatchFound = 32760;
    public const string NoMatchFoundMessage = "No match found";

    public const short RoomFull = 32765;
    public const string RoomFullMessage = "Room full";

    public const short RoomClosed = 32764;
    public const string RoomClosedMessage = "Room closed";

    public const short NotAllowedNow = -3;
    public const string NotAllowedNowMessage = "Not allowed in the current state";
}
