using System.Text.Json;

namespace Pelvane.Server.Storage;

/// <summary>One validated change to a field: a new value, a removal, or an increment.</summary>
internal readonly record struct FieldChange(string Name, FieldChangeKind Kind, JsonElement Value, double Amount);
