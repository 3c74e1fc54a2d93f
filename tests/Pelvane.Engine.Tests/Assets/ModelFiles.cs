/*
 * Gives a loader test its own folder on disk under the system's temp path, and removes it again on
 * Dispose. The constructor makes a root with a "model" folder inside it, so a test can put files
 * beside the model or, by passing Root, one level above it. The write helpers return the full
 * path, ready to hand to the loader, while the picture and text helpers work in memory only.
 */
using System.Text;

namespace Pelvane.Engine.Tests.Assets;

/// <summary>A temporary model folder for a test, with helpers to write texts and small pictures into it.</summary>
public sealed class ModelFiles : IDisposable
{
    public ModelFiles()
    {
        Root = Path.Combine(Path.GetTempPath(), "pelvane-obj-" + Guid.NewGuid().ToString("N")[..10]);
        Folder = Path.Combine(Root, "model");
        Directory.CreateDirectory(Folder);
    }

    /// <summary>A folder holding <see cref="Folder"/>: files here are outside the model's folder.</summary>
    public string Root { get; }

    public string Folder { get; }

    public string Write(string name, string text, string? folder = null)
    {
        string path = Path.Combine(folder ?? Folder, name);
        // The name may carry a subfolder, as in "lib/model.mtl", which must exist before the
        // write.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Without a byte order mark, the text's first statement starts at the first byte.
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return path;
    }

    public string WriteBytes(string name, byte[] data, string? folder = null)
    {
        string path = Path.Combine(folder ?? Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>A 24-bit BMP of one colour.</summary>
    public static byte[] Bmp(int width, int height, byte r, byte g, byte b)
    {
        // Rows are padded to a multiple of four bytes: a width of 2 has 6 bytes of pixels, and (6
        // + 3) & ~3 gives 8.
        int row = (width * 3 + 3) & ~3;
        int size = 54 + row * height;
        var data = new byte[size];
        data[0] = (byte)'B';
        data[1] = (byte)'M';
        BitConverter.GetBytes(size).CopyTo(data, 2);
        BitConverter.GetBytes(54).CopyTo(data, 10);
        BitConverter.GetBytes(40).CopyTo(data, 14);
        BitConverter.GetBytes(width).CopyTo(data, 18);
        BitConverter.GetBytes(height).CopyTo(data, 22);
        BitConverter.GetBytes((short)1).CopyTo(data, 26);
        BitConverter.GetBytes((short)24).CopyTo(data, 28);
        BitConverter.GetBytes(row * height).CopyTo(data, 34);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Pixels are stored blue, green, red.
                int at = 54 + y * row + x * 3;
                data[at] = b;
                data[at + 1] = g;
                data[at + 2] = r;
            }
        }
        return data;
    }

    public static MemoryStream Text(string text) => new(Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // A folder that is still in use must not fail a test that has passed; exceptions other
        // than IOException still get out.
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
