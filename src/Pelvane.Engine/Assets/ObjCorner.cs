namespace Pelvane.Engine.Assets;

/// <summary>
/// One corner of a triangle as the file gives it: position, texture-coordinate and normal numbers (0-based, -1 when
/// absent) and the sharing key <see cref="S"/> for corners without a normal: 0 when the file gives the normal, the
/// smoothing group for smoothed faces, or a number of its own per face for flat ones.
/// </summary>
internal readonly record struct ObjCorner(int V, int T, int N, int S);
