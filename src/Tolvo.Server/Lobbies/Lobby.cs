using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Game;
using Tolvo.Server.Options;
using Tolvo.Server.Players;
using Tolvo.Server.Protocol;

namespace Tolvo.Server.Lobbies;

/// <summary>
/// A lobby and, once started, its match. Every change happens under the lobby's one lock, so the
/// membership, the seats and the match state are never raced; sends only queue frames and never block.
/// Position in <c>members</c> is the lobby position and, during a match, the server seat.
/// </summary>
internal sealed partial class Lobby
{
    public const int MaxPlayers = 4;

    /// <summary>What <see cref="TryJoin"/> answers when the store is unreachable: no denial is sent, only a log line.</summary>
    public const int Unavailable = -1;

    /// <summary>What a lobby grain answers a creation under a code that is in use.</summary>
    public const int Taken = -2;

    private readonly object gate = new();
    private readonly List<LobbyMember> members = new(MaxPlayers);
    private readonly LobbyRegistry registry;
    private readonly TolvoServerOptions options;
    private readonly ILogger log;
    private MatchHost? match;
    private bool closed;
    private int botsAdded;

    public Lobby(string code, LobbyRegistry registry, TolvoServerOptions options, ILogger log)
    {
        Code = code;
        this.registry = registry;
        this.options = options;
        this.log = log;
    }

    /// <summary>The room code, six characters of <see cref="RoomCodes.Alphabet"/>.</summary>
    public string Code { get; }

    internal IReadOnlyList<LobbyMember> Members => members;

    /// <summary>Whether the lobby's match has started (for the metrics; read without the lock).</summary>
    internal bool InMatch => Volatile.Read(ref match) is not null;

    internal TolvoServerOptions Options => options;

    internal ILogger Log => log;

    /// <summary>Where the lobby is written after each command; null keeps it in memory only.</summary>
    internal ILobbyStore? Store { get; set; }

    /// <summary>The grain that holds the lobby, for a turn on the spot by a session of its silo.</summary>
    internal LobbyGrain? Host { get; set; }

    /// <summary>Runs a timer's step as a turn of the lobby's grain; null runs it on the timer's thread.</summary>
    internal Action<Action>? Dispatch { get; set; }

    /// <summary>Whether the lobby has closed (its last person left, or its creation was undone).</summary>
    internal bool Closed
    {
        get
        {
            lock (gate)
                return closed;
        }
    }

    /// <summary>Adds <paramref name="player"/>; 0 on success, otherwise the denial reason for "lobbyEntryDenied".</summary>
    public int TryJoin(Player player, string requestedName)
    {
        using (var turn = Turn())
        {
            if (turn.Refused)
                return Unavailable;
            if (closed)
                return EntryDenial.NoSuchLobby;
            if (match is not null)
                return EntryDenial.MatchStarted;
            if (members.Count >= MaxPlayers)
                return EntryDenial.Full;
            int already = IndexOf(player);
            if (already >= 0)
            {
                // A repeated request (a double tap) is answered as the first one was.
                Emit(player, Events.PlayerJoinedLobby, LobbyView(already));
                SendClockSettings(player);
                return 0;
            }
            var name = requestedName.Length > 0 ? requestedName : "Player " + (members.Count + 1);
            var member = new LobbyMember(player, name);
            members.Add(member);
            player.Lobby = this;
            int index = members.Count - 1;
            log.LogInformation("Lobby {Lobby}: player {Player} joined at position {Index}", Code, player.LogId, index);
            Emit(player, Events.PlayerJoinedLobby, LobbyView(index));
            SendClockSettings(player);
            BroadcastExcept(index, Events.NewPlayerJoined, new JsonObject { ["name"] = name });
            return 0;
        }
    }

    /// <summary>The player leaves for good ("lobbyQuit", "gameQuit", a new lobby, or the grace period ran out).</summary>
    public void Leave(Player player, string why)
    {
        using (var turn = Turn())
        {
            if (turn.Refused)
                return;
            int index = IndexOf(player);
            if (index < 0)
                return;
            log.LogInformation("Lobby {Lobby}: player {Player} left ({Why})", Code, player.LogId, why);
            RemoveMember(index);
        }
    }

