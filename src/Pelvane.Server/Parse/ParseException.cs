namespace Pelvane.Server.Parse;

/// <summary>An answer in Parse's error form: {"code":..,"error":..} with an HTTP status.</summary>
internal sealed class ParseException : Exception
{
    public ParseException(int code, string message, int status = 400)
        : base(message)
    {
        Code = code;
        Status = status;
    }

    public int Code { get; }

    public int Status { get; }

    public static ParseException NotFound(string message = "Object not found.") => new(ParseCodes.ObjectNotFound, message, 404);
}
