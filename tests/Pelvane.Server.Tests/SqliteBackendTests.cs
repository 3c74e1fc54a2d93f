/*
 * Runs the tests inherited from BackendTests against one SqliteServer, created once for the class.
 */
using Xunit;

namespace Pelvane.Server.Tests;

public sealed class SqliteBackendTests : BackendTests, IClassFixture<SqliteServer>
{
    public SqliteBackendTests(SqliteServer server)
        : base(server)
    {
    }
}
