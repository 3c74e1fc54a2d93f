using StbImageSharp;

namespace Pelvane.Engine.Assets;

/// <summary>
/// Reads texture files of a model: PNG, JPEG, BMP, TGA, GIF and DDS. The picture's size is read from its header
/// before anything is decoded, so a file that claims an enormous picture is refused without the memory for it.
/// </summary>
public static class TextureFiles
{
    /// <summary>Decodes the picture in <paramref name="data"/>, or says why not.</summary>
    public static Texture2D? Decode(byte[] data, string name, long maxPixels, out string error)
    {
        error = "";
        try
        {
            if (DdsImage.IsDds(data))
            {
                Texture2D? dds = DdsImage.Decode(data, maxPixels, out error);
                if (dds is not null) dds.name = name;
                return dds;
            }
            ImageInfo? info;
            using (var header = new MemoryStream(data, false)) info = ImageInfo.FromStream(header);
            if (info is not { } i || i.Width <= 0 || i.Height <= 0)
            {
                error = "not a picture the game can read (PNG, JPEG, BMP, TGA, GIF or DDS)";
                return null;
            }
            if ((long)i.Width * i.Height > maxPixels)
            {
                error = $"a picture of {i.Width}×{i.Height} is larger than the game takes";
                return null;
            }
            var t = new Texture2D(1, 1) { name = name };
            if (!t.LoadImage(data))
            {
                error = "the picture is damaged";
                return null;
            }
            return t;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "the picture is damaged: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// The memory the picture in <paramref name="data"/> takes once decoded (4 bytes a pixel), read from its header
    /// alone; null when the header cannot be read (decoding then says why).
    /// </summary>
    public static long? DecodedBytes(byte[] data)
    {
        try
        {
            if (DdsImage.IsDds(data)) return DdsImage.Size(data) is (int w, int h) ? 4L * w * h : null;
            using var header = new MemoryStream(data, false);
            return ImageInfo.FromStream(header) is { Width: > 0, Height: > 0 } i ? 4L * i.Width * i.Height : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Reads at most <paramref name="maxBytes"/> from a stream; null when it holds more.</summary>
    public static byte[]? ReadBounded(Stream stream, long maxBytes)
    {
        if (stream.CanSeek && stream.Length - stream.Position > maxBytes) return null;
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
