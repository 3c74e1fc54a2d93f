using System.Numerics;
using StbImageSharp;

namespace Pelvane.Testing;

/// <summary>A saved frame, read back for checks: colours of places given in fractions of the picture, y from the top.</summary>
public sealed class Picture
{
    private readonly ImageResult _img;

    private Picture(ImageResult img) => _img = img;

    public static Picture Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public int Width => _img.Width;
    public int Height => _img.Height;

    /// <summary>Mean colour (0..1 per channel) of a rectangle given in fractions of the picture, y from the top.</summary>
    public Vector3 Average(double x0, double y0, double x1, double y1)
    {
        Vector3 sum = Vector3.Zero;
        int n = 0;
        int ya = (int)(y0 * Height), yb = Math.Max(ya + 1, (int)(y1 * Height));
        int xa = (int)(x0 * Width), xb = Math.Max(xa + 1, (int)(x1 * Width));
        for (int y = Math.Max(0, ya); y < Math.Min(Height, yb); y++)
            for (int x = Math.Max(0, xa); x < Math.Min(Width, xb); x++)
            {
                int i = (y * Width + x) * 4;
                sum += new Vector3(_img.Data[i], _img.Data[i + 1], _img.Data[i + 2]);
                n++;
            }
        return sum / Math.Max(1, n) / 255f;
    }

    /// <summary>Mean colour around a point given in fractions of the picture, y from the top.</summary>
    public Vector3 Around(double x, double y, double half = 0.015) => Average(x - half, y - half, x + half, y + half);

    public static float Brightness(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;

    /// <summary>Distinct colours (5 bits a channel) among every seventh pixel, and the spread of brightness (0..255).</summary>
    public (int colours, float spread) Variety()
    {
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int i = 0; i + 3 < _img.Data.Length; i += 4 * 7)
        {
            int r = _img.Data[i], g = _img.Data[i + 1], b = _img.Data[i + 2];
            colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            double l = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += l;
            sumSq += l * l;
            n++;
        }
        double mean = sum / Math.Max(1, n);
        return (colours.Count, (float)Math.Sqrt(Math.Max(0, sumSq / Math.Max(1, n) - mean * mean)));
    }

    /// <summary>Fails unless the picture has the variety of a drawn scene rather than a blank or broken window (a secondary check).</summary>
    public void ShowsAPicture(int leastColours, float leastSpread)
    {
        var (colours, spread) = Variety();
        Xunit.Assert.True(colours > leastColours && spread > leastSpread, $"the picture looks blank: {colours} colours, brightness spread {spread:F1}");
    }

    public static string Show(Vector3 c) => $"({c.X:F2}, {c.Y:F2}, {c.Z:F2})";
}
