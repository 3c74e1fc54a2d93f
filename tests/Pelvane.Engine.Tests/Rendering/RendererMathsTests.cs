/*
 * Feeds hand-picked matrices, boxes, lamp masks and colours to the renderer's static helpers and
 * compares the results with known values. The tests share no fields, so their order does not
 * matter. The frustum test chains two helpers: the camera's projection goes through ToGlClip
 * before the planes are taken from it.
 */
using System.Numerics;
using Pelvane.Engine.Desktop;
using Xunit;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>The renderer's pure pieces: clip-space conversion, frustum tests, lamp selection, vertex packing.</summary>
public class RendererMathsTests
{
    [Fact]
    public void NumericsProjectionIsMovedToGlDepthRange()
    {
        // Numerics maps near..far to depth 0..1, GL wants -1..1. At the near plane z is 0 and w is
        // 0.3, so the converted z must be -0.3.
        Matrix4x4 p = Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.3f, 1000f);
        Matrix4x4 gl = SceneRenderer.ToGlClip(p, 0.3f);
        Vector4 near = Vector4.Transform(new Vector4(0f, 0f, -0.3f, 1f), gl);
        Vector4 far = Vector4.Transform(new Vector4(0f, 0f, -1000f, 1f), gl);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
        // x and y are untouched, mirrored projections included.
        Matrix4x4 mirrored = Matrix4x4.CreateScale(-1f, 1f, 1f) * p;
        Vector4 a = Vector4.Transform(new Vector4(1f, 2f, -5f, 1f), SceneRenderer.ToGlClip(mirrored, 0.3f));
        Vector4 b = Vector4.Transform(new Vector4(1f, 2f, -5f, 1f), mirrored);
        Assert.Equal(b.X, a.X, 4);
        Assert.Equal(b.Y, a.Y, 4);
    }

    [Fact]
    public void GlStyleProjectionPassesUnchanged()
    {
        // A GL projection: depth -1 at the near plane.
        float n = 0.5f, f = 100f;
        // Laid out for row vectors: a point at z = -0.5 gets z = -0.5 and w = 0.5, so its depth is
        // already -1. Converting it again would stretch the range twice.
        var gl = new Matrix4x4(1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, -(f + n) / (f - n), -1f, 0f, 0f, -2f * f * n / (f - n), 0f);
        Assert.Equal(gl, SceneRenderer.ToGlClip(gl, n));
    }

    [Fact]
    public void FrustumKeepsWhatTheCameraSeesAndDropsTheRest()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        go.transform.position = Vector3.Zero; // looking along +Z
        Matrix4x4 vp = cam.worldToCameraMatrix * SceneRenderer.ToGlClip(cam.projectionMatrix, cam.nearClipPlane);
        Frustum fr = Frustum.FromViewProjection(vp);
        Assert.True(fr.Intersects(new Bounds(new Vector3(0f, 0f, 10f), Vector3.One)));
        Assert.False(fr.Intersects(new Bounds(new Vector3(0f, 0f, -10f), Vector3.One)));     // behind
        Assert.False(fr.Intersects(new Bounds(new Vector3(50f, 0f, 10f), Vector3.One)));     // far to the right
        Assert.False(fr.Intersects(new Bounds(new Vector3(0f, 0f, 5000f), Vector3.One)));    // past the far plane
        // The centre is behind the camera but the box reaches in front, so testing centres alone
        // would wrongly drop it.
        Assert.True(fr.Intersects(new Bounds(new Vector3(0f, 0f, -1f), new Vector3(4f))));   // straddles the camera
        EngineObject.DestroyImmediate(go);
    }

    /// <summary>
    /// Set bits count, not their positions: 0b10101 is three lamps and takes 4 slots, though its
    /// highest bit is the fifth.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0b1, 2)]
    [InlineData(0b11, 2)]
    [InlineData(0b111, 4)]
    [InlineData(0b1111, 4)]
    [InlineData(0b10101, 4)]
    [InlineData(0b11111, 6)]
    [InlineData(0b111111, 6)]
    [InlineData(0xFF, 8)]
    public void LampCountPicksTheSmallestShaderThatHoldsThem(int mask, int slots)
    {
        Assert.Equal(slots, FrameLighting.Slots[FrameLighting.LevelFor(mask)]);
    }

    [Fact]
    public void ColoursPackAsRgbaBytes()
    {
        // Red sits in the lowest byte and alpha in the highest; 0.5 × 255 = 127.5 rounds up to
        // 0x80.
        Assert.Equal(0xFF0080FFu, GpuVertex.PackColor(new Color(1f, 0.5f, 0f, 1f)));
        // Channels outside 0..1 are clamped: -1 packs as 0, and 2 below as 255.
        Assert.Equal(0x00000000u, GpuVertex.PackColor(new Color(-1f, 0f, 0f, 0f)));
        Assert.Equal(GpuVertex.White, GpuVertex.PackColor(new Color(2f, 2f, 2f, 2f)));
    }
}
