/*
 * Holds the field layouts that writer and reader must agree on. Each Write method puts fields out
 * in the order in which its Read method takes them, so a change to one needs the same change in
 * the other. Writers cut oversized strings and state values to the RoomLimits, while readers throw
 * on a count above its limit. WriteState and WriteArgs append to a message already begun, but
 * WriteConnectRequest starts its own.
 */
namespace Pelvane.Realtime.Protocol;

/// <summary>The parts of messages both ends write and read: states, call arguments, the connect request.</summary>
public static class Wire
{
    /// <summary>Raised when the message layout changes; a client of another layout is refused.</summary>
    public const byte ProtocolVersion = 1;

    public static void WriteState(PacketWriter writer, in ObjectState state)
    {
        byte[] values = state.Values ?? [];
        // Extra bytes are dropped and null counts as empty. A state takes 44 bytes for its 11
        // floats, one for the count, and then the values.
        int count = Math.Min(values.Length, RoomLimits.MaxStateValueBytes);
        writer.Vector(state.Position).Rotation(state.Rotation).Vector(state.Velocity).Float(state.Time)
            .Byte((byte)count).Bytes(values.AsSpan(0, count));
    }

    public static ObjectState ReadState(ref PacketReader reader)
    {
        var position = reader.Vector();
        var rotation = reader.Rotation();
        var velocity = reader.Vector();
        float time = reader.FiniteFloat();
        int count = reader.Byte();
        if (count > RoomLimits.MaxStateValueBytes)
        {
            throw new MalformedPacketException("Too many state values.");
        }
        // Copied because the reader's span only points into the packet, while the state may
        // outlive it.
        byte[] values = reader.Bytes(count).ToArray();
        return new ObjectState(position, rotation, velocity, time, values);
    }

    public static void WriteArgs(PacketWriter writer, ReadOnlySpan<RoomValue> args)
    {
        // The count is one byte and is not limited here; ReadArgs refuses more than MaxCallArgs,
        // so callers must stay within that.
        writer.Byte((byte)args.Length);
        foreach (RoomValue arg in args)
        {
            writer.Byte((byte)arg.Kind);
            switch (arg.Kind)
            {
                case RoomValueKind.Bool:
                    writer.Bool(arg.AsBool);
                    break;
                case RoomValueKind.Int:
                    writer.Int(arg.AsInt);
                    break;
                case RoomValueKind.Float:
                    writer.Float(arg.AsFloat);
                    break;
                // Kinds without a case are written as strings, so a new kind needs a case here and
                // in ReadArgs.
                default:
                    writer.String(arg.AsString, RoomLimits.MaxStringChars);
                    break;
            }
        }
    }

    public static RoomValue[] ReadArgs(ref PacketReader reader)
    {
        int count = reader.Byte();
        // Checked before the array is allocated and any argument is read.
        if (count > RoomLimits.MaxCallArgs)
        {
            throw new MalformedPacketException("Too many call arguments.");
        }
        var args = new RoomValue[count];
        for (int i = 0; i < count; i++)
        {
            args[i] = (RoomValueKind)reader.Byte() switch
            {
                RoomValueKind.Bool => reader.Bool(),
                RoomValueKind.Int => reader.Int(),
                RoomValueKind.Float => reader.FiniteFloat(),
                RoomValueKind.String => reader.String(RoomLimits.MaxStringChars),
                _ => throw new MalformedPacketException("An unknown argument kind."),
            };
        }
        return args;
    }

    /// <summary>
    /// Resets the writer, so anything written before is lost. The version stays first so that it
    /// can be read before fields whose layout depends on it.
    /// </summary>
    public static void WriteConnectRequest(PacketWriter writer, string applicationId, string gameVersion, string nickName) =>
        writer.Reset().Byte(ProtocolVersion)
            .String(applicationId, RoomLimits.MaxApplicationIdChars)
            .String(gameVersion, RoomLimits.MaxGameVersionChars)
            .String(nickName, RoomLimits.MaxNickChars);
}
