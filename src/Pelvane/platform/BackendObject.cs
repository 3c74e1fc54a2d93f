using System.Text.Json;

namespace Pelvane.Platform;

/// <summary>
/// A stored object of a named class on the backend: an id given by the server when first saved, its times,
/// and named fields. <see cref="Save"/> creates it when it has no id and updates it otherwise (sending only what
/// changed). Use it on the main thread only; calls complete there.
/// </summary>
public class BackendObject
{
    private static readonly HashSet<string> ServerFields = new(StringComparer.Ordinal) { "objectId", "createdAt", "updatedAt", "ACL" };

    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);

    public BackendObject(string className)
    {
        if (string.IsNullOrEmpty(className)) throw new ArgumentException("An object needs a class name.", nameof(className));
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>The server's id of the object; null (or empty) for an object not stored yet.</summary>
    public string? ObjectId { get; set; }

    public DateTime? CreatedAt { get; internal set; }

    public DateTime? UpdatedAt { get; internal set; }

    /// <summary>A field's value; reading a missing field throws <see cref="KeyNotFoundException"/>.</summary>
    public object? this[string key]
    {
        get => _fields.TryGetValue(key, out object? v) ? v : throw new KeyNotFoundException($"{ClassName} has no field '{key}'.");
        set => Set(key, value);
    }

    public IEnumerable<string> Keys => _fields.Keys;

    /// <summary>Whether something changed since the object was last saved or fetched.</summary>
    public bool IsDirty => _changed.Count > 0;

    public bool ContainsKey(string key) => _fields.ContainsKey(key);

    public void Set(string key, object? value)
    {
        CheckKey(key);
        _fields[key] = value;
        _changed.Add(key);
    }

    public void Remove(string key)
    {
        CheckKey(key);
        if (_fields.Remove(key)) _changed.Add(key);
    }

    /// <summary>A field converted to <typeparamref name="T"/> (numbers between kinds, anything to text).</summary>
    public T Get<T>(string key)
    {
        object? v = this[key];
        return BackendJson.TryConvert(v, out T result) ? result : throw new InvalidCastException($"Field '{key}' of {ClassName} is not a {typeof(T).Name}.");
    }

    public bool TryGetValue<T>(string key, out T value)
    {
        value = default!;
        return _fields.TryGetValue(key, out object? v) && BackendJson.TryConvert(v, out value);
    }

    /// <summary>A field's text form: texts as they are, numbers in invariant form ("1234", "12.5"); "" when missing.</summary>
    public string GetText(string key) => _fields.TryGetValue(key, out object? v) ? BackendJson.Text(v) : "";

    /// <summary>Creates or updates the object on the backend.</summary>
    public BackendRequest Save() => BackendClient.Current.Save(this);

    /// <summary>Reads the object's fields from the backend, replacing the local ones.</summary>
    public BackendRequest Fetch() => BackendClient.Current.Fetch(this);

    /// <summary>Deletes the object on the backend (only its creator may).</summary>
    public BackendRequest Delete() => BackendClient.Current.Delete(this);

    public override string ToString() => $"{ClassName}/{ObjectId ?? "(new)"}";

    protected virtual void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key) || ServerFields.Contains(key) || key.StartsWith('_'))
            throw new ArgumentException($"'{key}' cannot be set as a field.", nameof(key));
    }

    /// <summary>The body of a save: every field for a new object, what changed for a stored one.</summary>
    internal byte[] SaveBody(bool everything, Action<Utf8JsonWriter>? extra = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            extra?.Invoke(w);
            foreach ((string key, object? value) in _fields)
            {
                if (!everything && !_changed.Contains(key)) continue;
                w.WritePropertyName(key);
                BackendJson.Encode(w, value);
            }
            if (!everything)
            {
                foreach (string key in _changed)
                {
                    if (_fields.ContainsKey(key)) continue;
                    w.WritePropertyName(key);
                    w.WriteStartObject();
                    w.WriteString("__op", "Delete");
                    w.WriteEndObject();
                }
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>What a save changed, as the server reported it; the sent changes are now stored.</summary>
    internal void AcceptSave(string? objectId, DateTime? createdAt, DateTime? updatedAt, IReadOnlySet<string> sent)
    {
        if (!string.IsNullOrEmpty(objectId)) ObjectId = objectId;
        if (createdAt is not null)
        {
            CreatedAt = createdAt;
            UpdatedAt ??= createdAt;
        }
        if (updatedAt is not null) UpdatedAt = updatedAt;
        _changed.ExceptWith(sent);
    }

    internal IReadOnlySet<string> ChangedKeys() => new HashSet<string>(_changed, StringComparer.Ordinal);

    /// <summary>Takes every field of a server answer (an object as the backend stores it).</summary>
    internal virtual void Load(JsonElement json)
    {
        _fields.Clear();
        _changed.Clear();
        foreach (JsonProperty p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "objectId":
                    ObjectId = p.Value.GetString();
                    break;
                case "createdAt":
                    CreatedAt = BackendJson.ParseDate(p.Value.GetString());
                    break;
                case "updatedAt":
                    UpdatedAt = BackendJson.ParseDate(p.Value.GetString());
                    break;
                case "ACL" or "__type" or "className":
                    break;
                default:
                    if (!LoadSpecial(p)) _fields[p.Name] = BackendJson.Decode(p.Value);
                    break;
            }
        }
    }

    /// <summary>Lets a subclass take fields of its own (a user's name and session) instead of storing them.</summary>
    internal virtual bool LoadSpecial(JsonProperty property) => false;

    internal Dictionary<string, object?> FieldsForCache() => new(_fields, StringComparer.Ordinal);
}
