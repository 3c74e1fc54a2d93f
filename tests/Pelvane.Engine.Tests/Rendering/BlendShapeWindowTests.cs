using System.Numerics;
using StbImageSharp;
using Xunit;

namespace Pelvane.Engine.Tests.Rendering;

/// <summary>
/// A skinned renderer with no weight set draws its mesh's shared GPU copy; with a weight, its own blended copy.
/// A white square whose one blend shape moves it to the right must be drawn where the weight puts it.
/// </summary>
public sealed class BlendShapeWindowTests
{
    [WindowTheory]
    [InlineData(0f)]
    [InlineData(100f)]
    public void ABlendShapeWeightMovesTheDrawnMesh(float weight)
    {
        ImageResult img = RenderShot.Take($"render-blend-{weight}", () =>
        {
            var b = new MeshBuilder();
            b.AddQuad(new Vector3(-0.4f, -0.4f, 0f), new Vector3(-0.4f, 0.4f, 0f), new Vector3(0.4f, 0.4f, 0f), new Vector3(0.4f, -0.4f, 0f));
            Mesh mesh = b.Build("square");
            mesh.AddBlendShape("right", Enumerable.Repeat(new Vector3(1.2f, 0f, 0f), mesh.vertexCount).ToArray());
            var square = new GameObject("square");
            square.transform.position = new Vector3(0f, 0f, 2f);
            var skin = square.AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = mesh;
            skin.material = new Material(Shaders.Unlit) { color = Color.white, doubleSided = true };
            skin.SetBlendShapeWeight(0, weight);
            var c = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = Color.black;
        });
        bool Lit(double x, double y) => img.Data[((int)(y * img.Height) * img.Width + (int)(x * img.Width)) * 4] > 128;
        // At 2 m a 60° camera sees 2.31 m from bottom to top: the square covers the middle of the picture, or, moved
        // 1.2 m to the right, a spot right of the middle.
        double right = 0.5 + 1.2 / (2.31 * img.Width / img.Height);
        bool moved = weight > 0f;
        Assert.Equal(!moved, Lit(0.5, 0.5));
        Assert.Equal(moved, Lit(right, 0.5));
    }
}
