/*
 * Decodes the bytes of a DDS file into a Texture2D with four bytes a pixel, red first. Decode
 * checks the header and the size limit, then lets the pixel format flags choose between compressed
 * blocks and masked pixels. For blocks, ColourBlock fills a buffer of 16 texels, ExplicitAlpha or
 * InterpolatedAlpha replaces its alpha where the format stores it apart, and the texels inside the
 * picture are copied out. For masked pixels, Channel scales each bit field to a byte. Size reads
 * the header alone, for callers that need only the dimensions.
 */
using System.Buffers.Binary;

namespace Pelvane.Engine.Assets;

/// <summary>
/// DirectDraw Surface pictures: the first picture (no mipmaps, no cube faces) in DXT1, DXT3 or DXT5 blocks, or
/// uncompressed 24- or 32-bit pixels with colour masks. Rows run from the top, as in <see cref="Texture2D"/>.
/// </summary>
internal static class DdsImage
{
    /// <summary>
    /// The four magic bytes plus the 124-byte header; pixel data is read from here.
    /// </summary>
    private const int HeaderEnd = 128;

    public static bool IsDds(byte[] data) => data.Length >= 4 && data[0] == 'D' && data[1] == 'D' && data[2] == 'S' && data[3] == ' ';

    /// <summary>The picture's size from its header, or null when the header is damaged.</summary>
    public static (int width, int height)? Size(byte[] data)
    {
        // The length test comes first so that the header reads below stay inside the array. 124 is
        // the value the header's own size field must hold.
        if (data.Length < HeaderEnd || BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)) != 124) return null;
        int height = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(12));
        int width = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(16));
        return width > 0 && height > 0 ? (width, height) : null;
    }

    /// <summary>
    /// Returns null with the reason in error when the input is refused; on success error is empty.
    /// </summary>
    public static Texture2D? Decode(byte[] data, long maxPixels, out string error)
    {
        error = "";
        if (data.Length < HeaderEnd || BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)) != 124)
        {
            error = "a DDS picture with a damaged header";
            return null;
        }
        int height = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(12));
        int width = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(16));
        // The product is taken as long because two large ints would overflow, and it is checked
        // before the texture is allocated.
        if (width <= 0 || height <= 0 || (long)width * height > maxPixels)
        {
            error = $"a DDS picture of {width}×{height} is not a size the game takes";
            return null;
        }
        uint pfFlags = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(80));
        string fourCc = System.Text.Encoding.ASCII.GetString(data, 84, 4);
        var t = new Texture2D(width, height);
        byte[] px = t.RawPixels;
        // Flag 0x4 means the format is named by the four-character code; 0x40 means plain pixels
        // described by masks.
        if ((pfFlags & 0x4) != 0)
        {
            // Bytes for one 4×4 block: DXT1 has 8 of colour, while DXT3 and DXT5 put 8 of alpha
            // before the 8 of colour.
            int block = fourCc switch { "DXT1" => 8, "DXT3" or "DXT5" => 16, _ => 0 };
            if (block == 0)
            {
                error = $"DDS pictures in {fourCc.Trim('\0', ' ')} are not read";
                return null;
            }
            // Blocks at the edges are stored whole, so the counts round up: a width of 10 takes 3
            // blocks, and the breaks below skip the 2 surplus columns.
            int bw = (width + 3) / 4, bh = (height + 3) / 4;
            if (data.Length < HeaderEnd + (long)bw * bh * block)
            {
                error = "the DDS picture is cut short";
                return null;
            }
            // Shared by the blocks without clearing, since ColourBlock writes all 64 bytes each
            // time.
            Span<byte> rgba = stackalloc byte[64];
            for (int by = 0; by < bh; by++)
            {
                for (int bx = 0; bx < bw; bx++)
                {
                    int at = HeaderEnd + (by * bw + bx) * block;
                    ReadOnlySpan<byte> b = data.AsSpan(at, block);
                    if (block == 8) ColourBlock(b, rgba, true);
                    else
                    {
                        // Colour must come first: it sets every alpha to 255, which the alpha
                        // method then overwrites.
                        ColourBlock(b[8..], rgba, false);
                        if (fourCc == "DXT3") ExplicitAlpha(b, rgba);
                        else InterpolatedAlpha(b, rgba);
                    }
                    for (int y = 0; y < 4; y++)
                    {
                        int py = by * 4 + y;
                        if (py >= height) break;
                        for (int x = 0; x < 4; x++)
                        {
                            int pxx = bx * 4 + x;
                            if (pxx >= width) break;
                            rgba.Slice((y * 4 + x) * 4, 4).CopyTo(px.AsSpan((py * width + pxx) * 4, 4));
                        }
                    }
                }
            }
        }
        else if ((pfFlags & 0x40) != 0)
        {
            int bits = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(88));
            if (bits is not (24 or 32))
            {
                error = $"DDS pictures of {bits} bits a pixel are not read";
                return null;
            }
            uint rm = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(92)), gm = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(96));
            uint bm = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(100)), am = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(104));
            // The alpha mask counts only when flag 0x1 is set as well; otherwise the pixels become
            // opaque.
            bool hasAlpha = (pfFlags & 0x1) != 0 && am != 0;
            int bytes = bits / 8;
            if (data.Length < HeaderEnd + (long)width * height * bytes)
            {
                error = "the DDS picture is cut short";
                return null;
            }
            for (int i = 0; i < width * height; i++)
            {
                int at = HeaderEnd + i * bytes;
                // Three-byte pixels are put together by hand, lowest byte first, because a
                // four-byte read would run past the end on the last pixel of an exact-length file.
                uint v = bytes == 4 ? BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at)) : (uint)(data[at] | data[at + 1] << 8 | data[at + 2] << 16);
                px[i * 4] = Channel(v, rm);
                px[i * 4 + 1] = Channel(v, gm);
                px[i * 4 + 2] = Channel(v, bm);
                px[i * 4 + 3] = hasAlpha ? Channel(v, am) : (byte)255;
            }
        }
        else
        {
            error = "a DDS picture in a pixel format the game does not read";
            return null;
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Moves the masked field down to bit 0 and scales it by its largest value. With mask 0xF800 a
    /// field of 16 gives 16 * 255 / 31 = 131. The mask's bits are taken to be contiguous.
    /// </summary>
    private static byte Channel(uint v, uint mask)
    {
        // An absent channel reads as 0; going on would divide by zero.
        if (mask == 0) return 0;
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        // Held as ulong because a wide field times 255 can exceed 32 bits.
        ulong max = mask >> shift, raw = (v & mask) >> shift;
        return (byte)(raw * 255 / max);
    }

    /// <summary>
    /// Widens 5, 6 and 5 bits to 0..255, rounding down: a green of 32 becomes 32 * 255 / 63 = 129.
    /// </summary>
    private static void Rgb565(ushort c, out int r, out int g, out int b)
    {
        r = (c >> 11 & 31) * 255 / 31;
        g = (c >> 5 & 63) * 255 / 63;
        b = (c & 31) * 255 / 31;
    }

    /// <summary>The 16 colours of a 4×4 colour block into <paramref name="rgba"/>, alpha 255 (or 0 for DXT1's transparent entry).</summary>
    private static void ColourBlock(ReadOnlySpan<byte> b, Span<byte> rgba, bool dxt1)
    {
        ushort c0 = BinaryPrimitives.ReadUInt16LittleEndian(b), c1 = BinaryPrimitives.ReadUInt16LittleEndian(b[2..]);
        Rgb565(c0, out int r0, out int g0, out int b0);
        Rgb565(c1, out int r1, out int g1, out int b1);
        // Four palette entries of red, green, blue and alpha.
        Span<int> pal = stackalloc int[16];
        pal[0] = r0; pal[1] = g0; pal[2] = b0; pal[3] = 255;
        pal[4] = r1; pal[5] = g1; pal[6] = b1; pal[7] = 255;
        // In DXT1 the order of the two stored colours picks the mode: c0 above c1 gives two blends
        // at thirds, otherwise one midpoint and a transparent black. DXT3 and DXT5 use thirds
        // whatever the order. Reds of 255 and 0 blend to 170 and 85, or to 127 at the midpoint.
        if (c0 > c1 || !dxt1)
        {
            pal[8] = (2 * r0 + r1) / 3; pal[9] = (2 * g0 + g1) / 3; pal[10] = (2 * b0 + b1) / 3; pal[11] = 255;
            pal[12] = (r0 + 2 * r1) / 3; pal[13] = (g0 + 2 * g1) / 3; pal[14] = (b0 + 2 * b1) / 3; pal[15] = 255;
        }
        else
        {
            pal[8] = (r0 + r1) / 2; pal[9] = (g0 + g1) / 2; pal[10] = (b0 + b1) / 2; pal[11] = 255;
            pal[12] = 0; pal[13] = 0; pal[14] = 0; pal[15] = 0;
        }
        uint bits = BinaryPrimitives.ReadUInt32LittleEndian(b[4..]);
        for (int i = 0; i < 16; i++)
        {
            // Two bits a texel, lowest bits first, left to right from the top row; times 4 gives
            // the entry's offset in pal.
            int k = (int)(bits >> (2 * i) & 3) * 4;
            rgba[i * 4] = (byte)pal[k];
            rgba[i * 4 + 1] = (byte)pal[k + 1];
            rgba[i * 4 + 2] = (byte)pal[k + 2];
            rgba[i * 4 + 3] = (byte)pal[k + 3];
        }
    }

    private static void ExplicitAlpha(ReadOnlySpan<byte> b, Span<byte> rgba)
    {
        ulong bits = BinaryPrimitives.ReadUInt64LittleEndian(b);
        // Four bits a texel; times 17 maps 0..15 exactly onto 0..255, so 8 becomes 136.
        for (int i = 0; i < 16; i++) rgba[i * 4 + 3] = (byte)((bits >> (4 * i) & 15) * 17);
    }

    private static void InterpolatedAlpha(ReadOnlySpan<byte> b, Span<byte> rgba)
    {
        int a0 = b[0], a1 = b[1];
        Span<int> pal = stackalloc int[8];
        pal[0] = a0;
        pal[1] = a1;
        // The order of the end values picks the mode. With 210 and 0 the six steps run 180, 150,
        // 120, 90, 60, 30. With 0 and 200 there are four, 40, 80, 120, 160, and the last two
        // entries are fixed at 0 and 255.
        if (a0 > a1)
        {
            for (int i = 1; i < 7; i++) pal[i + 1] = ((7 - i) * a0 + i * a1) / 7;
        }
        else
        {
            for (int i = 1; i < 5; i++) pal[i + 1] = ((5 - i) * a0 + i * a1) / 5;
            pal[6] = 0;
            pal[7] = 255;
        }
        // Bytes 2 to 7 form one 48-bit number holding 16 indexes of three bits, lowest first; some
        // indexes straddle a byte boundary, so the bytes are joined before shifting.
        ulong bits = 0;
        for (int i = 0; i < 6; i++) bits |= (ulong)b[2 + i] << (8 * i);
        for (int i = 0; i < 16; i++) rgba[i * 4 + 3] = (byte)pal[(int)(bits >> (3 * i) & 7)];
    }
}
