/*
 * Serves deliberately bad stage files from a test server and checks how the loader reports each
 * one. A test writes its files under the server's pelvane folder, then calls Load, which starts
 * the download and steps the headless engine until it is finished. The pattern that emerges is
 * that a bad model text fails the whole load, while a bad texture only leaves the model untextured
 * and logs an error. The size caps are static, so Dispose puts them back after each test.
 */
using Pelvane.Content;
using Pelvane.Engine;
using Pelvane.Engine.Assets;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Content;

/// <summary>Web stage models that go wrong on the server's side: a missing texture, a text that is not a model, a picture that is not one.</summary>
[Collection(TestServer.Collection)]
public sealed class StageModelWebFaultTests : IDisposable
{
    /// <summary>
    /// The smallest model that builds: one object, three vertices and one face. Face corners count
    /// from 1, so "f 1 2 3" names all three vertices.
    /// </summary>
    private const string Triangle = "o ROAD\nv 0 0 0\nv 0 0 10\nv 10 0 0\nf 1 2 3\n";
    private readonly TestServer _server;
    private readonly HeadlessHost _host;
    private readonly WebStageState _state;
    private readonly LoadStageModel _stage;

    public StageModelWebFaultTests(TestServer server)
    {
        _server = server;
        _host = new HeadlessHost(0.02f);
        _state = new WebStageState(server.Address);
        _stage = new GameObject("stage").AddComponent<LoadStageModel>();
    }

    /// <summary>
    /// Two tests' worth of settings would mix if the lowered static caps outlived the test that set
    /// them.
    /// </summary>
    public void Dispose()
    {
        LoadStageModel.MaxModelBytes = ObjLoadOptions.Default.maxFileChars;
        LoadStageModel.MaxTextureFileBytes = 32L * 1024 * 1024;
        _state.Dispose();
    }

    /// <summary>
    /// Takes the name without an extension, as the loader asks for the .obj and .png itself. A
    /// failed load is returned like a successful one, because isDone only says that it has ended.
    /// </summary>
    private StageModelDownload Load(string name)
    {
        StageModelDownload d = _stage.BeginLoadFromURL("/pelvane/" + name)!;
        Frames.Settle(_host);
        Assert.True(d.isDone);
        return d;
    }

    [Fact]
    public void AModelWithoutItsTextureIsBuiltUntextured()
    {
        // No bare.png is written, so the texture request gets a 404 while the model text arrives
        // normally.
        _server.WriteWebFile("pelvane/bare.obj", Triangle);
        StageModelDownload d = Load("bare");
        Assert.False(d.failed);
        Assert.NotNull(d.model.transform.Find("ROAD")!.GetComponent<MeshCollider>());
        Assert.Null(d.texture);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[error] /pelvane/bare.png: HTTP/1.1 404", StringComparison.Ordinal));
        Assert.Null(LoadStageModel.cachePath);
    }

    [Fact]
    public void ATextureThatIsNotAPictureIsNotCached()
    {
        _server.WriteWebFile("pelvane/odd.obj", Triangle);
        _server.WriteWebFile("pelvane/odd.png", "this is text, not a picture");
        StageModelDownload d = Load("odd");
        Assert.Null(d.texture);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[error] /pelvane/odd.png: not a picture", StringComparison.Ordinal));
        // Neither the remembered path nor the file may exist, or a retry could take the bad bytes
        // from the cache.
        Assert.Null(LoadStageModel.cachePath);
        Assert.False(File.Exists(LoadStageModel.CacheFile));
    }

    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3\n", "line 2: the corner \"2\" refers to position 2, but 1 are defined so far")]
    [InlineData("<html><body>Not found</body></html>\n", "the model has no faces")]
    public void AServedTextThatIsNotAModelLeavesTheModelEmpty(string text, string reason)
    {
        string name = "broken" + Guid.NewGuid().ToString("N")[..6];
        _server.WriteWebFile($"pelvane/{name}.obj", text);
        StageModelDownload d = Load(name);
        Assert.True(d.failed);
        Assert.Contains(reason, d.error);
        // The model object still exists after a failure, but no parts hang under it.
        Assert.Equal(0, d.model.transform.childCount);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[error] model not loaded: ", StringComparison.Ordinal));
    }

    // A download past its cap is dropped as it arrives: the model text fails the load, the texture leaves it plain.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADownloadPastItsCapIsRefused(bool modelTooLong)
    {
        LoadStageModel.MaxModelBytes = 64 * 1024;
        LoadStageModel.MaxTextureFileBytes = 64 * 1024;
        string name = "large" + Guid.NewGuid().ToString("N")[..6];
        // 35 characters times 3000 gives 105,000 bytes, above the cap of 65,536. The texture, at
        // 131,072 bytes, is above it in both cases.
        string padding = string.Concat(Enumerable.Repeat("# a long comment line of the model\n", 3000));
        _server.WriteWebFile($"pelvane/{name}.obj", (modelTooLong ? padding : "") + Triangle);
        _server.WriteWebBytes($"pelvane/{name}.png", new byte[128 * 1024]);
        StageModelDownload d = Load(name);
        Assert.Equal(modelTooLong, d.failed);
        if (modelTooLong) Assert.Contains("larger than 65536 bytes", d.error);
        else Assert.Contains(Log.RecentLines(), l => l.StartsWith($"[error] /pelvane/{name}.png: the answer is larger than 65536 bytes", StringComparison.Ordinal));
        Assert.Null(d.texture);
    }

    // The stage's models share one texture budget: the sample's texture fits a stage once, not twice over.
    [Fact]
    public void ATextureBeyondTheStagesBudgetLeavesTheModelPlain()
    {
        byte[] picture = File.ReadAllBytes(SampleStageTests.ShippedFile("sample.png"));
        long decoded = TextureFiles.DecodedBytes(picture)!.Value;
        // Room for one and a half textures: the first load leaves half a texture's worth, too
        // little for the second.
        _stage.textures = new TextureBudget(decoded + decoded / 2);
        _server.WriteWebFile("pelvane/budget.obj", Triangle);
        _server.WriteWebBytes("pelvane/budget.png", picture);
        Assert.NotNull(Load("budget").texture);
        // Forgetting the cached file keeps the second load from reusing it, so the same address is
        // downloaded again.
        LoadStageModel.cachePath = null;

        StageModelDownload second = Load("budget");
        Assert.False(second.failed);
        Assert.Null(second.texture);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[error] /pelvane/budget.png: the texture does not fit in what is left", StringComparison.Ordinal));
        // The refused texture is not charged, so the budget still shows just the first one.
        Assert.Equal(decoded, _stage.textures.used);
    }
}
