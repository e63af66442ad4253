using Orleans.Runtime;
using Orleans.Runtime.Messaging;
using Tolvo.Server.Lobbies;

namespace Tolvo.Server;

/// <summary>
/// Calls into grains that outlast the loss of a silo. Between a silo's death and the cluster's
/// declaring it dead (a few seconds), a call to a grain that was active there fails; once it is
/// declared, the grain opens on a live silo from its stored state. So such a call is tried again
/// for a while rather than dropping the event its client has already shown.
/// </summary>
internal static class GrainCalls
{
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(500);

    /// <summary>Tries for 20 s: a killed silo is declared dead within about ten.</summary>
    private const int Tries = 40;

    public static async Task<T> RetryAsync<T>(Func<Task<T>> call, TimeProvider clock)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await call().ConfigureAwait(false);
            }
            catch (Exception e) when (attempt < Tries && IsSiloLoss(e))
            {
                await Task.Delay(Pause, clock).ConfigureAwait(false);
            }
        }
    }

    public static Task RetryAsync(Func<Task> call, TimeProvider clock) => RetryAsync(async () =>
    {
        await call().ConfigureAwait(false);
        return true;
    }, clock);

    // Our calls carry no cancellation token: a cancelled one is the runtime giving up on addressing
    // it while the directory of a lost silo's grains is rebuilt, before it reached any grain.
    private static bool IsSiloLoss(Exception e) =>
        e is SiloUnavailableException or OrleansMessageRejectionException or ConnectionFailedException or StaleLobbyException or OperationCanceledException;
}
