/*
 * Skips a test only if its class implements IUsesPostgres and no connection string is set; other
 * classes run regardless.
 */
using Xunit.Abstractions;

namespace Pelvane.Server.Tests;

internal static class BackendSkip
{
    public static bool ShouldSkip(ITestMethod testMethod) =>
        testMethod.TestClass.Class is IReflectionTypeInfo info
        && typeof(IUsesPostgres).IsAssignableFrom(info.Type)
        && IUsesPostgres.ConnectionString is null;
}
