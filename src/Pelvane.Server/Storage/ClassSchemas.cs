using System.Collections.Concurrent;
using System.Data.Common;
using Pelvane.Server.Parse;

namespace Pelvane.Server.Storage;

/// <summary>
/// The type of every class field, fixed by the first value stored in it and kept in the
/// class_fields table. A save whose value has another type is refused before it is written.
/// Types never change once fixed, so what this process has read stays true; a field new to it is
/// fixed with an insert-if-absent and read back, so instances sharing a database that race on
/// one new field all end with the type that won.
/// </summary>
internal sealed class ClassSchemas
{
    /// <summary>Past this many cached fields the cache starts afresh (it only saves reads).</summary>
    private const int MaxCachedFields = 100_000;

    private readonly ConcurrentDictionary<(string Class, string Field), FieldType> _known = new();
    private readonly Func<WriteQueue> _writer;

    public ClassSchemas(Func<WriteQueue> writer)
    {
        _writer = writer;
    }

    /// <summary>Checks a save's changes (a set value has its own type, an increment is a number).</summary>
    public Task CheckAsync(string className, IReadOnlyList<FieldChange> changes)
    {
        var typed = new List<(string, FieldType)>(changes.Count);
        foreach (FieldChange change in changes)
        {
            FieldType? type = change.Kind switch
            {
                FieldChangeKind.Set => FieldType.Of(change.Value),
                FieldChangeKind.Increment => new FieldType(FieldKind.Number),
                _ => null,
            };
            if (type is FieldType t)
            {
                typed.Add((change.Name, t));
            }
        }
        return CheckAsync(className, typed);
    }

    /// <summary>Checks the fields of a new object.</summary>
    public Task CheckAsync(string className, FieldMap fields)
    {
        var typed = new List<(string, FieldType)>(fields.Count);
        foreach (KeyValuePair<string, FieldValue> field in fields.Fields)
        {
            FieldType? type = field.Value.Number.HasValue ? new FieldType(FieldKind.Number) : FieldType.Of(field.Value.Element);
            if (type is FieldType t)
            {
                typed.Add((field.Key, t));
            }
        }
        return CheckAsync(className, typed);
    }

    public async Task CheckAsync(string className, IReadOnlyList<(string Field, FieldType Type)> fields)
    {
        List<(string Field, FieldType Type)>? unknown = null;
        foreach ((string field, FieldType type) in fields)
        {
            if (_known.TryGetValue((className, field), out FieldType known))
            {
                Require(className, field, known, type);
            }
            else
            {
                (unknown ??= new()).Add((field, type));
            }
        }
        if (unknown is null)
        {
            return;
        }
        FieldType[] fixedTypes = await _writer().Run(null, session => FixAsync(session, className, unknown)).ConfigureAwait(false);
        if (_known.Count > MaxCachedFields)
        {
            _known.Clear();
        }
        for (int i = 0; i < unknown.Count; i++)
        {
            _known[(className, unknown[i].Field)] = fixedTypes[i];
        }
        for (int i = 0; i < unknown.Count; i++)
        {
            Require(className, unknown[i].Field, fixedTypes[i], unknown[i].Type);
        }
    }

    private static async Task<FieldType[]> FixAsync(DbSession session, string className, List<(string Field, FieldType Type)> fields)
    {
        var result = new FieldType[fields.Count];
        for (int i = 0; i < fields.Count; i++)
        {
            DbCommand insert = session.Command(
                "INSERT INTO class_fields (class_name, field, type) VALUES (@c, @f, @t) ON CONFLICT (class_name, field) DO NOTHING");
            DbSession.Bind(insert, "@c", className);
            DbSession.Bind(insert, "@f", fields[i].Field);
            DbSession.Bind(insert, "@t", fields[i].Type.ToString());
            await session.ExecuteAsync(insert).ConfigureAwait(false);
            DbCommand read = session.Command("SELECT type FROM class_fields WHERE class_name = @c AND field = @f");
            DbSession.Bind(read, "@c", className);
            DbSession.Bind(read, "@f", fields[i].Field);
            result[i] = FieldType.Parse((string)(await session.ScalarAsync(read).ConfigureAwait(false))!);
        }
        return result;
    }

    private static void Require(string className, string field, FieldType expected, FieldType got)
    {
        if (expected != got)
        {
            throw new ParseException(ParseCodes.IncorrectType, $"schema mismatch for {className}.{field}; expected {expected} but got {got}");
        }
    }
}
