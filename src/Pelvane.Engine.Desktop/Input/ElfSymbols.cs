using System.Buffers.Binary;
using System.Text;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Reads function addresses from the full symbol table (.symtab) of a 64-bit little-endian ELF shared library:
/// the table that also lists the functions the library does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymtabType = 2;
    private const int FunctionType = 2;

    /// <summary>
    /// The value (address relative to the library's load address) of each named function found; names missing
    /// from the table, or a file that is not such a library, give no entry.
    /// </summary>
    public static Dictionary<string, ulong> Functions(byte[] elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        ReadOnlySpan<byte> f = elf;
        // "\x7fELF", 64-bit, little-endian.
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            return found;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)f.Length) return found;
        for (int i = 0; i < shnum; i++)
        {
            ReadOnlySpan<byte> sh = f.Slice((int)shoff + i * shentsize, shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymtabType) continue;
            if (!Section(f, sh, out ReadOnlySpan<byte> symbols)) return found;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            int entsize = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (link >= shnum || entsize < 24) return found;
            if (!Section(f, f.Slice((int)shoff + link * shentsize, shentsize), out ReadOnlySpan<byte> strings)) return found;
            for (int at = 0; at + entsize <= symbols.Length; at += entsize)
            {
                ReadOnlySpan<byte> sym = symbols.Slice(at, entsize);
                if ((sym[4] & 0xF) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (value == 0 || nameAt >= strings.Length) continue;
                ReadOnlySpan<byte> rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                if (names.Contains(name)) found.TryAdd(name, value);
            }
            return found;
        }
        return found;
    }

    private static bool Section(ReadOnlySpan<byte> f, ReadOnlySpan<byte> sh, out ReadOnlySpan<byte> data)
    {
        ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
        data = default;
        if (off > (ulong)f.Length || size > (ulong)f.Length - off) return false;
        data = f.Slice((int)off, (int)size);
        return true;
    }
}
