namespace Pelvane.Server.Storage;

/// <summary>
/// A database call failed because the database cannot be reached or cannot work right now (stopped,
/// restarting, unreachable, locked by another program, out of disk); the call may succeed when tried again.
/// </summary>
internal sealed class DatabaseUnavailableException : Exception
{
    public DatabaseUnavailableException(Exception cause)
        : base("The database is unavailable.", cause)
    {
    }
}