    /// <summary>The player's connection dropped; their place is kept for the grace period.</summary>
    public void ConnectionLost(Player player)
    {
        using (PresenceTurn())
        {
            int index = IndexOf(player);
            if (closed || index < 0 || player.Online)
                return;
            var member = members[index];
            HoldPlace(member, options.TimeProvider.GetUtcNow() + options.ReconnectGracePeriod);
            log.LogInformation("Lobby {Lobby}: player {Player} at {Index} dropped; holding the place", Code, player.LogId, index);
            BroadcastExcept(index, Events.PlayerDisconnected, new JsonObject { ["index"] = index });
            match?.LineDropped(index);
        }
    }

    /// <summary>
    /// Puts a returning player back: "ral" in the lobby, "rag" in the match. False when they are no
    /// longer a member (the caller then answers "nra").
    /// </summary>
    public bool Reattach(Player player)
    {
        using (PresenceTurn())
        {
            int index = IndexOf(player);
            if (closed || index < 0 || !player.Online)
                return false;
            var member = members[index];
            bool wasAway = member.Away;
            member.Away = false;
            member.GraceDeadline = null;
            member.GraceTimer?.Dispose();
            member.GraceTimer = null;
            owedPutBack.Remove(player);
            if (match is not null)
            {
                match.FinishMadeLook(index);
                Emit(player, Events.RestoreGame, match.Restore(index));
            }
            else
            {
                RestoreLobby(index, player);
            }
            log.LogInformation("Lobby {Lobby}: player {Player} is back at {Index}", Code, player.LogId, index);
            if (wasAway)
                BroadcastExcept(index, Events.PlayerRejoin, new JsonObject { ["index"] = index });
            match?.Returned(index);
            return true;
        }
    }

    /// <summary>"requestGameStart": only the leader, with two to four players, and only once.</summary>
    public void RequestStart(Player player)
    {
        using (var turn = Turn())
        {
            if (turn.Refused)
                return;
            if (!IsLeaderInLobby(player, "start the game"))
                return;
            if (members.Count < 2)
            {
                Refuse(player, "too few players", $"start refused, {members.Count} player(s)");
                return;
            }
            log.LogInformation("Lobby {Lobby}: match starts with {Count} players", Code, members.Count);
            match = new MatchHost(this);
            match.Start();
        }
    }

    /// <summary>"requestAddBot": the leader fills a free place with a computer player.</summary>
    public void AddBot(Player player)
    {
        using (var turn = Turn())
        {
            if (turn.Refused)
                return;
            if (!IsLeaderInLobby(player, "add a computer player"))
                return;
            if (members.Count >= MaxPlayers)
            {
                Refuse(player, "lobby full", "computer player refused, lobby full");
                return;
            }
            var bot = new LobbyMember(null, "Bot " + ++botsAdded);
            members.Add(bot);
            log.LogInformation("Lobby {Lobby}: computer player {Bot} joined at position {Index}", Code, bot.Name, members.Count - 1);
            BroadcastExcept(members.Count - 1, Events.NewPlayerJoined, new JsonObject { ["name"] = bot.Name });
        }
    }

    /// <summary>A match event from a member; the match checks it.</summary>
    public void MatchEvent(Player player, string eventName, JsonElement payload)
    {
        using (var turn = Turn())
        {
            commandFrom = player;
            if (turn.Refused)
            {
                owedPutBack.Add(player);
                return;
            }
            int index = IndexOf(player);
            if (closed || index < 0)
                return;
            if (match is null)
            {
                Refuse(player, "no match", $"refused {eventName} from {player.LogId}: no match under way");
                return;
            }
            match.Handle(index, eventName, payload);
        }
    }

