namespace Pelvane.Server.Parse;

/// <summary>Size limits on what clients may send and store.</summary>
internal static class Limits
{
    public const int MaxBodyBytes = 128 * 1024;
    public const int MaxFields = 64;
    public const int MaxStringLength = 32 * 1024;
    public const int MaxArrayLength = 1000;
    public const int MaxDepth = 16;
    public const int MaxNameLength = 64;
    public const int MaxUsernameLength = 64;
    public const int MaxPasswordLength = 256;
    public const int MaxInstallationIdLength = 128;
    public const int MaxLimit = 1000;
    public const int MaxSkip = 100_000;
    public const int MaxBatchRequests = 50;
    public const int MaxHeaderBytes = 32 * 1024;

    /// <summary>Largest magnitude of a stored number (well inside the exact range of a double).</summary>
    public const double MaxNumber = 1e15;
}
