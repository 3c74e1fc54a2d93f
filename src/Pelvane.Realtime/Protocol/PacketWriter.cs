/*
 * Builds one binary message at a time in a buffer that grows as needed and is kept for the next
 * message. Begin or Reset starts a message, the write methods append fields and return the writer
 * for chaining, and Span or ToArray gives the result. Each write gets room from Ensure and then
 * advances Length itself.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Pelvane.Realtime.Protocol;

/// <summary>Writes a message little-endian into a reusable buffer. Strings are a 16-bit byte count and UTF-8.</summary>
public sealed class PacketWriter
{
    private byte[] _buffer = new byte[256];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the buffer, not a copy: writing after a Reset changes it, so use ToArray for bytes
    /// that must last.
    /// </summary>
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    public byte[] ToArray() => Span.ToArray();

    public PacketWriter Reset()
    {
        Length = 0;
        return this;
    }

    public PacketWriter Begin(MessageKind kind) => Reset().Byte((byte)kind);

    public PacketWriter Byte(byte value)
    {
        Ensure(1)[0] = value;
        Length += 1;
        return this;
    }

    public PacketWriter Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public PacketWriter Short(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Ensure(2), value);
        Length += 2;
        return this;
    }

    public PacketWriter Int(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Ensure(4), value);
        Length += 4;
        return this;
    }

    public PacketWriter Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Ensure(4), value);
        Length += 4;
        return this;
    }

    public PacketWriter Vector(Vector3 value) => Float(value.X).Float(value.Y).Float(value.Z);

    public PacketWriter Rotation(Quaternion value) => Float(value.X).Float(value.Y).Float(value.Z).Float(value.W);

    /// <summary>
    /// The cut counts characters, but the prefix counts bytes: "é" is one character and is written
    /// as 2, 0, 0xC3, 0xA9.
    /// </summary>
    public PacketWriter String(string? value, int maxChars)
    {
        string text = value ?? "";
        if (text.Length > maxChars)
        {
            text = text[..maxChars];
        }
        int count = Encoding.UTF8.GetByteCount(text);
        Span<byte> target = Ensure(2 + count);
        BinaryPrimitives.WriteUInt16LittleEndian(target, (ushort)count);
        Encoding.UTF8.GetBytes(text, target[2..]);
        Length += 2 + count;
        return this;
    }

    /// <summary>
    /// Writes no length, so the caller must send the count first, as Wire.WriteState does.
    /// </summary>
    public PacketWriter Bytes(ReadOnlySpan<byte> value)
    {
        value.CopyTo(Ensure(value.Length));
        Length += value.Length;
        return this;
    }

    /// <summary>
    /// Does not move Length. With 250 of 256 bytes used, a request for 10 grows the buffer to 512.
    /// </summary>
    private Span<byte> Ensure(int count)
    {
        if (Length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        }
        return _buffer.AsSpan(Length, count);
    }
}
