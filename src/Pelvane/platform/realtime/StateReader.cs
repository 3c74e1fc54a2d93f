using System.Buffers.Binary;
using System.Text;
using Pelvane.Realtime;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// Reads a state's values back in the order they were written. Reading past the end (a shorter or damaged state
/// from another client) gives the type's default, never an error; at most
/// <see cref="RoomLimits.MaxStateValueBytes"/> bytes are looked at.
/// </summary>
public sealed class StateReader
{
    private readonly byte[] _data;
    private readonly int _length;
    private int _position;

    public StateReader(byte[]? data)
    {
        _data = data ?? [];
        _length = Math.Min(_data.Length, RoomLimits.MaxStateValueBytes);
    }

    /// <summary>Whether a read went past the end.</summary>
    public bool Exhausted { get; private set; }

    public int Remaining => _length - _position;

    public bool ReadBool() => Take(1) is { } at && _data[at] != 0;

    public byte ReadByte() => Take(1) is { } at ? _data[at] : (byte)0;

    public int ReadInt() => Take(4) is { } at ? BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(at)) : 0;

    public float ReadFloat() => Take(4) is { } at ? BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(at)) : 0f;

    public string ReadString()
    {
        if (Take(1) is not { } at) return "";
        int count = _data[at];
        if (Take(count) is not { } start) return "";
        return Encoding.UTF8.GetString(_data, start, count);
    }

    private int? Take(int bytes)
    {
        if (Exhausted || _position + bytes > _length)
        {
            Exhausted = true;
            return null;
        }
        int at = _position;
        _position += bytes;
        return at;
    }
}
