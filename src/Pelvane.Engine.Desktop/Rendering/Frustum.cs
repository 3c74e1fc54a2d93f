using System.Numerics;

namespace Pelvane.Engine.Desktop;

/// <summary>The six planes of a view-projection (row-vector, GL clip space), for box tests.</summary>
internal struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // clip = v × M: clip.x = v · column 1, and so on.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { _l = c4 + c1, _r = c4 - c1, _b = c4 + c2, _t = c4 - c2, _n = c4 + c3, _f = c4 - c3 };
    }

    public readonly bool Intersects(in Bounds b)
    {
        return Outside(_l, b) || Outside(_r, b) || Outside(_b, b) || Outside(_t, b) || Outside(_n, b) || Outside(_f, b) ? false : true;
    }

    private static bool Outside(in Vector4 p, in Bounds b)
    {
        float d = p.X * b.center.X + p.Y * b.center.Y + p.Z * b.center.Z + p.W;
        float r = MathF.Abs(p.X) * b.extents.X + MathF.Abs(p.Y) * b.extents.Y + MathF.Abs(p.Z) * b.extents.Z;
        return d + r < 0f;
    }
}
