using StbImageSharp;

namespace Pelvane.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An RGBA image in memory (rows from the top), uploaded by the renderer when <see cref="version"/> changes.
/// Decodes PNG, JPEG, BMP, TGA and more from bytes.
/// </summary>
public sealed class Texture2D
{
    private byte[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"Bad texture size {width}×{height}.");
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
    }

    public string name { get; set; } = "Texture";
    public int width { get; private set; }
    public int height { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Trilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Generate mipmaps on upload (on by default; UI images turn it off).</summary>
    public bool mipmaps { get; set; } = true;

    public int version { get; private set; }

    internal object? gpuHandle;
    internal int gpuVersion = -1;

    /// <summary>Renderer's small id for this texture (0 until it asks); opaque to the engine.</summary>
    internal int rendererId;

    /// <summary>Raw RGBA bytes, 4 per pixel, rows from the top. Call <see cref="Apply"/> after editing.</summary>
    public byte[] RawPixels => _pixels;

    /// <summary>Replaces the image with the decoded bytes of a picture file. Returns false (image unchanged) if they are not a picture.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            ImageResult img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0 || (long)img.Width * img.Height > 64L * 1024 * 1024) return false;
            width = img.Width;
            height = img.Height;
            _pixels = img.Data;
            Apply();
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static Texture2D? FromFile(string path)
    {
        try
        {
            var t = new Texture2D(1, 1) { name = Path.GetFileNameWithoutExtension(path) };
            return t.LoadImage(File.ReadAllBytes(path)) ? t : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Pixel at (x, y) with y = 0 at the bottom row, as texture coordinates count.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = ((height - 1 - y) * width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= width || (uint)y >= height) return;
        int i = ((height - 1 - y) * width + x) * 4;
        _pixels[i] = ToByte(c.r);
        _pixels[i + 1] = ToByte(c.g);
        _pixels[i + 2] = ToByte(c.b);
        _pixels[i + 3] = ToByte(c.a);
    }

    /// <summary>Fills from a function of the normalised coordinates (u right, v up), for generated textures.</summary>
    public void Fill(Func<float, float, Color> f)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                SetPixel(x, y, f((x + 0.5f) / width, (y + 0.5f) / height));
        Apply();
    }

    public void Apply() => version++;

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>A 1×1 texture of one colour.</summary>
    public static Texture2D Solid(Color c)
    {
        var t = new Texture2D(1, 1) { name = "solid" };
        t.SetPixel(0, 0, c);
        t.Apply();
        return t;
    }

    private static Texture2D? _white;
    public static Texture2D whiteTexture => _white ??= Solid(Color.white);
}
