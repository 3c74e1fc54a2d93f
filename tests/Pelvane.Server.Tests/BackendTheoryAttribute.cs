using Xunit;
using Xunit.Sdk;

namespace Pelvane.Server.Tests;

/// <summary>A theory that is skipped, with the reason, in PostgreSQL test classes when no database is configured.</summary>
[XunitTestCaseDiscoverer("Pelvane.Server.Tests.BackendTheoryDiscoverer", "Pelvane.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class BackendTheoryAttribute : TheoryAttribute
{
}
