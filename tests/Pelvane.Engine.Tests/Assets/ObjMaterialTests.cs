/*
 * Checks what the loader makes of material libraries and the pictures they name: colours,
 * transparency, emission, gloss, texture paths and broken files. LoadWith writes a library and a
 * one-triangle model to a temporary folder and loads them from there; MaterialOf then fetches the
 * material of that one part. Faults in a library or texture never stop the model here: the tests
 * look for a plain material and for a warning or log line. The last test does without a folder and
 * serves the files from memory.
 */
using System.Diagnostics.CodeAnalysis;
using Pelvane.Engine.Assets;
using Xunit;

namespace Pelvane.Engine.Tests.Assets;

public class ObjMaterialTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each case, so each case starts with an empty folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly ModelFiles _files = new();

    public ObjMaterialTests()
    {
        _ = new HeadlessHost();
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// The first slot takes the library's path as the model names it, the second the material of
    /// its only face.
    /// </summary>
    private const string Model = "mtllib {0}\nv 0 0 0\nv 1 0 0\nv 0 1 0\no part\nusemtl {1}\nf 1 2 3\n";

    /// <summary>
    /// Success is asserted here, so every test that uses this also shows that the fault it sets up
    /// leaves the model loadable. The library's name may include a subfolder, and the same text
    /// goes into the model's mtllib line.
    /// </summary>
    private ObjLoadResult LoadWith(string mtl, string material = "m", string library = "model.mtl")
    {
        _files.Write(library, mtl);
        string path = _files.Write("model.obj", string.Format(Model, library, material));
        ObjLoadResult result = ObjLoader.Load(path);
        Assert.True(result.succeeded, result.error);
        return result;
    }

    /// <summary>
    /// All models here have a single part called "part", with one material.
    /// </summary>
    private static Material MaterialOf(ObjLoadResult r) => r.model!.transform.Find("part")!.GetComponent<MeshRenderer>()!.material;

    /// <summary>
    /// Tr is the opposite of d: Tr 0.25 gives an alpha of 1 - 0.25 = 0.75. An alpha below 1 also
    /// switches the blend mode from 0 to 1. A single number after Kd is used for all three
    /// channels.
    /// </summary>
    [Theory]
    [InlineData("Kd 1 0.5 0.25", 1f, 0.5f, 0.25f, 1f, 0)]
    [InlineData("Kd 0.4", 0.4f, 0.4f, 0.4f, 1f, 0)]
    [InlineData("Kd 1 1 1\nd 0.5", 1f, 1f, 1f, 0.5f, 1)]
    [InlineData("Kd 1 1 1\nTr 0.25", 1f, 1f, 1f, 0.75f, 1)]
    [InlineData("Kd 1 1 1\nd 0.8\nTr 0.5", 1f, 1f, 1f, 0.8f, 1)]   // d wins over Tr
    [InlineData("Kd 1 1 1\nTr 1", 1f, 1f, 1f, 1f, 0)]              // "fully transparent" is an exporter's opaque
    [InlineData("Kd 1 1 1\nd -halo 0.6", 1f, 1f, 1f, 0.6f, 1)]
    [InlineData("Ka 0 0 0", 1f, 1f, 1f, 1f, 0)]                     // no Kd: white
    public void ColoursAndTransparency(string body, float r, float g, float b, float a, int blend)
    {
        Material m = MaterialOf(LoadWith("newmtl m\n" + body + "\n"));
        Assert.Equal(new Color(r, g, b, a), m.color);
        Assert.Equal(blend, m.blendMode);
        Assert.Equal("m", m.name);
    }

    [Fact]
    public void EmissionAndGloss()
    {
        Material m = MaterialOf(LoadWith("newmtl m\nKe 2 1 0\nKs 1 1 1\nNs 1000\n"));
        // Emission is not cut at 1: the red of 2 comes through whole.
        Assert.Equal(new Color(2f, 1f, 0f, 1f), m.GetColor("_EmissionColor"));
        // A shininess of 1000 gives the full gloss of 1.
        Assert.Equal(1f, m.GetFloat("_Glossiness"), 3);
    }

    [Theory]
    [InlineData("map_Kd tex.bmp")]
    [InlineData("map_Kd -s 2 2 1 -o 0.5 0.5 -bm 0.3 tex.bmp")]
    [InlineData("map_Kd -clamp on tex.bmp")]
    [InlineData("map_Kd textures\\tex.bmp", "textures/tex.bmp")]
    [InlineData("map_Kd textures/tex.bmp", "textures/tex.bmp")]
    [InlineData("map_Kd my tex.bmp", "my tex.bmp")]
    public void TexturesAreFoundWithTheirOptionsAndFolders(string line, string file = "tex.bmp")
    {
        // The path on disk is written with a forward slash even where the library uses a
        // backslash, so the loader has to treat both as separators.
        _files.WriteBytes(file, ModelFiles.Bmp(2, 2, 0, 255, 0));
        Material m = MaterialOf(LoadWith($"newmtl m\n{line}\n"));
        Assert.NotNull(m.mainTexture);
        // The picture is green all over, so a green of 1 shows that this file was decoded.
        Assert.Equal(1f, m.mainTexture!.GetPixel(1, 1).g, 3);
    }

    [Fact]
    public void ALibraryInASubfolderFindsItsTexturesBesideIt()
    {
        // The picture exists only in "lib", so looking beside the model alone would not find it.
        _files.WriteBytes("lib/wood.bmp", ModelFiles.Bmp(2, 2, 9, 9, 9));
        Material m = MaterialOf(LoadWith("newmtl m\nmap_Kd wood.bmp\n", library: "lib/model.mtl"));
        Assert.NotNull(m.mainTexture);
    }

    /// <summary>
    /// The forms differ on purpose. "sub/../../secret.bmp" goes down into sub, back to the model's
    /// folder and then above it, so a look at the start of the path alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("map_Kd ../secret.bmp")]
    [InlineData("map_Kd sub/../../secret.bmp")]
    [InlineData("map_Kd /etc/hostname")]
    [InlineData("map_Kd \\\\server\\share\\secret.bmp")]
    [InlineData("map_Kd C:\\Users\\someone\\secret.bmp")]
    [InlineData("map_Kd http://example.com/secret.bmp")]
    [InlineData("map_Kd file:///etc/hostname")]
    [InlineData("map_Kd ~/secret.bmp")]
    public void TexturePathsOutsideTheModelsFolderAreNotFollowed(string line)
    {
        // The file the path names exists outside the model's folder; a file of the same name beside the model does not.
        _files.WriteBytes("secret.bmp", ModelFiles.Bmp(2, 2, 255, 0, 0), _files.Root);
        ObjLoadResult result = LoadWith($"newmtl m\nKd 1 1 1\n{line}\n");
        // A missing texture proves that the picture one level up was not picked up, as it is there
        // and valid.
        Assert.Null(MaterialOf(result).mainTexture);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[error] ", StringComparison.Ordinal) && l.Contains("points outside the model's folder and is not followed", StringComparison.Ordinal));
        // The model itself still loads, with the colour of its material.
        Assert.Equal(Color.white, MaterialOf(result).color);
    }

    [Theory]
    [InlineData("map_Kd C:\\Users\\someone\\paint.bmp")]
    [InlineData("map_Kd /home/someone/models/paint.bmp")]
    [InlineData("map_Kd ../paint.bmp")]
    public void AnAuthorsFullPathFallsBackToTheSameNameBesideTheModel(string line)
    {
        _files.WriteBytes("paint.bmp", ModelFiles.Bmp(2, 2, 0, 0, 255));
        // The same name one level up holds a red picture and the one beside the model a blue one,
        // so the colour tells which was loaded.
        _files.WriteBytes("paint.bmp", ModelFiles.Bmp(2, 2, 255, 0, 0), _files.Root);
        Material m = MaterialOf(LoadWith($"newmtl m\n{line}\n"));
        Assert.NotNull(m.mainTexture);
        Assert.Equal(1f, m.mainTexture!.GetPixel(0, 0).b, 3); // the one beside the model, not the one above it
    }

    [Fact]
    public void ALibraryOutsideTheFolderIsNotReadAndTheModelLoadsPlain()
    {
        // The library outside exists and would paint the part red, so white shows that it was not
        // read.
        _files.Write("outside.mtl", "newmtl m\nKd 1 0 0\n", _files.Root);
        string path = _files.Write("model.obj", string.Format(Model, "../outside.mtl", "m"));
        ObjLoadResult result = ObjLoader.Load(path);
        Assert.True(result.succeeded);
        Assert.Equal(Color.white, MaterialOf(result).color);
        Assert.Contains(result.warnings, w => w.Contains("material library path \"../outside.mtl\" points outside", StringComparison.Ordinal));
    }

    [Fact]
    public void ALinkInsideTheFolderThatLeadsOutIsNotFollowed()
    {
        string outside = _files.WriteBytes("secret.bmp", ModelFiles.Bmp(2, 2, 255, 0, 0), _files.Root);
        // The name itself lies within the folder; only the link's target is outside. That target
        // is a valid picture, so a missing texture is down to the link.
        File.CreateSymbolicLink(Path.Combine(_files.Folder, "tex.bmp"), outside);
        ObjLoadResult result = LoadWith("newmtl m\nmap_Kd tex.bmp\n");
        Assert.Null(MaterialOf(result).mainTexture);
        Assert.Contains(result.warnings, w => w.Contains("is a link", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("newmtl m\nKd 1 one 1\n", "a colour needs one or three numbers")]
    [InlineData("newmtl m\nNs lots\n", "is not a usable number")]
    [InlineData("newmtl\n", "a material without a name")]
    public void ABrokenLibraryLeavesPlainMaterialsAndAWarning(string mtl, string reason)
    {
        ObjLoadResult result = LoadWith(mtl);
        Assert.Equal(Color.white, MaterialOf(result).color);
        // The warning has to give the reason and also the library's name and line, so that a user
        // can find the place.
        Assert.Contains(result.warnings, w => w.Contains(reason, StringComparison.Ordinal) && w.Contains("model.mtl: line", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first case the library named is not there, though another one is. In the second the
    /// library is read but lacks the material asked for.
    /// </summary>
    [Theory]
    [InlineData("missing.mtl", "m", "was not found next to the model")]
    [InlineData("model.mtl", "other", "the material \"other\" is not in its library")]
    public void MissingLibrariesAndMaterialsAreWarnings(string library, string material, string reason)
    {
        _files.Write("model.mtl", "newmtl m\nKd 1 0 0\n");
        string path = _files.Write("model.obj", string.Format(Model, library, material));
        ObjLoadResult result = ObjLoader.Load(path);
        Assert.True(result.succeeded);
        Assert.Contains(result.warnings, w => w.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// The second case starts with the proper eight-byte PNG signature and then breaks off, so a
    /// right start alone does not pass as a picture.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "not a picture")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0 }, "not a picture")]
    public void BrokenTexturesLeaveTheMaterialUntextured(byte[] data, string reason)
    {
        _files.WriteBytes("tex.png", data);
        ObjLoadResult result = LoadWith("newmtl m\nmap_Kd tex.png\n");
        Assert.Null(MaterialOf(result).mainTexture);
        Assert.Contains(result.warnings, w => w.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void APictureClaimingAnEnormousSizeIsRefusedBeforeDecoding()
    {
        byte[] bmp = ModelFiles.Bmp(2, 2, 1, 2, 3);
        // Bytes 18 and 22 of the header hold width and height. The file is still 70 bytes long but
        // now claims 100,000 by 100,000 pixels, about 30 GB at three bytes each.
        BitConverter.GetBytes(100_000).CopyTo(bmp, 18);
        BitConverter.GetBytes(100_000).CopyTo(bmp, 22);
        _files.WriteBytes("tex.bmp", bmp);
        ObjLoadResult result = LoadWith("newmtl m\nmap_Kd tex.bmp\n");
        Assert.Null(MaterialOf(result).mainTexture);
        // This is a different message from the one for an unreadable picture: the claimed size is
        // the reason given.
        Assert.Contains(result.warnings, w => w.Contains("larger than the game takes", StringComparison.Ordinal));
    }

    [Fact]
    public void FromATextStreamTheFilesComeFromTheGivenSource()
    {
        var source = new MemorySource(new()
        {
            ["lib.mtl"] = System.Text.Encoding.UTF8.GetBytes("newmtl m\nKd 0 0 1\nmap_Kd t.bmp\n"),
            ["t.bmp"] = ModelFiles.Bmp(1, 1, 5, 5, 5),
        });
        // The name "streamed" has no folder behind it, so both the library and the picture it
        // names can only come from the source.
        ObjLoadResult withFiles = ObjLoader.Load(ModelFiles.Text(string.Format(Model, "lib.mtl", "m")), "streamed", source);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), MaterialOf(withFiles).color);
        Assert.NotNull(MaterialOf(withFiles).mainTexture);

        // The same text without a source still loads, but with a white material and a warning that
        // the library was not read.
        ObjLoadResult without = ObjLoader.Load(ModelFiles.Text(string.Format(Model, "lib.mtl", "m")), "streamed");
        Assert.True(without.succeeded);
        Assert.Equal(Color.white, MaterialOf(without).color);
        Assert.Contains(without.warnings, w => w.Contains("is not read: the model came without its folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds files under the exact reference used in the model or library; no folders or separators
    /// are worked out.
    /// </summary>
    private sealed class MemorySource(Dictionary<string, byte[]> files) : IModelFileSource
    {
        public bool TryOpen(string reference, [NotNullWhen(true)] out Stream? stream, out string error)
        {
            error = files.ContainsKey(reference) ? "" : "not here";
            // Each call gives a new stream from the start of the data, so one file can be opened
            // more than once. When the name is unknown the stream is null and the result false, as
            // the attribute on the parameter requires.
            stream = files.TryGetValue(reference, out byte[]? data) ? new MemoryStream(data) : null;
            return stream is not null;
        }
    }
}
