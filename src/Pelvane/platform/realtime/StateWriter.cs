using System.Buffers.Binary;
using System.Text;
using Pelvane.Engine;
using Pelvane.Realtime;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// The values of one state, written in order into at most <see cref="RoomLimits.MaxStateValueBytes"/> bytes
/// (little-endian). A value that does not fit is left out, with one log line, and so is everything after it.
/// </summary>
public sealed class StateWriter
{
    private readonly byte[] _buffer = new byte[RoomLimits.MaxStateValueBytes];
    private static bool _overflowLogged;

    public int Length { get; private set; }

    /// <summary>Whether a value was left out for lack of room.</summary>
    public bool Overflowed { get; private set; }

    public void Write(bool value)
    {
        if (Reserve(1) is { } at) _buffer[at] = value ? (byte)1 : (byte)0;
    }

    public void Write(byte value)
    {
        if (Reserve(1) is { } at) _buffer[at] = value;
    }

    public void Write(int value)
    {
        if (Reserve(4) is { } at) BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(at), value);
    }

    public void Write(float value)
    {
        if (Reserve(4) is { } at) BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(at), value);
    }

    /// <summary>A short text: its UTF-8 length in one byte (at most 255 bytes), then the bytes.</summary>
    public void Write(string? value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value ?? "");
        if (bytes.Length > 255 || Reserve(1 + bytes.Length) is not { } at) return;
        _buffer[at] = (byte)bytes.Length;
        bytes.CopyTo(_buffer, at + 1);
    }

    public byte[] ToArray() => _buffer.AsSpan(0, Length).ToArray();

    public void Clear()
    {
        Length = 0;
        Overflowed = false;
    }

    private int? Reserve(int bytes)
    {
        if (Overflowed || Length + bytes > _buffer.Length)
        {
            if (!Overflowed && !_overflowLogged)
            {
                _overflowLogged = true;
                Log.Warning($"realtime: an object's state is over {_buffer.Length} bytes; the rest is not sent");
            }
            Overflowed = true;
            return null;
        }
        int at = Length;
        Length += bytes;
        return at;
    }
}
