namespace Pelvane.Server.Storage;

/// <summary>An object row: its fields as compact JSON and its owners. Times are ms since 1970 UTC.</summary>
internal sealed record StoredObject(string Id, long CreatedAt, long UpdatedAt, string Data, string? OwnerUser, string? OwnerInstallation);