    /// <summary>
    /// A timer's step: handed to <see cref="Dispatch"/>, which runs it as a turn of the lobby's
    /// grain (through <see cref="RunTimed"/>), or run at once when the lobby has no grain.
    /// </summary>
    internal void Post(Action action)
    {
        if (Dispatch is { } dispatch)
            dispatch(action);
        else
            RunTimed(action);
    }

    /// <summary>Runs <paramref name="action"/> under the lobby's lock unless the lobby has closed (timer callbacks).</summary>
    internal void RunTimed(Action action)
    {
        using (var turn = Turn())
        {
            if (turn.Refused)
            {
                RetryLater(action);
                return;
            }
            if (closed)
                return;
            try
            {
                action();
            }
            catch (Exception e)
            {
                // Timer callbacks run on the thread pool, where an escaping exception ends the process.
                log.LogError(e, "Lobby {Lobby}: a timed step failed", Code);
            }
        }
    }

    /// <summary>Sends to the person at <paramref name="seat"/>; does nothing for a computer player or an absent person.</summary>
    // Nothing goes to a person the lobby counts as away, even when a new session of theirs is up
    // already: it is theirs once the lobby has put them back ("ral"/"rag"), or the frames before it
    // would land on a table the restore then replaces.
    internal void SendTo(int seat, string eventName, JsonNode? payload)
    {
        if (seat >= 0 && seat < members.Count && !members[seat].Away)
            Emit(members[seat].Player, eventName, payload);
    }

    internal void SendTo(Outgoing message)
    {
        if (message.Seat >= 0 && message.Seat < members.Count && !members[message.Seat].Away && members[message.Seat].Player is { } person)
            Send(new PendingFrame(person, message.Event, null, message));
    }

    internal int SeatOf(LobbyMember member) => members.IndexOf(member);

    /// <summary>Removes the member at <paramref name="index"/> after the match has let the seat go.</summary>
    internal void DropSeat(int index)
    {
        var member = members[index];
        member.GraceTimer?.Dispose();
        member.GraceTimer = null;
        if (member.Player is { } person && person.Lobby == this)
            person.Lobby = null;
        members.RemoveAt(index);
    }

    /// <summary>Whether <paramref name="player"/> holds a place here.</summary>
    internal bool Seats(Player player)
    {
        lock (gate)
            return !closed && IndexOf(player) >= 0;
    }

    /// <summary>Stops every timer without closing (the lobby's grain is going; its stored state carries on elsewhere).</summary>
    internal void StopTimers()
    {
        lock (gate)
        {
            foreach (var retry in retries)
                retry.Dispose();
            retries.Clear();
            foreach (var member in members)
            {
                member.GraceTimer?.Dispose();
                member.GraceTimer = null;
            }
            match?.Dispose();
        }
    }

    /// <summary>Snapshot for tests and diagnostics.</summary>
    internal (string[] Names, bool[] Away, bool Started, bool Closed) Describe()
    {
        lock (gate)
            return (members.Select(m => m.Name).ToArray(), members.Select(m => m.Away).ToArray(), match is not null, closed);
    }

    internal string? DescribeMatch()
    {
        lock (gate)
            return match?.Describe();
    }

    private void RemoveMember(int index)
    {
        if (match is not null)
        {
            match.Leave(index);
        }
        else
        {
            DropSeat(index);
            Broadcast(Events.PlayerLeft, new JsonObject { ["leftWhat"] = 1, ["index"] = index });
        }

        if (!members.Exists(m => !m.IsBot))
        {
            Close();
            return;
        }
        // Leadership passes to position 0, and a computer player cannot lead: the computer
        // players ahead of the first person leave with the leader who added them.
        while (match is null && members[0].IsBot)
        {
            log.LogInformation("Lobby {Lobby}: computer player {Bot} leaves with its leader", Code, members[0].Name);
            DropSeat(0);
            Broadcast(Events.PlayerLeft, new JsonObject { ["leftWhat"] = 1, ["index"] = 0 });
        }
    }

