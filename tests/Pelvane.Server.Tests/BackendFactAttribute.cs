using Xunit;
using Xunit.Sdk;

namespace Pelvane.Server.Tests;

/// <summary>A fact that is skipped, with the reason, in PostgreSQL test classes when no database is configured.</summary>
[XunitTestCaseDiscoverer("Pelvane.Server.Tests.BackendFactDiscoverer", "Pelvane.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class BackendFactAttribute : FactAttribute
{
}
