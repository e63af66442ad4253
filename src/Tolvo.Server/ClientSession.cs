using Tolvo.Server.Lobbies;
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
    private readonly Queue<(string What, Func<Task> Work)> waiting = new();
    private bool running;
    private KnownLobby? lobby;

    /// <summary>The player behind the session once it has identified (or was given an id).</summary>
    public Player? Player { get; set; }

    /// <summary>
    /// The grain of the lobby <paramref name="code"/>. The session keeps the last one it used: a
    /// grain looked up by its key costs a reflection pass each time, and every move needs it.
    /// </summary>
    public ILobbyGrain LobbyGrain(string code, IGrainFactory grains)
    {
        var known = lobby;
        if (known is null || !string.Equals(known.Code, code, StringComparison.Ordinal))
            lobby = known = new KnownLobby(code, grains.GetGrain<ILobbyGrain>(code));
        return known.Grain;
    }

    /// <summary>
    /// Runs <paramref name="work"/> after everything queued before it; a failure drops that one
    /// event like a refused one. With nothing before it, it starts on the caller's thread.
    /// </summary>
    public void Enqueue(string what, Func<Task> work)
    {
        lock (gate)
        {
            waiting.Enqueue((what, work));
            if (running)
                return;
            running = true;
        }
        _ = DrainAsync();
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            (string What, Func<Task> Work) next;
            lock (gate)
            {
                if (!waiting.TryDequeue(out next))
                {
                    running = false;
                    return;
                }
            }
            try
            {
                await next.Work().ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                connection.Refusals.Refuse("failure", $"handling {LogText.Escape(next.What)} failed ({e.GetType().Name}: {LogText.Escape(e.Message)}); dropped it");
            }
        }
    }

    private sealed record KnownLobby(string Code, ILobbyGrain Grain);
}
