/*
 * Each factory fills the one field its kind selects and sets the others to 0 or "", matching the
 * table's NOT NULL columns.
 */
namespace Pelvane.Store;

/// <summary>One typed value of the progress store.</summary>
public readonly record struct StoredValue(string Key, ValueKind Kind, long Int, double Float, string Text)
{
    public static StoredValue OfInt(string key, int v) => new(key, ValueKind.Int, v, 0, "");
    /// <summary>
    /// Widening to double is exact, so GetFloat's cast back loses nothing.
    /// </summary>
    public static StoredValue OfFloat(string key, float v) => new(key, ValueKind.Float, 0, v, "");
    public static StoredValue OfText(string key, string v) => new(key, ValueKind.Text, 0, 0, v);
}
