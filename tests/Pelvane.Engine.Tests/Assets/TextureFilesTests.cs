/*
 * Feeds hand-built DDS, BMP and TGA bytes to TextureFiles and checks the size it reports, the
 * pixels it decodes and the reasons it gives for refusing. DdsHeader supplies the fixed start of a
 * DDS picture, to which a test appends its own pixel data. Top then picks pixels out of the
 * decoded texture for comparison as red, green, blue and alpha.
 */
using System.Buffers.Binary;
using Pelvane.Engine.Assets;
using Xunit;

namespace Pelvane.Engine.Tests.Assets;

public class TextureFilesTests
{
    /// <summary>
    /// Fills the fields these tests need and leaves the rest zero. The 128 bytes are the four-byte
    /// magic and a 124-byte header, whose pixel format block starts at offset 76. The code must be
    /// four characters long to fill its field at 84 without running into the bit count at 88.
    /// </summary>
    private static byte[] DdsHeader(int width, int height, uint pixelFlags, string fourCc, int bits = 0, uint r = 0, uint g = 0, uint b = 0, uint a = 0)
    {
        var d = new byte[128];
        "DDS "u8.CopyTo(d);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(4), 124);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(12), height);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), width);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(76), 32);
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(80), pixelFlags);
        System.Text.Encoding.ASCII.GetBytes(fourCc).CopyTo(d, 84);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(88), bits);
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(92), r);
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(96), g);
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(100), b);
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(104), a);
        return d;
    }

    /// <summary>
    /// Counts from the start of RawPixels at four bytes a pixel, so x stays within the first stored
    /// row.
    /// </summary>
    private static byte[] Top(Texture2D t, int x) => t.RawPixels.AsSpan(x * 4, 4).ToArray();

    [Fact]
    public void TheDecodedSizeIsReadFromTheHeaderAlone()
    {
        // An 8192² DXT1 picture's header alone: its 256 MB is known without its 32 MB of blocks.
        Assert.Equal(4L * 8192 * 8192, TextureFiles.DecodedBytes(DdsHeader(8192, 8192, 0x4, "DXT1")));
        Assert.Equal(4L * 3 * 2, TextureFiles.DecodedBytes(ModelFiles.Bmp(3, 2, 1, 2, 3)));
        Assert.Null(TextureFiles.DecodedBytes("not a picture"u8.ToArray()));
    }

    [Fact]
    public void DxtBlocksDecodeToTheirPalette()
    {
        // Red and blue end points; the first row uses palette entries 0, 1, 2, 3.
        byte[] block = { 0x00, 0xF8, 0x1F, 0x00, 0xE4, 0, 0, 0 };
        // The end points are 0xF800 and 0x001F. As the first is larger, the block has four opaque
        // colours, with entry 2 two thirds red: 255 * 2 / 3 = 170. The index byte 0xE4 is 11 10 01
        // 00 in binary and is read from the low bits up.
        Texture2D? t = TextureFiles.Decode([.. DdsHeader(4, 4, 0x4, "DXT1"), .. block], "dxt", 1 << 20, out string error);
        Assert.True(t is not null, error);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Top(t!, 0));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Top(t!, 1));
        Assert.Equal(new byte[] { 170, 0, 85, 255 }, Top(t!, 2));
        Assert.Equal(new byte[] { 85, 0, 170, 255 }, Top(t!, 3));
    }

    [Fact]
    public void UncompressedDdsFollowsItsMasks()
    {
        byte[] pixel = { 0x11, 0x22, 0x33, 0x80 }; // B G R A in memory
        // Read as a little-endian number the pixel is 0x80332211, so the red mask 0x00FF0000
        // selects 0x33.
        Texture2D? t = TextureFiles.Decode([.. DdsHeader(1, 1, 0x41, "\0\0\0\0", 32, 0x00FF0000, 0x0000FF00, 0x000000FF, 0xFF000000), .. pixel], "raw", 1 << 20, out string error);
        Assert.True(t is not null, error);
        Assert.Equal(new byte[] { 0x33, 0x22, 0x11, 0x80 }, Top(t!, 0));
    }

    [Fact]
    public void TgaPicturesAreReadToo()
    {
        // 2×1 uncompressed true-colour, bottom-up, BGR.
        byte[] tga = { 0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 0, 1, 0, 24, 0, 255, 0, 0, 0, 0, 255 };
        Texture2D? t = TextureFiles.Decode(tga, "tga", 1 << 20, out string error);
        Assert.True(t is not null, error);
        Assert.Equal((2, 1), (t!.width, t.height));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Top(t, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Top(t, 1));
    }

    [Theory]
    [InlineData(4, 4, "DXT1", 4, "cut short")]
    [InlineData(100_000, 100_000, "DXT1", 8, "not a size the game takes")]
    [InlineData(4, 4, "ATI2", 16, "are not read")]
    public void BrokenDdsPicturesAreRefused(int w, int h, string fourCc, int dataBytes, string reason)
    {
        // A 4×4 DXT1 picture needs one 8-byte block, so 4 bytes are too few. The ATI2 case has its
        // full 16 bytes, which leaves the format as the reason for refusal.
        Texture2D? t = TextureFiles.Decode([.. DdsHeader(w, h, 0x4, fourCc), .. new byte[dataBytes]], "bad", 1 << 24, out string error);
        Assert.Null(t);
        Assert.Contains(reason, error);
    }
}
