using Microsoft.Extensions.Hosting;

namespace Trovala.Backend.Platform;

/// <summary>
/// Keeps the embedded server from taking over Ctrl+C and SIGTERM: the program that owns it decides when it stops.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
