using System.Text.Json;

namespace Pelvane.Server.Storage;

/// <summary>
/// The type fixed for a class field by the first value stored in it. A pointer's type names its
/// target class ("*_User"), as Parse writes it in its schema mismatch answers.
/// </summary>
internal readonly record struct FieldType(FieldKind Kind, string? TargetClass = null)
{
    public override string ToString() => Kind == FieldKind.Pointer ? "*" + TargetClass : Kind.ToString();

    public static FieldType Parse(string text) =>
        text.StartsWith('*') ? new FieldType(FieldKind.Pointer, text[1..]) : new FieldType(Enum.Parse<FieldKind>(text));

    /// <summary>The type of a value, or null for a JSON null (which fits any field and fixes none).</summary>
    public static FieldType? Of(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => new FieldType(FieldKind.String),
        JsonValueKind.Number => new FieldType(FieldKind.Number),
        JsonValueKind.True or JsonValueKind.False => new FieldType(FieldKind.Boolean),
        JsonValueKind.Array => new FieldType(FieldKind.Array),
        JsonValueKind.Object => OfObject(value),
        _ => null,
    };

    private static FieldType OfObject(JsonElement value)
    {
        if (!value.TryGetProperty("__type", out JsonElement type) || type.ValueKind != JsonValueKind.String)
        {
            return new FieldType(FieldKind.Object);
        }
        switch (type.GetString())
        {
            case "Pointer" when value.TryGetProperty("className", out JsonElement target) && target.ValueKind == JsonValueKind.String:
                return new FieldType(FieldKind.Pointer, target.GetString());
            case "Date":
                return new FieldType(FieldKind.Date);
            case "File":
                return new FieldType(FieldKind.File);
            case "GeoPoint":
                return new FieldType(FieldKind.GeoPoint);
            case "Bytes":
                return new FieldType(FieldKind.Bytes);
            case "Polygon":
                return new FieldType(FieldKind.Polygon);
            default:
                return new FieldType(FieldKind.Object);
        }
    }
}
