using System.Numerics;

namespace Pelvane.Courses.Stages;

// The ranges a stage text's numbers must keep to. A number outside its range is a syntax error at its statement,
// in the loader and in the checker alike: a course at infinity, or pieces too small or too large to be shapes,
// would otherwise be laid and only fail later, in the physics world, while the player drives.
public partial class UserStage
{
    /// <summary>Most characters of a statement echoed in an error: the rest is cut and marked with "…".</summary>
    public const int EchoLength = 80;

    /// <summary>
    /// Smallest "#SCALE", percent: a road 0.66 m wide, already narrower than the car; below it the pieces' shapes
    /// thin towards nothing (at 0 they are flat and cannot be built).
    /// </summary>
    public const float MinScalePercent = 10f;

    /// <summary>Largest "#SCALE", percent: a road 66 m wide and bends hundreds of metres long.</summary>
    public const float MaxScalePercent = 1000f;

    /// <summary>
    /// How far, in metres along any axis, the cursor may go from the world's origin: 300 km. A text's
    /// <see cref="MaxObjects"/> longest pieces (56 m at full scale) laid in one straight line stay within it, and
    /// single-precision positions there still hold to a few centimetres.
    /// </summary>
    public const float Reach = 300_000f;

    /// <summary>Largest turn one "#ROFS" may give, degrees either way: ten whole turns.</summary>
    public const float MaxTurnDegrees = 3600f;

    /// <summary>Farthest "#CAMERAFAR", metres: 100 km, far beyond the farthest mountain drawn.</summary>
    public const float MaxCameraFar = 100_000f;

    /// <summary>Whether "#SCALE" <paramref name="percent"/> gives pieces that can be built and driven.</summary>
    public static bool ScaleAllowed(float percent) => percent is >= MinScalePercent and <= MaxScalePercent;

    /// <summary>Whether the cursor may stand at <paramref name="p"/>.</summary>
    public static bool WithinReach(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= Reach && MathF.Abs(p.Y) <= Reach && MathF.Abs(p.Z) <= Reach;

    /// <summary>A statement as an error shows it: whole up to <see cref="EchoLength"/> characters, else cut with "…".</summary>
    public static string Echo(string s)
    {
        if (s.Length <= EchoLength) return s;
        int cut = char.IsHighSurrogate(s[EchoLength - 1]) ? EchoLength - 1 : EchoLength;
        return s[..cut] + "…";
    }
}
