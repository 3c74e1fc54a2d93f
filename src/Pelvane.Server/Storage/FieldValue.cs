using System.Text.Json;

namespace Pelvane.Server.Storage;

/// <summary>A stored field value: a JSON value, or a number computed by an increment.</summary>
internal readonly record struct FieldValue(JsonElement Element, double? Number)
{
    public bool IsNumber => Number.HasValue || Element.ValueKind == JsonValueKind.Number;

    public double AsNumber => Number ?? Element.GetDouble();

    public void WriteTo(Utf8JsonWriter writer)
    {
        if (Number.HasValue)
        {
            writer.WriteNumberValue(Number.Value);
        }
        else
        {
            Element.WriteTo(writer);
        }
    }
}
