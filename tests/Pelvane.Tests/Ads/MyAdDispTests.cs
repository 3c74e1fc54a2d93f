/*
 * Checks a billboard that fetches its picture from the server and puts it on its own renderer. The
 * constructor writes the working site, so night.png exists and missing.png does not; address and
 * shader are set before the first frame, when the component starts loading.
 */
using Pelvane.Ads;
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Ads;

[Collection(TestServer.Collection)]
public class MyAdDispTests : AdTest
{
    public MyAdDispTests(TestServer server)
        : base(server)
    {
        Site.Working();
    }

    [Theory]
    [InlineData("night.png", true)]
    [InlineData("missing.png", false)]
    public void TheBillboardTakesThePictureOrKeepsItsMaterial(string picture, bool arrives)
    {
        GameObject board = GameObject.CreatePrimitive(PrimitiveType.Quad);
        // Kept for comparing by reference, which tells an untouched material from a new one that
        // merely looks alike.
        Material own = board.GetComponent<Renderer>()!.material;
        MyAdDisp disp = board.AddComponent<MyAdDisp>();
        disp.URI = $"/{Site.Folder}/{picture}";
        disp.shader = Shaders.Unlit;
        Frames.Settle(Host);

        Material now = board.GetComponent<Renderer>()!.material;
        string[] log = Log.RecentLines();
        if (!arrives)
        {
            Assert.Same(own, now);
            // On failure the status goes to the log, the old material stays and no "ok" line is
            // written.
            Assert.Contains(log, l => l.Contains("404", StringComparison.Ordinal));
            Assert.DoesNotContain("ok", log);
            return;
        }
        Assert.NotSame(own, now);
        Assert.Equal(Shaders.Unlit, now.shader);
        // 800 pixels is the width of the shipped night.png, so the texture is the downloaded
        // picture and no placeholder.
        Assert.Equal(800, now.mainTexture!.width);
        Assert.Contains("ok", log);
    }
}
