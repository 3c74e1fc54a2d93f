namespace Pelvane.Server.Storage;

/// <summary>One key of a query's order: a field or objectId / createdAt / updatedAt.</summary>
internal readonly record struct OrderKey(string Field, bool Descending);
