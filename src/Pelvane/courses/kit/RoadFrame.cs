using System.Numerics;
using Pelvane.Engine;

namespace Pelvane.Courses.Kit;

/// <summary>
/// The frame road pieces are laid in. The laying cursor and every piece root use it: local X points up, local Y to
/// the left of the direction of travel, local Z along it. Negating a piece's Y scale therefore mirrors it left to
/// right. Geometry is modelled in the ordinary frame (X right, Y up, Z forward) under a child turned into place.
/// </summary>
public static class RoadFrame
{
    /// <summary>Turns the ordinary frame into the road frame: right becomes -Y, up becomes X.</summary>
    public static readonly Quaternion FromOrdinary = Quaternion.Euler(0f, 0f, -90f);

    /// <summary>The road-frame rotation of a cursor heading <paramref name="headingDegrees"/>.</summary>
    public static Quaternion Cursor(float headingDegrees) => Quaternion.Euler(0f, headingDegrees, 90f);

    /// <summary>A point given in the ordinary frame, in road-frame coordinates.</summary>
    public static Vector3 Point(Vector3 ordinary) => new(ordinary.Y, -ordinary.X, ordinary.Z);

    /// <summary>A turn to the right by <paramref name="degrees"/> about the road frame's up axis.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.AngleAxis(degrees, Vector3.UnitX);

    /// <summary>
    /// A piece's local scale resized by <paramref name="factor"/> across and along the road (local Y and Z) with its
    /// height (local X) kept: a smaller piece is narrower and shorter but climbs or drops as far and keeps its walls
    /// as high. Width and length change alike, so the piece's own turns stay turns (no shear) and a mirrored piece
    /// (negative Y) stays mirrored.
    /// </summary>
    public static Vector3 Resized(Vector3 localScale, float factor) => new(localScale.X, localScale.Y * factor, localScale.Z * factor);

    /// <summary>A child in the ordinary frame under a road-frame object.</summary>
    public static GameObject OrdinaryChild(Transform parent, string name = "shape")
    {
        var go = new GameObject(name, parent);
        go.transform.localRotation = FromOrdinary;
        return go;
    }
}
