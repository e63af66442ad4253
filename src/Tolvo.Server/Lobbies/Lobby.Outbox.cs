using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Players;
using Tolvo.Server.Wire;

namespace Tolvo.Server.Lobbies;

// Each command runs as one turn of the lobby. With a store, the frames it produces wait until the
// lobby's new state is stored, so a server that dies at any moment has stored every state a client
// has seen; without one they go out at once, as they always did. While the store is unreachable,
// commands that change the game are refused with a log line and timed steps wait and try again;
// a drop or a return is still told (it is true whatever the store holds) and stored later.
// The sender of a refused or undone match command has already shown its move on its own table,
// so once the store takes writes again that person is put back ("rag", or "ral" in the lobby).
internal sealed partial class Lobby
{
    /// <summary>How long a timed step waits before it tries again while the store is unreachable.</summary>
    internal static readonly TimeSpan StoreRetryDelay = TimeSpan.FromSeconds(1);

    private readonly List<PendingFrame> outbox = [];
    private readonly List<ITimer> retries = [];
    private readonly List<Player> seatedAtStart = [];
    private readonly HashSet<Player> owedPutBack = [];
    private readonly List<Player> putBackQueued = [];
    private Player? commandFrom;
    private LobbyState? lastStored;
    private int depth;
    private bool presenceOnly;
    private bool forgotten;
    private bool storeDown;

    /// <summary>Enters the lobby's lock for a command that changes the game; a timer firing inside a command joins it.</summary>
    private LobbyTurn Turn()
    {
        Monitor.Enter(gate);
        if (depth++ == 0)
        {
            presenceOnly = false;
            commandFrom = null;
            seatedAtStart.Clear();
            seatedAtStart.AddRange(members.Where(m => m.Player is not null).Select(m => m.Player!));
        }
        bool reachable = StoreReachable();
        // Queued first, from the state as stored, so this turn's own frames then apply on a true table.
        if (reachable && depth == 1)
            QueuePutBacks();
        return new LobbyTurn(this, refused: !reachable);
    }

    /// <summary>Enters the lobby's lock for a drop or a return, which is never refused.</summary>
    private LobbyTurn PresenceTurn()
    {
        Monitor.Enter(gate);
        if (depth++ == 0)
            presenceOnly = true;
        return new LobbyTurn(this, refused: false);
    }

    /// <summary>Ends the turn: the outermost one stores the lobby and then lets its frames go.</summary>
    internal void EndTurn()
    {
        try
        {
            if (--depth == 0)
                Commit();
        }
        finally
        {
            Monitor.Exit(gate);
        }
    }

    private void Emit(SocketConnection? connection, string eventName, JsonNode? payload)
    {
        if (connection is not null)
            Send(new PendingFrame(connection, eventName, payload, null));
    }

    private void Send(PendingFrame frame)
    {
        if (registry.Store is null)
            frame.Send();
        else
            outbox.Add(frame);
    }

    /// <summary>While the store is down, one write of the last stored state tells whether it is back.</summary>
    private bool StoreReachable()
    {
        if (!storeDown || registry.Store is not { } store)
            return true;
        try
        {
            if (lastStored is not null)
                store.Save(lastStored);
            storeDown = false;
            log.LogInformation("Lobby {Lobby}: the store is reachable again", Code);
            return true;
        }
        catch (Exception e)
        {
            log.LogWarning("Lobby {Lobby}: refused a command, the store is unreachable ({Reason})", Code, e.Message);
            return false;
        }
    }

    private void Commit()
    {
        if (registry.Store is not { } store)
            return;
        try
        {
            if (closed && !forgotten)
            {
                store.Remove(Code);
                forgotten = true;
            }
            else if (!closed && members.Exists(m => !m.IsBot))
            {
                var state = Save();
                store.Save(state);
                lastStored = state;
            }
        }
        catch (Exception e)
        {
            storeDown = true;
            if (!presenceOnly)
            {
                log.LogError("Lobby {Lobby}: the store is unreachable, the command is undone and its frames dropped ({Reason})", Code, e.Message);
                outbox.Clear();
                owedPutBack.UnionWith(putBackQueued);
                putBackQueued.Clear();
                if (commandFrom is not null)
                    owedPutBack.Add(commandFrom);
                RollBack();
                return;
            }
            log.LogWarning("Lobby {Lobby}: the store is unreachable; the drop or return is stored later ({Reason})", Code, e.Message);
        }
        // Still owed here only when this turn was refused and so changed nothing: the state is as stored.
        if (!presenceOnly)
            QueuePutBacks();
        putBackQueued.Clear();
        foreach (var frame in outbox)
            frame.Send();
        outbox.Clear();
    }

    /// <summary>
    /// Queues the table of everyone owed a put-back. The frames wait in the outbox for this turn's
    /// write like any other, rather than going out at once: while the store is down the lobby may
    /// hold a drop or a return not yet written, and the restore must show nothing the store lacks.
    /// </summary>
    private void QueuePutBacks()
    {
        foreach (var person in owedPutBack)
        {
            int index = IndexOf(person);
            if (index < 0 || person.Connection is not { } connection)
                continue;
            log.LogInformation("Lobby {Lobby}: player {Player} is put back in line with the server", Code, person.LogId);
            if (match is not null)
                match.PutBack(index);
            else
                RestoreLobby(index, connection);
            putBackQueued.Add(person);
        }
        owedPutBack.Clear();
    }

    /// <summary>Runs <paramref name="action"/> again after <see cref="StoreRetryDelay"/> (a timed step that had to wait).</summary>
    private void RetryLater(Action action)
    {
        if (closed)
            return;
        ITimer? timer = null;
        timer = options.TimeProvider.CreateTimer(_ =>
        {
            lock (gate)
                retries.Remove(timer!);
            timer!.Dispose();
            Post(action);
        }, null, StoreRetryDelay, Timeout.InfiniteTimeSpan);
        retries.Add(timer);
    }

    /// <summary>
    /// Puts the lobby back as it was last stored, so no client learns of the undone command; its
    /// timers start again once the store is back. A lobby never stored closes: its creation is undone.
    /// </summary>
    private void RollBack()
    {
        foreach (var member in members)
        {
            member.GraceTimer?.Dispose();
            member.ThinkTimer?.Dispose();
            if (member.Player is { } person && person.Lobby == this)
                person.Lobby = null;
        }
        match?.Dispose();
        match = null;
        members.Clear();
        if (lastStored is null)
        {
            closed = true;
            forgotten = true;
            registry.Remove(this);
            return;
        }
        var known = seatedAtStart.ToDictionary(p => p.Gid, StringComparer.Ordinal);
        Fill(lastStored, gid => known.TryGetValue(gid, out var person) ? person : null);
        RetryLater(ResumeTimers);
    }
}
