/*
 * Picks the branch FieldMap.Apply takes for each FieldChange.
 */
namespace Pelvane.Server.Storage;

internal enum FieldChangeKind
{
    Set,
    Delete,
    Increment,
}
