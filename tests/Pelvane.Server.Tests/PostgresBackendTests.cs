/*
 * Runs the tests inherited from BackendTests against a PostgresServer fixture shared by the class.
 */
using Xunit;

namespace Pelvane.Server.Tests;

public sealed class PostgresBackendTests : BackendTests, IClassFixture<PostgresServer>, IUsesPostgres
{
    public PostgresBackendTests(PostgresServer server)
        : base(server)
    {
    }
}
