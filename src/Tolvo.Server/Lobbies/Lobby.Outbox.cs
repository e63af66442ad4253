using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Players;

namespace Tolvo.Server.Lobbies;

// Each command runs as one turn of the lobby (and of its grain). With a store, the frames it
// produces wait until the lobby's new state is stored, so a silo that dies at any moment has stored
// every state a client has seen; without one they go out as soon as the turn ends. While the store is unreachable,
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
    private StoredLobby? lastStored;
    // The text buffer the next write goes into: the one before the last, whose write is done.
    private StoredLobby? spare;
    private int depth;
    private bool presenceOnly;
    private bool ended;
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
        // Queued first, from the state as stored, so this turn's own frames then apply on a true table.
        if (!storeDown && depth == 1)
            QueuePutBacks();
        return new LobbyTurn(this, refused: storeDown);
    }

    /// <summary>Enters the lobby's lock for a drop or a return, which is never refused.</summary>
    private LobbyTurn PresenceTurn()
    {
        Monitor.Enter(gate);
        if (depth++ == 0)
            presenceOnly = true;
        return new LobbyTurn(this, refused: false);
    }

    /// <summary>Ends the turn; the outermost one leaves the store and the frames to <see cref="CommitAsync"/>.</summary>
    internal void EndTurn()
    {
        if (--depth == 0)
            ended = true;
        Monitor.Exit(gate);
    }

    private void Emit(Player? person, string eventName, JsonNode? payload)
    {
        if (person is not null)
            Send(new PendingFrame(person, eventName, payload, null));
    }

    private void Send(PendingFrame frame) => outbox.Add(frame);

    /// <summary>
    /// While the store is down, one write of the last stored state tells whether it is back; a
    /// command that finds it still down is refused by its turn. Called before each command and timed step.
    /// </summary>
    internal async Task ProbeStoreAsync()
    {
        if (!storeDown || Store is not { } store)
            return;
        try
        {
            // A copy: a write that times out may still be sent later, so its buffer is never reused.
            if (lastStored is not null)
                await store.SaveAsync(StoredLobby.FromJson(lastStored.Json.Span)).ConfigureAwait(true);
            storeDown = false;
            log.LogInformation("Lobby {Lobby}: the store is reachable again", Code);
        }
        catch (Exception e) when (e is not StaleLobbyException)
        {
            log.LogWarning("Lobby {Lobby}: refused a command, the store is unreachable ({Reason})", Code, e.Message);
        }
    }

    /// <summary>
    /// After a turn: stores the lobby, then lets its frames go. Frames to sessions on this silo are
    /// sent here; those for sessions on other silos are handed back by silo, in order.
    /// </summary>
    internal async Task<Dictionary<ISiloLine, List<RemoteFrame>>?> CommitAsync()
    {
        if (!ended)
            return null;
        ended = false;
        if (Store is { } store)
        {
            try
            {
                if (closed && !forgotten)
                {
                    await store.RemoveAsync().ConfigureAwait(true);
                    forgotten = true;
                }
                else if (!closed && members.Exists(m => !m.IsBot))
                {
                    var state = Save();
                    state.Writer = store.Writer;
                    var text = (spare ?? new StoredLobby()).Write(state);
                    // Taken until its write is done; one that fails may still be sent later and is not reused.
                    spare = null;
                    await store.SaveAsync(text).ConfigureAwait(true);
                    spare = lastStored;
                    lastStored = text;
                }
            }
            catch (Exception e) when (e is not StaleLobbyException)
            {
                lock (gate)
                {
                    if (!StoreFailed(e))
                        return null;
                }
            }
        }
        lock (gate)
        {
            // Still owed here only when this turn was refused and so changed nothing: the state is as stored.
            if (!presenceOnly)
                QueuePutBacks();
            putBackQueued.Clear();
            Dictionary<ISiloLine, List<RemoteFrame>>? remote = null;
            foreach (var frame in outbox)
                frame.Send(ref remote);
            outbox.Clear();
            return remote;
        }
    }

    /// <summary>The store failed a turn's write: a command is undone (false), a drop or a return is stored later (true).</summary>
    private bool StoreFailed(Exception e)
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
            return false;
        }
        log.LogWarning("Lobby {Lobby}: the store is unreachable; the drop or return is stored later ({Reason})", Code, e.Message);
        return true;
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
            if (index < 0 || !person.Online)
                continue;
            log.LogInformation("Lobby {Lobby}: player {Player} is put back in line with the server", Code, person.LogId);
            if (match is not null)
                match.PutBack(index);
            else
                RestoreLobby(index, person);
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
        Fill(lastStored.Read()!, gid => known.TryGetValue(gid, out var person) ? person : null);
        RetryLater(ResumeTimers);
    }
}
