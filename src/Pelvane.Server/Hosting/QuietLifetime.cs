using Microsoft.Extensions.Hosting;

namespace Pelvane.Server.Hosting;

/// <summary>
/// Host lifetime for an embedded server: it leaves Ctrl+C and termination signals to the game
/// that hosts it; the game stops the server by disposing it.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
