/*
 * Turns a JSON object into an ordered list of fields, edits that list and writes it back as JSON.
 * Parse fills the list, Apply changes it in place, and ToJson and CollectKeys read whatever it
 * holds at that moment, so they must run after Apply to reflect a save. The list is the only
 * instance state and has no lock, so a map must not be changed while another caller uses it.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pelvane.Server.Storage;

/// <summary>
/// The fields of one object in their stored order, with the changes of a save applied to them
/// and the key-table entries that index them.
/// </summary>
internal sealed class FieldMap
{
    /// <summary>
    /// SkipValidation turns off the writer's structure checks, so ToJson itself must pair start
    /// with end and name each value.
    /// </summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        // Names typed by players stay readable in the stored JSON and the answers.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    private readonly List<KeyValuePair<string, FieldValue>> _fields = new();

    public int Count => _fields.Count;

    public IReadOnlyList<KeyValuePair<string, FieldValue>> Fields => _fields;

    public static FieldMap Parse(string json)
    {
        var map = new FieldMap();
        using JsonDocument document = JsonDocument.Parse(json);
        foreach (JsonProperty property in document.RootElement.EnumerateObject())
        {
            // Clone detaches the value from the document, which is disposed on return; without it,
            // later reads would throw. A name repeated in the JSON gets two entries, and IndexOf
            // finds the first.
            map._fields.Add(new(property.Name, new FieldValue(property.Value.Clone(), null)));
        }
        return map;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _fields.Count; i++)
        {
            if (string.Equals(_fields[i].Key, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    public bool TryGet(string name, out FieldValue value)
    {
        int i = IndexOf(name);
        value = i >= 0 ? _fields[i].Value : default;
        return i >= 0;
    }

    /// <summary>Applies changes in order. Returns the name of a field that cannot be incremented, or null.</summary>
    public string? Apply(IReadOnlyList<FieldChange> changes, List<KeyValuePair<string, double>>? incremented = null)
    {
        foreach (FieldChange change in changes)
        {
            // Looked up afresh for each change, because an earlier one may have added the field or
            // shifted positions by removing another.
            int i = IndexOf(change.Name);
            switch (change.Kind)
            {
                case FieldChangeKind.Set:
                    Put(i, change.Name, new FieldValue(change.Value, null));
                    break;
                case FieldChangeKind.Delete:
                    if (i >= 0)
                    {
                        _fields.RemoveAt(i);
                    }
                    break;
                case FieldChangeKind.Increment:
                    double start = 0;
                    if (i >= 0)
                    {
                        if (!_fields[i].Value.IsNumber)
                        {
                            // Earlier changes stay applied and reported in incremented, so after a
                            // non-null result the map is only partly updated.
                            return change.Name;
                        }
                        start = _fields[i].Value.AsNumber;
                    }
                    // A missing field counts from 0: increments of 2 and then 3 store 5, and
                    // incremented receives both 2 and 5.
                    double result = start + change.Amount;
                    Put(i, change.Name, new FieldValue(default, result));
                    incremented?.Add(new(change.Name, result));
                    break;
            }
        }
        return null;
    }

    private void Put(int index, string name, FieldValue value)
    {
        if (index >= 0)
        {
            // Replacing keeps the field's place, whereas Delete followed by Set moves it to the
            // end: a, b becomes b, a.
            _fields[index] = new(name, value);
        }
        else
        {
            _fields.Add(new(name, value));
        }
    }

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, FieldValue> field in _fields)
            {
                writer.WritePropertyName(field.Key);
                field.Value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        // Read only after the writer is disposed, since disposal flushes its last bytes into the
        // buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The top-level numbers and short strings, for the key tables.</summary>
    public void CollectKeys(List<KeyValuePair<string, double>> numbers, List<KeyValuePair<string, string>> texts)
    {
        foreach (KeyValuePair<string, FieldValue> field in _fields)
        {
            FieldValue value = field.Value;
            if (value.IsNumber)
            {
                numbers.Add(new(field.Key, value.AsNumber));
            }
            else if (value.Element.ValueKind == JsonValueKind.String)
            {
                string text = value.Element.GetString()!;
                // Length counts UTF-16 units; longer text gets no key entry but stays in the field
                // list.
                if (text.Length <= Schema.MaxIndexedText)
                {
                    texts.Add(new(field.Key, text));
                }
            }
        }
    }
}
