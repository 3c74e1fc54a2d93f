using System.Numerics;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// The sun's shadow map: an orthographic depth map around the part of the main camera's view nearest to it. The
/// covered sphere has a fixed radius for a given camera set-up and its centre snaps to whole shadow texels in the
/// sun's frame, so shadow edges stay still while the camera moves and turns.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private uint _fbo, _depth;
    private int _size;

    public bool Valid { get; private set; }
    public int Size => _size;

    /// <summary>World → light clip space (GL).</summary>
    public Matrix4x4 ViewProj;
    /// <summary>World → shadow-map texture coordinates and depth (0..1).</summary>
    public Matrix4x4 TextureMatrix;
    public Vector4 Sphere;
    public float TexelUv;
    public float TexelWorld;
    public uint Texture => _depth;

    private Vector3 _axisX, _axisY, _axisZ;
    private float _cx, _cy, _zMax, _radius;

    public bool Ensure(int size)
    {
        if (_size == size && _fbo != 0) return true;
        Release();
        _size = size;
        _depth = GL.GenTexture();
        GlState.SelectUnitForUpload(7);
        GL.BindTexture(GL.TEXTURE_2D, _depth);
        unsafe { GL.TexImage2D(GL.TEXTURE_2D, 0, GL.DEPTH_COMPONENT24, size, size, 0, GL.DEPTH_COMPONENT, GL.UNSIGNED_INT, null); }
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MIN_FILTER, GL.LINEAR);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_MAG_FILTER, GL.LINEAR);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_WRAP_S, GL.CLAMP_TO_EDGE);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_WRAP_T, GL.CLAMP_TO_EDGE);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_COMPARE_MODE, GL.COMPARE_REF_TO_TEXTURE);
        GL.TexParameteri(GL.TEXTURE_2D, GL.TEXTURE_COMPARE_FUNC, GL.LEQUAL);
        GL.BindTexture(GL.TEXTURE_2D, 0);
        _fbo = GL.GenFramebuffer();
        GL.BindFramebuffer(GL.FRAMEBUFFER, _fbo);
        GL.FramebufferTexture2D(GL.FRAMEBUFFER, GL.DEPTH_ATTACHMENT, GL.TEXTURE_2D, _depth, 0);
        GL.DrawBuffer(0);
        GL.ReadBuffer(0);
        bool ok = GL.CheckFramebufferStatus(GL.FRAMEBUFFER) == GL.FRAMEBUFFER_COMPLETE;
        GL.BindFramebuffer(GL.FRAMEBUFFER, 0);
        if (!ok)
        {
            Log.Warning("renderer: the shadow map framebuffer is incomplete; shadows are off.");
            Release();
            return false;
        }
        return true;
    }

    /// <summary>Fits the map to the slice [near, distance] of a camera's view and sets the matrices.</summary>
    public void Fit(Vector3 eye, Vector3 forward, float fovDegrees, float aspect, float near, float distance, Vector3 towardSun)
    {
        float far = MathF.Max(near + 1f, distance);
        float t = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        // Bounding sphere of the frustum slice: centre on the axis where the near and far corners are equally far.
        float k2 = t * t * (1f + aspect * aspect);
        float cz = MathF.Min(far, 0.5f * (near + far) * (1f + k2));
        float rFar = MathF.Sqrt((far - cz) * (far - cz) + far * far * k2);
        float rNear = MathF.Sqrt((cz - near) * (cz - near) + near * near * k2);
        float radius = MathF.Max(rFar, rNear);
        Vector3 center = eye + forward * cz;
        Fit(center, radius, towardSun);
    }

    public void Fit(Vector3 center, float radius, Vector3 towardSun)
    {
        radius = MathF.Max(1f, radius);
        // Round the radius up a little so small changes of the view do not rescale the map every frame.
        radius = MathF.Ceiling(radius / 2f) * 2f;
        Vector3 z = -Vector3.Normalize(towardSun); // along the light
        Vector3 up = MathF.Abs(z.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 x = Vector3.Normalize(Vector3.Cross(up, z));
        Vector3 y = Vector3.Cross(z, x);
        float texel = 2f * radius / _size;
        float cx = MathF.Floor(Vector3.Dot(center, x) / texel) * texel;
        float cy = MathF.Floor(Vector3.Dot(center, y) / texel) * texel;
        float cz = Vector3.Dot(center, z);
        float zMin = cz - radius - 150f, zMax = cz + radius;
        float s = 2f / (zMax - zMin);
        var m = new Matrix4x4(
            x.X / radius, y.X / radius, z.X * s, 0f,
            x.Y / radius, y.Y / radius, z.Y * s, 0f,
            x.Z / radius, y.Z / radius, z.Z * s, 0f,
            -cx / radius, -cy / radius, -zMin * s - 1f, 1f);
        ViewProj = m;
        var bias = new Matrix4x4(
            0.5f, 0f, 0f, 0f,
            0f, 0.5f, 0f, 0f,
            0f, 0f, 0.5f, 0f,
            0.5f, 0.5f, 0.5f, 1f);
        TextureMatrix = m * bias;
        Sphere = new Vector4(center, radius);
        TexelUv = 1f / _size;
        TexelWorld = texel;
        _axisX = x; _axisY = y; _axisZ = z;
        _cx = cx; _cy = cy; _zMax = zMax; _radius = radius;
    }

    /// <summary>True when a world box may throw a shadow into the map.</summary>
    public bool Covers(in Bounds b)
    {
        Vector3 c = b.center, e = b.extents;
        float px = Vector3.Dot(c, _axisX) - _cx, py = Vector3.Dot(c, _axisY) - _cy, pz = Vector3.Dot(c, _axisZ);
        float ex = MathF.Abs(_axisX.X) * e.X + MathF.Abs(_axisX.Y) * e.Y + MathF.Abs(_axisX.Z) * e.Z;
        float ey = MathF.Abs(_axisY.X) * e.X + MathF.Abs(_axisY.Y) * e.Y + MathF.Abs(_axisY.Z) * e.Z;
        float ez = MathF.Abs(_axisZ.X) * e.X + MathF.Abs(_axisZ.Y) * e.Y + MathF.Abs(_axisZ.Z) * e.Z;
        return MathF.Abs(px) <= _radius + ex && MathF.Abs(py) <= _radius + ey && pz - ez <= _zMax;
    }

    public void Begin()
    {
        GL.BindFramebuffer(GL.FRAMEBUFFER, _fbo);
        GL.Viewport(0, 0, _size, _size);
        GL.Disable(GL.SCISSOR_TEST);
        GlState.SetDepth(true, true);
        GlState.SetDepthFunc(GL.LEQUAL);
        GL.Clear(GL.DEPTH_BUFFER_BIT);
        GlState.SetBlend(GlState.Blend.Off);
        GL.ColorMask(false, false, false, false);
        GL.Enable(GL.POLYGON_OFFSET_FILL);
        GL.PolygonOffset(1.2f, 2f);
    }

    public void End()
    {
        GL.Disable(GL.POLYGON_OFFSET_FILL);
        GL.ColorMask(true, true, true, true);
        GL.BindFramebuffer(GL.FRAMEBUFFER, 0);
        Valid = true;
    }

    public void Invalidate() => Valid = false;

    private void Release()
    {
        GL.DeleteFramebuffer(_fbo);
        GL.DeleteTexture(_depth);
        _fbo = _depth = 0;
        _size = 0;
        Valid = false;
    }

    public void Dispose() => Release();
}
