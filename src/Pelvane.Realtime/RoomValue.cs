/*
 * Holds one call argument as a tagged value: Kind says which field counts, and the implicit
 * operators set the others to 0 or null. Values are made by plain conversion from a bool, int,
 * float or string and read through the As properties, which throw when the kind differs. Since the
 * unused fields are fixed, equality and hashing can take in all the fields without looking at the
 * kind first.
 */
using System.Globalization;

namespace Pelvane.Realtime;

/// <summary>One remote call argument: a bool, an int, a float or a string.</summary>
public readonly struct RoomValue : IEquatable<RoomValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _string;

    private RoomValue(RoomValueKind kind, int i, float f, string? s)
    {
        Kind = kind;
        _int = i;
        _float = f;
        _string = s;
    }

    public RoomValueKind Kind { get; }

    /// <summary>
    /// A bool is kept in _int as 1 or 0, so it needs no field of its own.
    /// </summary>
    public bool AsBool => Kind == RoomValueKind.Bool ? _int != 0 : throw WrongKind(RoomValueKind.Bool);

    public int AsInt => Kind == RoomValueKind.Int ? _int : throw WrongKind(RoomValueKind.Int);

    public float AsFloat => Kind == RoomValueKind.Float ? _float : throw WrongKind(RoomValueKind.Float);

    public string AsString => Kind == RoomValueKind.String ? _string ?? "" : throw WrongKind(RoomValueKind.String);

    /// <summary>The value as a plain object, for calling a method by reflection.</summary>
    public object Boxed => Kind switch
    {
        RoomValueKind.Bool => AsBool,
        RoomValueKind.Int => _int,
        RoomValueKind.Float => _float,
        _ => AsString,
    };

    public static implicit operator RoomValue(bool v) => new(RoomValueKind.Bool, v ? 1 : 0, 0, null);

    public static implicit operator RoomValue(int v) => new(RoomValueKind.Int, v, 0, null);

    public static implicit operator RoomValue(float v) => new(RoomValueKind.Float, 0, v, null);

    /// <summary>
    /// Null becomes "" here, so a null and an empty argument compare equal.
    /// </summary>
    public static implicit operator RoomValue(string v) => new(RoomValueKind.String, 0, 0, v ?? "");

    /// <summary>
    /// Kind keeps true and 1 apart, as both store 1 in _int. float.Equals, unlike ==, treats NaN as
    /// equal to itself, so a value always equals its own copy.
    /// </summary>
    public bool Equals(RoomValue other) =>
        Kind == other.Kind && _int == other._int && _float.Equals(other._float) && string.Equals(_string, other._string, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is RoomValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _float, _string);

    public static bool operator ==(RoomValue left, RoomValue right) => left.Equals(right);

    public static bool operator !=(RoomValue left, RoomValue right) => !left.Equals(right);

    /// <summary>
    /// The invariant culture prints 1.5 as "1.5" even where the system uses a decimal comma.
    /// </summary>
    public override string ToString() => Kind switch
    {
        RoomValueKind.Bool => AsBool ? "true" : "false",
        RoomValueKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        RoomValueKind.Float => _float.ToString(CultureInfo.InvariantCulture),
        _ => AsString,
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so the As properties can use it in a throw
    /// expression.
    /// </summary>
    private InvalidOperationException WrongKind(RoomValueKind wanted) => new($"The value is a {Kind}, not a {wanted}.");
}
