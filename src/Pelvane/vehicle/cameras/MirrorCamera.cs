using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>
/// Flips a camera's picture by a scale so the rear view reads like a mirror. Before culling the camera's
/// matrices are reset and the projection is scaled; a mirroring scale turns faces over, so culling is inverted
/// for this camera's render only.
/// </summary>
public sealed class MirrorCamera : Behaviour, ICameraCallbacks
{
    public Vector3 scale = new(-1f, 1f, 1f);
    public Camera? camera;

    protected override void Awake() => camera = GetComponent<Camera>();

    public void OnPreCull()
    {
        if (camera is null) return;
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        // Row vectors: the scale acts on camera-space points before the projection.
        camera.projectionMatrix = Matrix4x4.CreateScale(scale) * camera.projectionMatrix;
    }

    public void OnPreRender()
    {
        if (scale.X * scale.Y * scale.Z < 0f) RenderState.invertCulling = true;
    }

    public void OnPostRender() => RenderState.invertCulling = false;
}
