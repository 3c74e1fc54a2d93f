namespace Pelvane.Platform;

/// <summary>Why a backend call failed: the server's error code and message, or a connection failure.</summary>
public sealed class BackendError
{
    /// <summary>The server could not be reached, or its answer could not be read.</summary>
    public const int ConnectionFailed = 100;

    /// <summary>No such object (also a wrong user name or password at log-in).</summary>
    public const int ObjectNotFound = 101;

    /// <summary>The record belongs to another player or installation.</summary>
    public const int OperationForbidden = 119;

    public const int UsernameTaken = 202;

    /// <summary>The session ended on the server (logged out elsewhere or expired).</summary>
    public const int InvalidSessionToken = 209;

    /// <summary>Something the server reported without a code of its own.</summary>
    public const int OtherCause = -1;

    public BackendError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }

    public string Message { get; }

    public override string ToString() => $"{Message} (code {Code})";
}
