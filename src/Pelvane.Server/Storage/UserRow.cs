namespace Pelvane.Server.Storage;

/// <summary>A user row. <see cref="Data"/> holds the user's own fields as compact JSON.</summary>
internal sealed record UserRow(string Id, string Username, string PasswordHash, long CreatedAt, long UpdatedAt, string Data);
