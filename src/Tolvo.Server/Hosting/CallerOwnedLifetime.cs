using Microsoft.Extensions.Hosting;

namespace Tolvo.Server.Hosting;

/// <summary>
/// The lifetime of a server hosted inside another program: it does not listen for Ctrl+C or stop
/// signals, because the program that hosts it handles those and stops the server itself, once its
/// own clients have said goodbye.
/// </summary>
internal sealed class CallerOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
