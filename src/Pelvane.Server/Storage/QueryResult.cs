/*
 * Carries the rows of a query and a count that may be null.
 */
namespace Pelvane.Server.Storage;

internal sealed record QueryResult(List<StoredObject> Rows, long? Count);
