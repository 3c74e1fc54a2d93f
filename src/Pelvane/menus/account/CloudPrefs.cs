using Pelvane.Platform;

namespace Pelvane.Menus;

/// <summary>
/// Fields of the signed-in backend user, read and written with the same calls as the progress store. Reads and
/// writes act on the local copy of the user's record (filled at log-in); only <see cref="Save"/> sends it. With
/// nobody signed in, reads give 0 or "" and writes do nothing.
/// </summary>
public static class CloudPrefs
{
    private static BackendUser? User => BackendUser.Current;

    public static int GetInt(string keyName) =>
        User is { } user && user.TryGetValue(keyName, out int value) ? value : 0;

    public static string GetString(string keyName) => User?.GetText(keyName) ?? "";

    public static void SetInt(string keyName, int value) => User?.Set(keyName, value);

    public static void SetString(string keyName, string value) => User?.Set(keyName, value);

    /// <summary>
    /// Starts sending the signed-in user's record. Nobody needs to wait for it; the request is there for a screen
    /// that wants to say how it went (null when nobody is signed in).
    /// </summary>
    public static BackendRequest? Save() => User?.Save();

    public static bool HasKey(string key) => User?.ContainsKey(key) ?? false;

    public static void DeleteKey(string key) => User?.Remove(key);
}
