using System.Text.Json;
using Pelvane.Engine;

namespace Pelvane.Platform;

/// <summary>
/// Where the signed-in user's session lives: a small file of its own in the data folder that only the player can
/// read (mode 0600 where the system has modes), so the progress store, which other tools and backups read
/// freely, never holds it. The file names the user the session belongs to; a session of another user than the one
/// remembered is not used. Without a file (<see cref="Use"/> with null: a session kept in memory, tests) the
/// session lives for this run of the program only.
/// </summary>
public static class SessionTokenFile
{
    public const string FileName = "session";

    /// <summary>A session file larger than this is not one the game wrote.</summary>
    private const int MaxBytes = 4096;

    private static string? _path;
    private static (string UserId, string Token)? _inMemory;

    /// <summary>The file in use, or null when sessions are kept in memory.</summary>
    public static string? Path => _path;

    /// <summary>Keeps sessions in <paramref name="path"/> from now on; null keeps them in memory for this run.</summary>
    public static void Use(string? path)
    {
        _path = path;
        _inMemory = null;
    }

    /// <summary>The session kept for <paramref name="userId"/>, or null when none (or one of another user) is kept.</summary>
    public static string? Read(string? userId)
    {
        if (string.IsNullOrEmpty(userId)) return null;
        if (_path is null) return _inMemory is { } kept && kept.UserId == userId ? kept.Token : null;
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes)
            {
                Log.Warning("backend: the session file is too large to be the game's; signed out.");
                return null;
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string? owner = root.TryGetProperty("objectId", out JsonElement o) && o.ValueKind == JsonValueKind.String ? o.GetString() : null;
            string? token = root.TryGetProperty("sessionToken", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            return owner == userId && !string.IsNullOrEmpty(token) ? token : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"backend: the session file could not be read ({e.Message}); signed out.");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="token"/> as the session of <paramref name="userId"/>; says whether it was kept.</summary>
    public static bool Write(string userId, string token)
    {
        if (_path is null)
        {
            _inMemory = (userId, token);
            return true;
        }
        string temporary = _path + ".new";
        try
        {
            byte[] body = Body(userId, token);
            File.Delete(temporary);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // Made unreadable to others from its first byte, not narrowed afterwards.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(body);
                stream.Flush(true);
            }
            File.Move(temporary, _path, overwrite: true);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"backend: the session could not be kept in the data folder ({e.Message}); it lasts for this run only.");
            TryDelete(temporary);
            _inMemory = (userId, token);
            _path = null;
            return false;
        }
    }

    /// <summary>Forgets the session (logging out).</summary>
    public static void Clear()
    {
        _inMemory = null;
        if (_path is not null) TryDelete(_path);
    }

    private static byte[] Body(string userId, string token)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("objectId", userId);
            w.WriteString("sessionToken", token);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"backend: could not remove {System.IO.Path.GetFileName(path)} ({e.Message})");
        }
    }
}
