/*
 * Numeric codes that clients get in the "code" member of an error body; ParseException carries one
 * beside the HTTP status, and ParseJson.Error writes it out.
 */
namespace Pelvane.Server.Parse;

/// <summary>The error codes of the Parse protocol that this server answers with.</summary>
internal static class ParseCodes
{
    /// <summary>
    /// Goes out with status 500 for unexpected exceptions and with 503 while the database is away,
    /// so the HTTP status tells them apart.
    /// </summary>
    public const int InternalServerError = 1;
    public const int ObjectNotFound = 101;
    public const int InvalidQuery = 102;
    public const int InvalidClassName = 103;
    public const int InvalidKeyName = 105;
    public const int InvalidJson = 107;
    public const int IncorrectType = 111;
    public const int ObjectTooLarge = 116;
    public const int OperationForbidden = 119;
    public const int InvalidNestedKey = 121;
    public const int ValidationError = 142;
    public const int RequestLimitExceeded = 155;
    public const int InvalidValue = 161;
    public const int UsernameMissing = 200;
    public const int PasswordMissing = 201;
    public const int UsernameTaken = 202;
    public const int SessionMissing = 206;
    public const int InvalidSessionToken = 209;
}
