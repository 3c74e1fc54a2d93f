/*
 * Checks that the OBJ loader refuses a model once its decoded textures pass a limit, either the
 * model's own or one shared by several models. Each test builds its input through Model, which
 * writes the pictures, the material file and the geometry with the ModelFiles helper, then hands
 * the returned path to ObjLoader.Load. The outcome is read from the result, the scene's object
 * count, the log or the budget's used figure. Dispose releases the helper after each test case.
 */
using System.Text;
using Pelvane.Engine.Assets;
using Xunit;

namespace Pelvane.Engine.Tests.Assets;

/// <summary>The decoded size of all a model's textures, and of all the models sharing a budget, is bounded.</summary>
public sealed class TextureBudgetTests : IDisposable
{
    /// <summary>A 16×16 picture: 1 KB once decoded.</summary>
    private const int TextureBytes = 16 * 16 * 4;

    private readonly ModelFiles _files = new();

    public TextureBudgetTests()
    {
        _ = new HeadlessHost();
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    public void Dispose() => _files.Dispose();

    /// <summary>A model of <paramref name="materials"/> triangles, each with a material of its own texture.</summary>
    private string Model(string name, int materials)
    {
        var obj = new StringBuilder($"mtllib {name}.mtl\nv 0 0 0\nv 1 0 0\nv 0 1 0\n");
        var mtl = new StringBuilder();
        for (int i = 0; i < materials; i++)
        {
            _files.WriteBytes($"{name}{i}.bmp", ModelFiles.Bmp(16, 16, (byte)i, 0, 0));
            mtl.Append($"newmtl m{i}\nmap_Kd {name}{i}.bmp\n");
            obj.Append($"o part{i}\nusemtl m{i}\nf 1 2 3\n");
        }
        _files.Write(name + ".mtl", mtl.ToString());
        return _files.Write(name + ".obj", obj.ToString());
    }

    [Theory]
    [InlineData(3, 3, null)]
    [InlineData(4, 3, "model.obj: the texture \"model3.bmp\" brings the model's textures past 3 KB once decoded, more than a model may use")]
    public void AModelPastItsTextureTotalIsRefusedNamingTheTexture(int materials, int allowed, string? error)
    {
        int before = SceneGraph.LiveObjectCount;
        // Three textures come to exactly 3072 bytes and pass, so the limit itself is allowed. A
        // fourth makes 4096, and the error names model3.bmp, the one that crossed it.
        ObjLoadResult result = ObjLoader.Load(Model("model", materials), new ObjLoadOptions { maxDecodedTextureBytes = allowed * TextureBytes });
        Assert.Equal(error, result.error);
        if (error is null) return;
        Assert.Equal(before, SceneGraph.LiveObjectCount);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[error] model not loaded: " + error, StringComparison.Ordinal));
    }

    [Fact]
    public void ModelsSharingABudgetAreRefusedOnceItIsSpentAndARefusedOneGivesItsShareBack()
    {
        var scene = new TextureBudget(5 * TextureBytes);
        var options = new ObjLoadOptions { textureBudget = scene };
        Assert.True(ObjLoader.Load(Model("first", 3), options).succeeded);
        Assert.Equal(3 * TextureBytes, scene.used);

        ObjLoadResult second = ObjLoader.Load(Model("second", 3), options);
        // The first model holds 3 KB, second0 and second1 fill the budget to 5 KB, and second2
        // fails. The refusal must return those 2 KB, or the third model's two textures would not
        // fit.
        Assert.Equal("second.obj: the texture \"second2.bmp\" does not fit in what is left of the 5 KB the scene's models may use for textures (5 KB taken)", second.error);
        Assert.Equal(3 * TextureBytes, scene.used);
        Assert.True(ObjLoader.Load(Model("third", 2), options).succeeded);
    }
}
