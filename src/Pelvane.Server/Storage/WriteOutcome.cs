/*
 * Lists how a write can end; Done is the default value.
 */
namespace Pelvane.Server.Storage;

internal enum WriteOutcome
{
    Done,
    NotFound,
    Forbidden,
    NotANumber,
    TooManyFields,
    OutOfRange,
    Taken,
}
