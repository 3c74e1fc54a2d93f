namespace Pelvane.Server.Storage;

/// <summary>The two database engines the server runs on.</summary>
internal enum DatabaseKind
{
    Sqlite,
    Postgres,
}
