using System.Data.Common;
using System.Text.Json;

namespace Pelvane.Server.Storage;

/// <summary>
/// Fixes the field types of a database written before class schemas were kept: each field takes
/// the type of the oldest stored value in it, as if the schema had been kept from the start. Rows
/// written since with another type stay as they are (they read back as stored); only new saves
/// are checked. A row whose JSON cannot be read is passed over, so it never stops the start.
/// </summary>
internal static class FieldTypeMigration
{
    public static async Task DeriveAsync(DbSession session)
    {
        var types = new Dictionary<(string Class, string Field), FieldType>();
        await CollectAsync(session, "SELECT class_name, data FROM objects ORDER BY class_name, created_at, object_id", types).ConfigureAwait(false);
        await CollectAsync(session, "SELECT '_User', data FROM users ORDER BY created_at, object_id", types).ConfigureAwait(false);
        foreach (KeyValuePair<(string Class, string Field), FieldType> entry in types)
        {
            DbCommand insert = session.Command(
                "INSERT INTO class_fields (class_name, field, type) VALUES (@c, @f, @t) ON CONFLICT (class_name, field) DO NOTHING");
            DbSession.Bind(insert, "@c", entry.Key.Class);
            DbSession.Bind(insert, "@f", entry.Key.Field);
            DbSession.Bind(insert, "@t", entry.Value.ToString());
            await session.ExecuteAsync(insert).ConfigureAwait(false);
        }
    }

    private static async Task CollectAsync(DbSession session, string sql, Dictionary<(string Class, string Field), FieldType> types)
    {
        DbCommand read = session.Command(sql);
        await using DbDataReader reader = await session.ReadAsync(read).ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            string className = reader.GetString(0);
            try
            {
                using JsonDocument document = JsonDocument.Parse(reader.GetString(1));
                foreach (JsonProperty property in document.RootElement.EnumerateObject())
                {
                    if (FieldType.Of(property.Value) is FieldType type)
                    {
                        types.TryAdd((className, property.Name), type);
                    }
                }
            }
            catch (JsonException)
            {
            }
        }
    }
}
