/*
 * Answers false to ServerFixture's PostgreSQL choice, for tests that run on SQLite.
 */
namespace Pelvane.Server.Tests;

public sealed class SqliteServer : ServerFixture
{
    protected override bool UsesPostgres => false;
}
