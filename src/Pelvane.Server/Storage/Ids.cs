using System.Security.Cryptography;

namespace Pelvane.Server.Storage;

/// <summary>Random identifiers from the cryptographic generator.</summary>
internal static class Ids
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>A ten-character object id, as Parse clients expect them.</summary>
    public static string NewObjectId() => RandomNumberGenerator.GetString(Alphabet, 10);

    public static string NewLongId() => RandomNumberGenerator.GetString(Alphabet, 24);

    public static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
