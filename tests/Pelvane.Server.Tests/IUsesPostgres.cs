namespace Pelvane.Server.Tests;

/// <summary>Marks a test class that runs against PostgreSQL; its tests are skipped without PELVANE_TEST_POSTGRES.</summary>
public interface IUsesPostgres
{
    public const string Variable = "PELVANE_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public const string SkipReason = "PostgreSQL runs need PELVANE_TEST_POSTGRES=\"Host=...;Username=...;Password=...;Database=...\"; skipped.";
}
