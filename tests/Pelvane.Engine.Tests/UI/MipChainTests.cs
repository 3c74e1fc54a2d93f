/*
 * Builds a mip chain from a striped image and checks its level count, byte size and smallest
 * texel; each level halves the side, rounding down (37 to 18).
 */
using Pelvane.Engine.Desktop;
using Xunit;

namespace Pelvane.Engine.Tests.UI;

public class MipChainTests
{
    [Fact]
    public void ChainGoesDownToOnePixelWithRaylibSizes()
    {
        var src = new byte[148 * 148 * 4];
        // Opaque and fully transparent pixels alternate in one colour, so averaging should halve
        // only the alpha, to about 128.
        for (int i = 0; i < src.Length; i += 4) { src[i] = 255; src[i + 1] = 128; src[i + 2] = 0; src[i + 3] = (byte)(i / 4 % 2 == 0 ? 255 : 0); }
        byte[] chain = UiTextureCache.BuildMipChain(src, 148, 148, out int levels);
        // 148, 74, 37, 18, 9, 4, 2, 1
        Assert.Equal(8, levels);
        int total = 0;
        foreach (int s in new[] { 148, 74, 37, 18, 9, 4, 2, 1 }) total += s * s * 4;
        Assert.Equal(total, chain.Length);
        // The last texel: half covered, colour kept (premultiplied average does not darken it).
        int last = chain.Length - 4;
        Assert.InRange(chain[last + 3], 120, 136);
        Assert.Equal(255, chain[last]);
        Assert.InRange(chain[last + 1], 126, 130);
    }
}