    private void Close()
    {
        closed = true;
        foreach (var retry in retries)
            retry.Dispose();
        retries.Clear();
        foreach (var member in members)
        {
            member.GraceTimer?.Dispose();
            if (member.Player is { } person && person.Lobby == this)
                person.Lobby = null;
        }
        members.Clear();
        match?.Dispose();
        registry.Remove(this);
        log.LogInformation("Lobby {Lobby} closed", Code);
    }

    /// <summary>
    /// Logs a member's refused request through its connection's bounded refusal log, so a client
    /// repeating it costs a few lines an interval. <paramref name="reason"/> is a fixed word (a metric label).
    /// </summary>
    internal void Refuse(Player? player, string reason, string message)
    {
        if (player?.Connection is { } connection)
            connection.RequestRefusals.Refuse(reason, $"lobby {Code}: {message}", LogLevel.Information);
        else
            log.LogInformation("Lobby {Lobby}: {Message}", Code, message);
    }

    private bool IsLeaderInLobby(Player player, string what)
    {
        int index = IndexOf(player);
        if (closed || index < 0)
            return false;
        if (index != 0)
        {
            Refuse(player, "not the leader", $"refused to let {player.LogId} {what}: not the leader");
            return false;
        }
        if (match is not null)
        {
            Refuse(player, "match under way", $"refused to let {player.LogId} {what}: the match is under way");
            return false;
        }
        return true;
    }

    private int IndexOf(Player player) => members.FindIndex(m => m.Player == player);

    private JsonObject LobbyView(int index)
    {
        var players = new JsonArray();
        foreach (var member in members)
            players.Add(member.Name);
        return new JsonObject
        {
            ["name"] = Code,
            ["leader"] = index == 0,
            ["myIndex"] = index,
            ["players"] = players,
        };
    }

    /// <summary>"ral": the lobby as it stands, for a person whose view of it may be wrong.</summary>
    private void RestoreLobby(int index, Player person)
    {
        Emit(person, Events.RestoreLobby, LobbyView(index));
        SendClockSettings(person);
    }

    /// <summary>The clock the lobby's match will run, for the lobby screen to show; nothing when it is off.</summary>
    private void SendClockSettings(Player? person)
    {
        if (options.TurnTime <= TimeSpan.Zero && options.ReadyTime <= TimeSpan.Zero)
            return;
        Emit(person, Events.ClockSettings, new JsonObject
        {
            ["turnTime"] = WholeSeconds(options.TurnTime),
            ["readyTime"] = WholeSeconds(options.ReadyTime),
        });
    }

    private static int WholeSeconds(TimeSpan time) => time <= TimeSpan.Zero ? 0 : (int)Math.Ceiling(time.TotalSeconds);

    private void Broadcast(string eventName, JsonNode payload) => BroadcastExcept(-1, eventName, payload);

    private void BroadcastExcept(int skip, string eventName, JsonNode payload)
    {
        for (int i = 0; i < members.Count; i++)
        {
            if (i != skip)
                SendTo(i, eventName, payload);
        }
    }

    /// <summary>Keeps the away person's place until <paramref name="deadline"/> (at once when it has passed).</summary>
    private void HoldPlace(LobbyMember member, DateTimeOffset deadline)
    {
        member.Away = true;
        int epoch = ++member.AwayEpoch;
        member.GraceDeadline = deadline;
        member.GraceTimer?.Dispose();
        var due = deadline - options.TimeProvider.GetUtcNow();
        member.GraceTimer = options.TimeProvider.CreateTimer(
            _ => GraceExpired(member, epoch), null, due > TimeSpan.Zero ? due : TimeSpan.Zero, Timeout.InfiniteTimeSpan);
    }

    private void GraceExpired(LobbyMember member, int epoch) => Post(() =>
    {
        int index = members.IndexOf(member);
        if (index < 0 || !member.Away || member.AwayEpoch != epoch)
            return;
        log.LogInformation("Lobby {Lobby}: player {Player} did not come back in time", Code, member.LogId);
        RemoveMember(index);
    });
}
