namespace Pelvane.Realtime;

/// <summary>
/// The remote calls the game defines, with their argument kinds and who may send them. The server relays
/// nothing else, so a client can neither invent calls nor send them for another player's car.
/// </summary>
public static class RoomCalls
{
    private sealed record Signature(RoomValueKind[] Kinds, CallSender Sender);

    private static readonly Dictionary<string, Signature[]> Known = new(StringComparer.Ordinal)
    {
        [RoomCallNames.LightOnOff] = [new([RoomValueKind.Bool], CallSender.AnyMemberWhenFalse)],
        [RoomCallNames.BLamp] = [new([RoomValueKind.Bool], CallSender.Owner)],
        [RoomCallNames.GetWings] = [new([], CallSender.Owner)],
        [RoomCallNames.SendRoomChat] = [new([RoomValueKind.String], CallSender.Owner)],
        [RoomCallNames.SetColor] = [new([RoomValueKind.String], CallSender.Owner)],
        [RoomCallNames.SetEmmisionNet] = [new([RoomValueKind.Int], CallSender.Owner)],
        [RoomCallNames.SetWheel] = [new([RoomValueKind.Int], CallSender.Owner)],
        [RoomCallNames.SetTune] = [new([RoomValueKind.Int], CallSender.Owner), new([RoomValueKind.Int, RoomValueKind.Int], CallSender.Owner)],
        [RoomCallNames.NewCar] = [new([], CallSender.AnyMember)],
        [RoomCallNames.SetShakou] = [new([RoomValueKind.Float], CallSender.Owner)],
        [RoomCallNames.SetCamber] = [new([RoomValueKind.Float], CallSender.Owner)],
        [RoomCallNames.SetWidth] = [new([RoomValueKind.Float], CallSender.Owner)],
    };

    /// <summary>The names of every call the game defines.</summary>
    public static IEnumerable<string> Names => Known.Keys;

    /// <summary>Whether a call with these arguments is one the game defines and this sender may send it.</summary>
    public static bool Allows(string name, ReadOnlySpan<RoomValue> args, bool senderIsOwner)
    {
        if (name is null || !Known.TryGetValue(name, out Signature[]? signatures))
        {
            return false;
        }
        foreach (Signature signature in signatures)
        {
            if (Matches(signature.Kinds, args))
            {
                return signature.Sender switch
                {
                    CallSender.Owner => senderIsOwner,
                    CallSender.AnyMember => true,
                    _ => senderIsOwner || !args[0].AsBool,
                };
            }
        }
        return false;
    }

    private static bool Matches(RoomValueKind[] kinds, ReadOnlySpan<RoomValue> args)
    {
        if (kinds.Length != args.Length)
        {
            return false;
        }
        for (int i = 0; i < kinds.Length; i++)
        {
            if (args[i].Kind != kinds[i])
            {
                return false;
            }
        }
        return true;
    }
}
