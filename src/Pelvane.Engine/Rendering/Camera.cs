using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Draws the scene from its object's position looking along its forward axis. Cameras draw in order of
/// <see cref="depth"/> into their viewport <see cref="rect"/> (0..1 of the screen, origin bottom left).
/// Matrices use row vectors (v' = v × M): <see cref="worldToCameraMatrix"/> takes the left-handed world into a
/// right-handed camera frame looking down -Z, and <see cref="projectionMatrix"/> takes that to clip space.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fov = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private Matrix4x4? _projection;
    private Matrix4x4? _view;

    public float fieldOfView { get => _fov; set => _fov = Math.Clamp(value, 1f, 179f); }
    public float nearClipPlane { get => _near; set => _near = MathF.Max(0.001f, value); }
    public float farClipPlane { get => _far; set => _far = MathF.Max(_near + 0.01f, value); }

    /// <summary>Viewport in 0..1 of the screen, origin at the bottom left.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Cameras draw from lowest to highest depth.</summary>
    public float depth { get; set; }

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>
    /// An inset view (a rear-view mirror) whose last picture the renderer may show again for a frame or two when
    /// the graphics level saves work, instead of drawing it every frame.
    /// </summary>
    public bool mayRepeatPicture { get; set; }

    /// <summary>Bit set of object layers this camera draws.</summary>
    public int cullingMask { get; set; } = ~0;

    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float aspect
    {
        get
        {
            float w = rect.width * Screen.width, h = rect.height * Screen.height;
            return h <= 0f ? 1f : w / h;
        }
    }

    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);

    /// <summary>The perspective projection from the camera's settings.</summary>
    public Matrix4x4 DefaultProjection()
    {
        if (orthographic)
        {
            float h = orthographicSize * 2f;
            return Matrix4x4.CreateOrthographic(h * aspect, h, _near, _far);
        }
        return Matrix4x4.CreatePerspectiveFieldOfView(_fov * Mathf.Deg2Rad, aspect, _near, _far);
    }

    /// <summary>The world-to-camera matrix from the camera's pose.</summary>
    public Matrix4x4 DefaultView()
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out Matrix4x4 inv);
        // Into the right-handed camera frame: the camera looks down -Z there.
        return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    public Matrix4x4 projectionMatrix
    {
        get => _projection ?? DefaultProjection();
        set => _projection = value;
    }

    public Matrix4x4 worldToCameraMatrix
    {
        get => _view ?? DefaultView();
        set => _view = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

    public void ResetWorldToCameraMatrix() => _view = null;

    /// <summary>The main camera: the first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (Camera c in RenderRegistry.Cameras)
                if (c.gameObject.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => RenderRegistry.Cameras;

    /// <summary>Screen pixel (origin bottom left, z = metres in front) for a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), worldToCameraMatrix * projectionMatrix);
        Rect px = pixelRect;
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(-1e6f, -1e6f, 0f);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(px.x + (nx * 0.5f + 0.5f) * px.width, px.y + (ny * 0.5f + 0.5f) * px.height, clip.W);
    }

    /// <summary>A ray from the camera through a screen pixel (origin bottom left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector3 screen)
    {
        Rect px = pixelRect;
        float nx = (screen.X - px.x) / px.width * 2f - 1f, ny = (screen.Y - px.y) / px.height * 2f - 1f;
        Matrix4x4.Invert(worldToCameraMatrix * projectionMatrix, out Matrix4x4 inv);
        Vector4 a = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inv);
        Vector4 b = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        Vector3 pa = new Vector3(a.X, a.Y, a.Z) / a.W, pb = new Vector3(b.X, b.Y, b.Z) / b.W;
        return (pa, Vector3.Normalize(pb - pa));
    }

    protected override void OnEnable() => RenderRegistry.Cameras.Add(this);

    protected override void OnDisable() => RenderRegistry.Cameras.Remove(this);
}
