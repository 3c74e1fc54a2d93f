namespace Pelvane.Engine;

/// <summary>Draws its own mesh with blend-shape weights (0..100 each) applied.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private float[] _weights = Array.Empty<float>();

    public Mesh? sharedMesh { get; set; }

    public override Mesh? DrawnMesh => sharedMesh;

    /// <summary>Bumped when a weight changes, so the backend re-blends.</summary>
    public int weightsVersion { get; private set; }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (sharedMesh is null || index < 0 || index >= sharedMesh.blendShapeCount) return;
        if (_weights.Length < sharedMesh.blendShapeCount) Array.Resize(ref _weights, sharedMesh.blendShapeCount);
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        weightsVersion++;
    }

    /// <summary>The weights as fractions 0..1, one per blend shape of the mesh.</summary>
    public IReadOnlyList<float> Weights => _weights;
}
