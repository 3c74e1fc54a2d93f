using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Pelvane.Realtime.Protocol;

/// <summary>
/// Reads a message written by <see cref="PacketWriter"/>. Every read checks the bounds and throws
/// <see cref="MalformedPacketException"/> on bad data, so a broken packet is dropped as a whole.
/// </summary>
public ref struct PacketReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Remaining => _data.Length - _position;

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        _ => throw new MalformedPacketException("A flag is neither 0 nor 1."),
    };

    public short Short() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>A float that must be a finite number: a NaN or an infinity would spread through every receiver's physics.</summary>
    public float FiniteFloat()
    {
        float value = Float();
        return float.IsFinite(value) ? value : throw new MalformedPacketException("A number is not finite.");
    }

    public Vector3 Vector() => new(FiniteFloat(), FiniteFloat(), FiniteFloat());

    public Quaternion Rotation() => new(FiniteFloat(), FiniteFloat(), FiniteFloat(), FiniteFloat());

    /// <summary>A string of at most <paramref name="maxChars"/> characters, control characters removed.</summary>
    public string String(int maxChars)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        if (count > maxChars * 4)
        {
            throw new MalformedPacketException("A string is too long.");
        }
        string text = Encoding.UTF8.GetString(Take(count));
        return TextRules.Clean(text, maxChars);
    }

    public ReadOnlySpan<byte> Bytes(int count) => count < 0 ? throw new MalformedPacketException("A negative length.") : Take(count);

    /// <summary>Nothing may follow the last field: trailing bytes mean the packet is not what it claims.</summary>
    public readonly void End()
    {
        if (_position != _data.Length)
        {
            throw new MalformedPacketException("Bytes after the end of the message.");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > _data.Length - _position)
        {
            throw new MalformedPacketException("The message ends early.");
        }
        ReadOnlySpan<byte> slice = _data.Slice(_position, count);
        _position += count;
        return slice;
    }
}
