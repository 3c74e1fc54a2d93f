/*
 * Parses a font file held in memory, reading numbers as big-endian. The constructor walks the
 * table directory once, keeping the metrics as numbers but only byte offsets for the advances and
 * character maps. GlyphIndex then turns a code point into a glyph index, and Advance turns that
 * index into a width in font units, to be divided by UnitsPerEm. A read past the array throws
 * ArgumentOutOfRangeException, which FontFace.Load catches during construction.
 */
using System.Buffers.Binary;

namespace Pelvane.Engine.UI;

/// <summary>
/// Reads what layout needs from an OpenType or TrueType file: the character map (formats 4 and 12), the
/// horizontal advances, and the vertical metrics of hhea and OS/2. Looks glyphs up in the file bytes on demand.
/// </summary>
internal sealed class OpenTypeMetrics
{
    private readonly byte[] _d;
    private readonly int _hmtx;
    private readonly int _numHMetrics;
    /// <summary>
    /// -1 means no such map; once the constructor returns, at least one of the two is set.
    /// </summary>
    private readonly int _cmap12 = -1;
    private readonly int _cmap4 = -1;

    public readonly int UnitsPerEm;
    public readonly int HheaAscent, HheaDescent, HheaLineGap;
    public readonly int TypoAscent, TypoDescent, TypoLineGap;

    public OpenTypeMetrics(byte[] data)
    {
        _d = data;
        int numTables = U16(4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, os2 = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, with the tag at +0 and the table's
            // offset at +8.
            int rec = 12 + 16 * i;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(_d.AsSpan(rec, 4));
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(_d.AsSpan(rec + 8, 4));
            switch (tag)
            {
                case 0x68656164: head = off; break;   // head
                case 0x68686561: hhea = off; break;   // hhea
                case 0x686D7478: hmtx = off; break;   // hmtx
                case 0x636D6170: cmap = off; break;   // cmap
                case 0x4F532F32: os2 = off; break;    // OS/2
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("Not a usable OpenType font.");
        // The floor keeps callers from dividing by zero.
        UnitsPerEm = Math.Max(16, (int)U16(head + 18));
        HheaAscent = S16(hhea + 4);
        HheaDescent = S16(hhea + 6);
        HheaLineGap = S16(hhea + 8);
        // At least 1, so the last record's index in Advance can't go negative.
        _numHMetrics = Math.Max(1, (int)U16(hhea + 34));
        _hmtx = hmtx;
        if (os2 >= 0)
        {
            TypoAscent = S16(os2 + 68);
            TypoDescent = S16(os2 + 70);
            TypoLineGap = S16(os2 + 72);
        }
        else
        {
            TypoAscent = HheaAscent;
            TypoDescent = HheaDescent;
            TypoLineGap = HheaLineGap;
        }

        int n = U16(cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int platform = U16(cmap + 4 + 8 * i);
            int encoding = U16(cmap + 6 + 8 * i);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(_d.AsSpan(cmap + 8 + 8 * i, 4));
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // The first Unicode map of each format wins.
            if (format == 12 && _cmap12 < 0) _cmap12 = sub;
            else if (format == 4 && _cmap4 < 0) _cmap4 = sub;
        }
        if (_cmap12 < 0 && _cmap4 < 0) throw new InvalidDataException("The font has no Unicode character map.");
    }

    private ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(_d.AsSpan(o, 2));
    private short S16(int o) => BinaryPrimitives.ReadInt16BigEndian(_d.AsSpan(o, 2));
    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(_d.AsSpan(o, 4));

    /// <summary>The glyph index of a code point, 0 when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        // Format 12 is preferred, and a miss there returns 0 without trying format 4.
        if (_cmap12 >= 0)
        {
            int groups = (int)U32(_cmap12 + 12);
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                // Groups are 12 bytes: first code, last code, first glyph. A group starting at
                // code 100 with glyph 40 maps 103 to 43.
                int g = _cmap12 + 16 + mid * 12;
                uint start = U32(g), end = U32(g + 4);
                if ((uint)codepoint < start) hi = mid - 1;
                else if ((uint)codepoint > end) lo = mid + 1;
                else return (int)(U32(g + 8) + ((uint)codepoint - start));
            }
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        int segX2 = U16(_cmap4 + 6);
        int segs = segX2 / 2;
        // Four parallel arrays of 16-bit entries; the extra 2 skips a padding word after the end
        // codes.
        int ends = _cmap4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int l = 0, h = segs - 1;
        while (l <= h)
        {
            int m = (l + h) >> 1;
            int end = U16(ends + m * 2);
            if (codepoint > end) { l = m + 1; continue; }
            int start = U16(starts + m * 2);
            if (codepoint < start) { h = m - 1; continue; }
            int delta = S16(deltas + m * 2);
            int rangeOffset = U16(ranges + m * 2);
            // The mask wraps the sum to 16 bits: code 5 with delta -6 gives 65535.
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            // The offset counts from this segment's own entry in the ranges array, not from the
            // table's start.
            int at = ranges + m * 2 + rangeOffset + (codepoint - start) * 2;
            if (at + 2 > _d.Length) return 0;
            int glyph = U16(at);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>The advance width of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        // Glyphs past the last full record share its advance: with 3 records, glyph 10 reads
        // record 2.
        int i = Math.Min(glyph, _numHMetrics - 1);
        int o = _hmtx + i * 4;
        return o + 2 <= _d.Length ? U16(o) : UnitsPerEm / 2;
    }
}
