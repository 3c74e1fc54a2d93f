/*
 * Carries a session's user, nullable installation and expiry, without its token hash.
 */
namespace Pelvane.Server.Storage;

internal sealed record SessionRow(string UserId, string? InstallationId, long ExpiresAt);
