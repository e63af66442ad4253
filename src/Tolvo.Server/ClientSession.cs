using Tolvo.Server.Players;
using Tolvo.Server.Wire;

namespace Tolvo.Server;

/// <summary>
/// What the server keeps for one socket.io session: the player it identified as, and its events
/// in a line, so that each is handled (grain calls included) only after the one before it.
/// </summary>
internal sealed class ClientSession(SocketConnection connection)
{
    private readonly Lock gate = new();
    private Task tail = Task.CompletedTask;

    /// <summary>The player behind the session once it has identified (or was given an id).</summary>
    public Player? Player { get; set; }

    /// <summary>Runs <paramref name="work"/> after everything queued before it; a failure drops that one event like a refused one.</summary>
    public void Enqueue(string what, Func<Task> work)
    {
        lock (gate)
            tail = tail.ContinueWith(_ => RunAsync(what, work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }

    private async Task RunAsync(string what, Func<Task> work)
    {
        try
        {
            await work().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            connection.Refusals.Refuse("failure", $"handling {LogText.Escape(what)} failed ({e.GetType().Name}: {LogText.Escape(e.Message)}); dropped it");
        }
    }
}
