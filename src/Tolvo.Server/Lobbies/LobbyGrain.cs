using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Orleans.Storage;
using Tolvo.Server.Options;
using Tolvo.Server.Players;

namespace Tolvo.Server.Lobbies;

/// <summary>
/// The grain of one lobby: holds the rules core's <see cref="Lobby"/>, runs every command and
/// timed step as one turn, stores the lobby after it (with a durable store) and then delivers its
/// frames, to this silo's sessions directly and to other silos through their <see cref="ISiloLine"/>.
/// A lobby opens on the silo of the player who created it (or who reached it first after its silo
/// was lost), and stays active until it closes. A match move of a session on the grain's own silo
/// may run its turn on the spot rather than as a call (<see cref="TryCommandHere"/>); every turn,
/// either way, holds the grain's <see cref="TurnGate"/>.
/// </summary>
[KeepAlive]
[Orleans.Placement.PreferLocalPlacement]
internal sealed class LobbyGrain(
    [PersistentState("lobby", LobbyGrain.StorageName)] IPersistentState<StoredLobby> stored,
    LobbyRegistry registry,
    PlayerDirectory players,
    SiloLines lines,
    SiloOutbox outbox,
    TolvoServerOptions options,
    ILogger<LobbyGrain> log) : Grain, ILobbyGrain, ILobbyStore, IIncomingGrainCallFilter
{
    /// <summary>The grain storage lobbies are written to.</summary>
    public const string StorageName = "lobbies";

    private static readonly Task<bool> Seated = Task.FromResult(true);
    private static readonly Task<bool> NotSeated = Task.FromResult(false);

    // Set while this thread runs a turn on the spot: a timer due at once must not wait for a turn of its own.
    [ThreadStatic]
    private static bool onTheSpot;

    private readonly TurnGate gate = new();
    private readonly ConcurrentQueue<Action> timed = new();

    // Persons whose sessions were up when this copy opened from the store. The copy before it (on a
    // silo now gone) stored its last turn before sending it, and may have died in between: each is
    // put back ("rag") with this copy's first delivery, unless they came back meanwhile.
    private readonly HashSet<string> unconfirmed = new(StringComparer.Ordinal);
    private Lobby? lobby;
    private int tickQueued;
    private bool stale;
    // Names this copy in what it writes, so it knows its own writes in the store from another copy's.
    private readonly string writer = Guid.NewGuid().ToString("N");

    // How long a lobby waits before asking a silo that did not take its frames again.
    private static readonly TimeSpan DeliveryRetry = TimeSpan.FromSeconds(1);

    private bool Durable => options.KeepsStateInRedis;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        if (!stored.RecordExists || stored.State.Read() is not { Members.Count: > 0 } state)
            return;
        await gate.EnterAsync();
        try
        {
            await OpenAsync(state);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            log.LogError("Stored lobby {Lobby} was not opened: {Reason}", this.GetPrimaryKeyString(), e.Message);
            if (lobby is not null)
                registry.Remove(lobby);
            lobby = null;
        }
        finally
        {
            gate.Exit();
        }
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        // Orleans counts a grain with no call under way as idle: a turn on the spot may still run.
        await gate.EnterAsync();
        gate.Shut();
        if (lobby is { } open)
        {
            open.StopTimers();
            registry.Remove(open);
        }
        gate.Exit();
    }

    async Task IIncomingGrainCallFilter.Invoke(IIncomingGrainCallContext context)
    {
        await gate.EnterAsync();
        try
        {
            await context.Invoke();
        }
        finally
        {
            gate.Exit();
        }
    }

    public async Task<int> Create(string gid, string requestedName, ISiloLine line)
    {
        Live();
        if (lobby is not null || stored.RecordExists)
            return Lobby.Taken;
        Attach(registry.New(this.GetPrimaryKeyString()));
        return await Join(gid, requestedName, line);
    }

    public async Task<int> Join(string gid, string requestedName, ISiloLine line)
    {
        Live();
        if (lobby is null)
        {
            Idle();
            return EntryDenial.NoSuchLobby;
        }
        var open = lobby;
        await open.ProbeStoreAsync();
        var player = Seat(gid, line);
        int reason = open.TryJoin(player, requestedName);
        // The player's record names the lobby before the join is told: a session of the same id
        // that identifies the moment the client sees "playerJoinedLobby" is put back in it.
        if (reason == 0)
            await PlayerGrains.For(GrainFactory, gid).SetLobby(open.Code);
        await FlushAsync(line);
        // Undone because the store failed: nothing was told, and the player is not in.
        return reason == 0 && !open.Seats(player) ? Lobby.Unavailable : reason;
    }

    public Task<bool> Leave(string gid, string why, ISiloLine line) => Command(gid, line, (open, player) => open.Leave(player, why));

    public async Task ConnectionLost(string gid, ISiloLine line)
    {
        Live();
        if (lobby is null || players.Find(gid) is not { } player)
            return;
        if (!lines.IsLocal(line))
        {
            if (!Equals(player.Remote, line))
                return;
            player.Remote = null;
        }
        lobby.ConnectionLost(player);
        await FlushAsync(line);
    }

    public async Task<bool> Reattach(string gid, ISiloLine line)
    {
        Live();
        if (lobby is null)
        {
            Idle();
            return false;
        }
        unconfirmed.Remove(gid);
        var back = lobby.Reattach(Seat(gid, line));
        await FlushAsync(line);
        return back;
    }

    public Task<bool> RequestStart(string gid, ISiloLine line) => Command(gid, line, (open, player) => open.RequestStart(player));

    public Task<bool> AddBot(string gid, ISiloLine line) => Command(gid, line, (open, player) => open.AddBot(player));

    public Task<bool> MatchEvent(string gid, string eventName, string payload, ISiloLine line) =>
        Command(gid, line, MatchEventOf(eventName, payload));

    public Task<bool> BenchBroadcast(string gid, string payload, ISiloLine line) =>
        Command(gid, line, BenchBroadcastOf(payload));

    /// <summary>The command of <see cref="MatchEvent"/>, for <see cref="TryCommandHere"/> as well.</summary>
    internal static Action<Lobby, Player> MatchEventOf(string eventName, string payload) =>
        (open, player) => WithPayload(payload, element => open.MatchEvent(player, eventName, element));

    /// <summary>The command of <see cref="BenchBroadcast"/>, for <see cref="TryCommandHere"/> as well.</summary>
    internal static Action<Lobby, Player> BenchBroadcastOf(string payload) =>
        (open, player) => WithPayload(payload, element => open.BenchBroadcast(player, element));

    /// <summary>
    /// Runs a member's command on the calling thread rather than as a call, for a session on this
    /// silo: the same turn as <see cref="Command"/>, holding the same gate, its frames sent before
    /// it answers. Null when it must go as a call: the lobby is kept in a store (its writes belong
    /// in the grain's own turns), another turn holds the gate or the grain is going, or the member
    /// is not one this copy knows as here (the call restores them or refuses them).
    /// </summary>
    internal Task<bool>? TryCommandHere(string gid, Action<Lobby, Player> command)
    {
        if (Durable || !gate.TryEnter())
            return null;
        bool handedOver = false;
        onTheSpot = true;
        try
        {
            if (stale || lobby is not { } open || unconfirmed.Count > 0
                || players.Find(gid) is not { Connection: not null, Remote: null } player || !open.Seats(player))
            {
                return null;
            }
            command(open, player);
            var flushed = FlushAsync(lines.Local, inGrainTurn: false);
            if (!flushed.IsCompleted)
            {
                handedOver = true;
                return FinishHereAsync(flushed, open, player);
            }
            flushed.GetAwaiter().GetResult();
            return open.Seats(player) ? Seated : NotSeated;
        }
        finally
        {
            onTheSpot = false;
            if (!handedOver)
                gate.Exit();
        }
    }

    private async Task<bool> FinishHereAsync(Task flushed, Lobby open, Player player)
    {
        try
        {
            await flushed;
            return open.Seats(player);
        }
        finally
        {
            gate.Exit();
        }
    }

    /// <summary>Runs <paramref name="use"/> on the payload the client sent (undefined when it sent none).</summary>
    private static void WithPayload(string payload, Action<JsonElement> use)
    {
        if (payload.Length == 0)
        {
            use(default);
            return;
        }
        using var document = JsonDocument.Parse(payload);
        use(document.RootElement);
    }

    public async Task Tick()
    {
        Volatile.Write(ref tickQueued, 0);
        while (!stale && lobby is { } open && timed.TryDequeue(out var step))
        {
            await open.ProbeStoreAsync();
            open.RunTimed(step);
            await FlushAsync();
        }
    }

    public async Task<bool> Load(string state)
    {
        if (lobby is not null)
            return false;
        await OpenAsync(JsonSerializer.Deserialize<LobbyState>(state)!);
        await FlushAsync();
        return true;
    }

    /// <summary>Opens a stored lobby; its persons' ids are known from then on, wherever they come back.</summary>
    private async Task OpenAsync(LobbyState state)
    {
        var open = registry.Open(state, players);
        var persons = state.Members.Where(m => m.Gid is not null).ToList();
        // Known from then on, wherever they come back; and a session still up on another silo
        // keeps receiving the lobby's frames instead of counting as dropped.
        var at = await Task.WhenAll(persons.Select(m => PlayerGrains.For(GrainFactory, m.Gid!).Adopt(m.Gid!, m.Name, open.Code)));
        for (int i = 0; i < persons.Count; i++)
        {
            if (at[i] is { } line && !lines.IsLocal(line) && players.Find(persons[i].Gid) is { } person)
                person.Remote = line;
        }
        Attach(open);
        open.Resume();
        foreach (var person in persons)
        {
            if (players.Find(person.Gid) is { Online: true })
                unconfirmed.Add(person.Gid!);
        }
    }

    public async Task Wake()
    {
        if (lobby is null)
            Idle();
        await FlushAsync();
    }

    string ILobbyStore.Writer => writer;

    async Task ILobbyStore.SaveAsync(StoredLobby state)
    {
        stored.State = state;
        await WriteAsync();
    }

    async Task ILobbyStore.RemoveAsync()
    {
        await stored.ClearStateAsync();
    }

    /// <summary>
    /// Writes the state. One that another activation wrote since means this copy is stale: it
    /// drops the turn's frames and takes nothing more (<see cref="Live"/>), and the grain goes.
    /// </summary>
    private async Task WriteAsync()
    {
        var mine = stored.State;
        try
        {
            await stored.WriteOrRecreateAsync();
        }
        catch (InconsistentStateException e)
        {
            // The store now holds what it holds (read again by the failed write). A state of this
            // very copy there is a write of its own that timed out and landed all the same; the
            // state since is the one its players saw.
            if (stored.RecordExists && stored.State.Read()?.Writer == writer && await TryWriteOverAsync(mine))
                return;
            log.LogError("Lobby {Lobby}: the store holds a state written elsewhere; this copy stops", this.GetPrimaryKeyString());
            stale = true;
            if (lobby is { } open)
            {
                open.StopTimers();
                registry.Remove(open);
            }
            DeactivateOnIdle();
            throw new StaleLobbyException("this copy of the lobby is stale: the store holds a newer one", e);
        }
    }

    private async Task<bool> TryWriteOverAsync(StoredLobby mine)
    {
        stored.State = mine;
        try
        {
            await stored.WriteStateAsync();
            log.LogInformation("Lobby {Lobby}: a write that timed out had reached the store; written over", this.GetPrimaryKeyString());
            return true;
        }
        catch (InconsistentStateException)
        {
            return false;
        }
    }

    /// <summary>Refuses a call to a stale copy; the caller tries again and reaches the live one.</summary>
    private void Live()
    {
        if (stale)
            throw new StaleLobbyException();
    }

    private void Attach(Lobby open)
    {
        lobby = open;
        open.Store = Durable ? this : null;
        open.Host = this;
        var self = this.AsReference<ILobbyGrain>();
        open.Dispatch = step =>
        {
            // A clock a test moves: its Advance returns once the steps it fired have run, each at
            // its own time, so a moved clock plays out exactly as it would have in real time. Not
            // inside a turn of the grain (a timer due at once), which would wait for itself.
            if (options.StepsWaitForTheirTurn && TaskScheduler.Current == TaskScheduler.Default && !onTheSpot)
            {
                timed.Enqueue(step);
                self.Tick().GetAwaiter().GetResult();
                return;
            }
            Later(step);
        };
        registry.Add(open);
    }

    /// <summary>The player as this silo knows them, their session recorded as on <paramref name="line"/>.</summary>
    private Player Seat(string gid, ISiloLine line)
    {
        var player = players.Adopt(gid, "");
        player.Remote = lines.IsLocal(line) ? null : line;
        return player;
    }

    private async Task<bool> Command(string gid, ISiloLine line, Action<Lobby, Player> command)
    {
        Live();
        if (lobby is not { } open || players.Find(gid) is not { } player || !open.Seats(player))
        {
            Idle();
            return false;
        }
        await open.ProbeStoreAsync();
        Locate(open, player, line);
        command(open, player);
        await FlushAsync(line);
        return open.Seats(player);
    }

    public async Task Present(string gid, ISiloLine line)
    {
        Live();
        if (lobby is not { } open || players.Find(gid) is not { } player || !open.Seats(player))
        {
            Idle();
            return;
        }
        Locate(open, player, line);
        await FlushAsync(line);
    }

    /// <summary>
    /// A session this copy of the lobby does not know of (it opened here after its silo was lost,
    /// or the line was counted as dropped): the player is back, restored first.
    /// </summary>
    private void Locate(Lobby open, Player player, ISiloLine line)
    {
        bool local = lines.IsLocal(line);
        if (local ? player.Connection is not null && player.Remote is null : Equals(player.Remote, line))
            return;
        player.Remote = local ? null : line;
        unconfirmed.Remove(player.Gid);
        if (player.Online)
            open.Reattach(player);
    }

    /// <summary>
    /// Stores the turn and delivers its frames; a closed lobby then lets its grain go (asked by a
    /// call of its own when this is not a turn of the grain). The turn waits for the silo of the
    /// session that asked for it (<paramref name="caller"/>), so that the answer to its call
    /// follows the frames its command produced there; frames for other silos go without the turn
    /// waiting for them, in order behind any sent there before (<see cref="SiloOutbox"/>).
    /// </summary>
    private async Task FlushAsync(ISiloLine? caller = null, bool inGrainTurn = true)
    {
        if (lobby is not { } open)
            return;
        foreach (var gid in unconfirmed)
        {
            if (players.Find(gid) is { Online: true } person && open.Seats(person))
                open.Reattach(person);
        }
        unconfirmed.Clear();
        if (await open.CommitAsync() is { } remote)
        {
            Task? own = null;
            foreach (var (line, frames) in remote)
            {
                var sent = DeliverAsync(open, line, frames);
                if (caller is not null && line.Equals(caller))
                    own = sent;
            }
            if (own is not null)
                await own;
        }
        if (open.Closed)
        {
            registry.Remove(open);
            lobby = null;
            if (inGrainTurn)
                DeactivateOnIdle();
            else
                this.AsReference<ILobbyGrain>().Wake().Ignore();
        }
    }

    /// <summary>
    /// Delivers frames to another silo; one that does not take them has lost its sessions, whose
    /// players count as dropped. The task ends when the silo has answered and never fails.
    /// </summary>
    private Task DeliverAsync(Lobby open, ISiloLine line, List<RemoteFrame> frames) =>
        // Seen on the thread the answer comes on, not in a turn of the grain (which would cost a
        // hop through its scheduler every time); the drop itself is then a step of its own.
        outbox.Send(line, frames).ContinueWith(sent =>
        {
            if (sent.Exception is not { } e)
                return;
            log.LogWarning("Lobby {Lobby}: frames for another silo were not delivered ({Reason})", open.Code, e.GetBaseException().Message);
            Later(() =>
            {
                var lost = new List<string>();
                foreach (var gid in frames.Select(f => f.Gid).Distinct())
                {
                    if (players.Find(gid) is { } player && Equals(player.Remote, line))
                    {
                        player.Remote = null;
                        open.ConnectionLost(player);
                        lost.Add(gid);
                    }
                }
                if (lost.Count > 0)
                    _ = PutBackWhenAnsweringAsync(line, [.. lost]);
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>
    /// A silo that did not take a delivery may only have been slow or briefly out of reach, with
    /// its sessions still up: their players would wait for frames that no longer come, sending
    /// nothing that would tell the lobby they are there. So the silo is asked again, a second
    /// apart, until it answers or the grace period has run out; those whose sessions it still
    /// holds are put back ("rag") unless they came back by themselves meanwhile. A silo that died
    /// is left to the cluster's loss watch.
    /// </summary>
    private async Task PutBackWhenAnsweringAsync(ISiloLine line, string[] gids)
    {
        for (var waited = TimeSpan.Zero; waited < options.ReconnectGracePeriod; waited += DeliveryRetry)
        {
            await Task.Delay(DeliveryRetry, options.WireTimeProvider);
            string[] held;
            try
            {
                held = await line.Holding(gids);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                continue;
            }
            if (held.Length > 0)
            {
                Later(() =>
                {
                    foreach (var gid in held)
                    {
                        if (lobby is { } open && players.Find(gid) is { Online: false } player && open.Seats(player))
                            Locate(open, player, line);
                    }
                });
            }
            return;
        }
    }

    /// <summary>Runs <paramref name="step"/> as a timed step of the lobby, in a turn of the grain soon.</summary>
    private void Later(Action step)
    {
        timed.Enqueue(step);
        if (Interlocked.Exchange(ref tickQueued, 1) == 0)
            this.AsReference<ILobbyGrain>().Tick().Ignore();
    }

    /// <summary>A grain with no lobby (a code nobody holds) does not stay active.</summary>
    private void Idle()
    {
        if (lobby is null)
            DeactivateOnIdle();
    }
}
