namespace Pelvane.Server.Tests.Cluster;

/// <summary>A server whose response cache holds one megabyte, so that a test can overfill it quickly.</summary>
public abstract class SmallCacheServer : ServerFixture
{
    public const int CacheMegabytes = 1;

    protected override void Configure(ServerOptions options) => options.QueryCacheMegabytes = CacheMegabytes;
}

public sealed class SqliteSmallCacheServer : SmallCacheServer
{
    protected override bool UsesPostgres => false;
}

public sealed class PostgresSmallCacheServer : SmallCacheServer
{
    protected override bool UsesPostgres => true;
}
