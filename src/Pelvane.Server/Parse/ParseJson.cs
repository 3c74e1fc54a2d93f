/*
 * Builds the JSON bodies of answers as UTF-8 byte arrays. Short answers go through Utf8JsonWriter,
 * which escapes for them; objects, users and query results are pieced together as text by Raw, so
 * that stored field JSON can be copied without parsing it. In the pieced-together answers each
 * caller places its own commas and quotes, and text that might need escaping must be escaped
 * before it reaches Raw.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pelvane.Server.Storage;

namespace Pelvane.Server.Parse;

/// <summary>Writes answers in the shapes Parse clients read.</summary>
internal static class ParseJson
{
    /// <summary>Parse's time form: ISO 8601 in UTC with milliseconds, for example 2025-12-23T09:30:00.000Z.</summary>
    public static string Iso(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static byte[] Error(int code, string message)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        // Disposing the writer flushes it into the buffer, so the bytes may be read only after
        // this block.
        using (var writer = new Utf8JsonWriter(buffer, FieldMap.WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", code);
            writer.WriteString("error", message);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes one stored object; the stored field JSON is copied as it is.</summary>
    public static void WriteObject(IBufferWriter<byte> output, StoredObject row)
    {
        Raw(output, "{\"objectId\":\"");
        // Written without escaping, so an id must not hold quotes, backslashes or control
        // characters.
        Raw(output, row.Id);
        Raw(output, "\"");
        // Brings its own leading comma when there are fields, and nothing otherwise; that is why
        // the next piece starts with a comma in both cases.
        WriteInner(output, row.Data);
        Raw(output, ",\"createdAt\":\"");
        Raw(output, Iso(row.CreatedAt));
        Raw(output, "\",\"updatedAt\":\"");
        Raw(output, Iso(row.UpdatedAt));
        Raw(output, "\"}");
    }

    public static byte[] Results(QueryResult result)
    {
        // The capacity is only a first guess to save regrowth; the buffer grows when rows are
        // longer.
        var output = new ArrayBufferWriter<byte>(256 + result.Rows.Count * 128);
        Raw(output, "{\"results\":[");
        for (int i = 0; i < result.Rows.Count; i++)
        {
            if (i > 0)
            {
                Raw(output, ",");
            }
            WriteObject(output, result.Rows[i]);
        }
        Raw(output, "]");
        // A null count leaves the member out, while a count of zero is written as "count":0.
        if (result.Count is long count)
        {
            Raw(output, ",\"count\":");
            Raw(output, count.ToString(CultureInfo.InvariantCulture));
        }
        Raw(output, "}");
        return output.WrittenSpan.ToArray();
    }

    public static byte[] Object(StoredObject row)
    {
        var output = new ArrayBufferWriter<byte>(256);
        WriteObject(output, row);
        return output.WrittenSpan.ToArray();
    }

    /// <summary>A user as its owner sees it: never the password hash.</summary>
    public static byte[] User(UserRow user, string? sessionToken)
    {
        var output = new ArrayBufferWriter<byte>(256 + user.Data.Length);
        Raw(output, "{\"objectId\":\"");
        Raw(output, user.Id);
        Raw(output, "\",\"username\":\"");
        // A username is free text, so it is escaped here, unlike the id. The relaxed encoder still
        // escapes quotes and backslashes but leaves most non-ASCII letters readable.
        Raw(output, JsonEncodedText.Encode(user.Username, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value);
        Raw(output, "\"");
        WriteInner(output, user.Data);
        Raw(output, ",\"createdAt\":\"");
        Raw(output, Iso(user.CreatedAt));
        Raw(output, "\",\"updatedAt\":\"");
        Raw(output, Iso(user.UpdatedAt));
        Raw(output, "\"");
        // Passing null leaves the token out of the answer. A token is written unescaped, so it
        // must be plain characters.
        if (sessionToken is not null)
        {
            Raw(output, ",\"sessionToken\":\"");
            Raw(output, sessionToken);
            Raw(output, "\"");
        }
        Raw(output, "}");
        return output.WrittenSpan.ToArray();
    }

    /// <summary>A small object of named values, for the short answers of saves.</summary>
    public static byte[] Small(params (string Name, object Value)[] members)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, FieldMap.WriterOptions))
        {
            writer.WriteStartObject();
            foreach ((string name, object value) in members)
            {
                // The type of the boxed value picks the JSON form. Any other type, int included,
                // matches no case and its member is left out, so whole numbers have to be passed
                // as long.
                switch (value)
                {
                    case string s:
                        writer.WriteString(name, s);
                        break;
                    case double d:
                        writer.WriteNumber(name, d);
                        break;
                    case long l:
                        writer.WriteNumber(name, l);
                        break;
                    case bool b:
                        writer.WriteBoolean(name, b);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Strips the outer braces: {"a":1} becomes ,"a":1 and the empty object {} adds nothing. The
    /// text must begin and end with its braces, and a blank inside an empty object would leave a
    /// stray comma.
    /// </summary>
    private static void WriteInner(IBufferWriter<byte> output, string data)
    {
        // data is a JSON object written by this server; its members go in between ours.
        if (data.Length > 2)
        {
            Raw(output, ",");
            Raw(output, data.AsSpan(1, data.Length - 2));
        }
    }

    private static void Raw(IBufferWriter<byte> output, ReadOnlySpan<char> text)
    {
        // Reserves the worst case, 33 bytes for 10 characters, but advances by the bytes really
        // written, so the spare room is used by the next piece.
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> span = output.GetSpan(max);
        int written = Encoding.UTF8.GetBytes(text, span);
        output.Advance(written);
    }
}
