/*
 * Samples a picture's pixels and returns its size, the number of distinct coarse colours and the
 * standard deviation of brightness; a uniform picture gives one colour and a spread of about zero.
 */
using StbImageSharp;

namespace Pelvane.Tests.Windowed;

/// <summary>Reads a saved screenshot and tells whether it shows a real picture rather than a blank window.</summary>
public static class ScreenshotCheck
{
    public static (int width, int height, int colours, float spread) Analyse(string path)
    {
        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = 0;
        // Steps 21 bytes, so every seventh pixel is read.
        for (int i = 0; i + 2 < img.Data.Length; i += 3 * 7)
        {
            int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
            // Keeps five bits per channel, so near shades count once: 200 and 207 both become 25.
            colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            double l = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += l;
            sumSq += l * l;
            n++;
        }
        double mean = sum / n;
        // Rounding can push the variance of a flat picture just below zero, which would make the
        // root NaN.
        return (img.Width, img.Height, colours.Count, (float)Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)));
    }
}
