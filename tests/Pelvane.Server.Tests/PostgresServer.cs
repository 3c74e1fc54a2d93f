/*
 * Switches the ServerFixture base to PostgreSQL by overriding UsesPostgres with true.
 */
namespace Pelvane.Server.Tests;

public sealed class PostgresServer : ServerFixture
{
    protected override bool UsesPostgres => true;
}
