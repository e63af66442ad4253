using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;

namespace Tolvo.Server.Hosting;

/// <summary>
/// What the silo does on an error it cannot go on from (declared dead by the cluster, say): the
/// server stops as on a shutdown, its sessions told "going away", rather than ending the whole
/// process at once (which would take a desktop program hosting the server with it).
/// </summary>
internal sealed class StopOnFatalError(IHostApplicationLifetime lifetime, ILogger<StopOnFatalError> log) : IFatalErrorHandler
{
    public bool IsUnexpected(Exception exception) => exception is not OperationCanceledException;

    public void OnFatalException(object? sender = null, string? context = null, Exception? exception = null)
    {
        log.LogCritical(exception, "The silo cannot go on ({Context}); the server stops", context);
        lifetime.StopApplication();
    }
}
