namespace Pelvane.Server.Storage;

/// <summary>What an update did: the outcome, the new time and the values of incremented fields.</summary>
internal sealed record UpdateResult(WriteOutcome Outcome, long UpdatedAt = 0, List<KeyValuePair<string, double>>? Incremented = null, string? Field = null);
