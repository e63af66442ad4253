using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Options;
using Tolvo.Server.Players;
using Tolvo.Server.Protocol;
using Tolvo.Server.Wire;

namespace Tolvo.Server;

/// <summary>
/// Routes every socket.io event to identity, lobbies and matches: player ids to their player
/// grains, lobby and match commands to the grain of the player's lobby, wherever in the cluster it
/// runs. All input is untrusted: a payload of the wrong shape is refused with a log line and changes nothing.
/// </summary>
internal sealed class GameServer(
    TolvoServerOptions options,
    PlayerDirectory players,
    LobbyRegistry lobbies,
    SiloLines lines,
    IGrainFactory grains,
    ILogger<GameServer> log) : IConnectionHandler
{
    /// <summary>The load bench's room broadcast, answered only with <see cref="TolvoServerOptions.BenchBroadcast"/>.</summary>
    internal const string BenchMove = "benchMove";

    /// <summary>The id a client without one presents.</summary>
    private const string NoId = "0";

    public PlayerDirectory Players => players;

    /// <summary>The lobbies active on this silo.</summary>
    public LobbyRegistry Lobbies => lobbies;

    public void OnConnected(SocketConnection connection)
    {
        connection.Session = new ClientSession(connection);
        connection.Emit(Events.Register, new JsonObject { ["id"] = connection.Id });
    }

    public void OnDisconnected(SocketConnection connection, string reason)
    {
        if (connection.Session is not ClientSession session)
            return;
        session.Enqueue("disconnect", async () =>
        {
            if (session.Player is not { } player || !player.Detach(connection))
                return;
            player.LastSeen = options.TimeProvider.GetUtcNow();
            log.LogInformation("Player {Player} disconnected ({Reason})", player.LogId, reason);
            await Reliably(() => PlayerGrain(player).Disconnected(lines.Local)).ConfigureAwait(false);
            if (player.LobbyCode is { } code)
                await Reliably(() => LobbyOf(code).ConnectionLost(player.Gid, lines.Local)).ConfigureAwait(false);
        });
    }

    public void OnEvent(SocketConnection connection, string eventName, JsonElement payload)
    {
        if (connection.Session is not ClientSession session)
            return;
        // The payload is the reader's until this returns; the queued handling keeps a copy. A match
        // event's goes to its lobby's grain as the text the client sent, so that is all it keeps.
        if (eventName is Events.CardsSeenReadyPlay or Events.PlayerMove or Events.NeedCardInfo or Events.PlayAgain or Events.RequestBack)
        {
            var text = payload.ValueKind == JsonValueKind.Undefined ? "" : payload.GetRawText();
            session.Enqueue(eventName, () => OnMatchEventAsync(connection, session, eventName, text));
            return;
        }
        if (eventName == BenchMove && options.BenchBroadcast)
        {
            var move = payload.GetRawText();
            session.Enqueue(eventName, () => InLobbyAsync(session, (lobby, gid) => lobby.BenchBroadcast(gid, move, lines.Local), LobbyGrain.BenchBroadcastOf(move)));
            return;
        }
        var copy = payload.ValueKind == JsonValueKind.Undefined ? default : payload.Clone();
        session.Enqueue(eventName, () => HandleAsync(connection, session, eventName, copy));
    }

    private Task OnMatchEventAsync(SocketConnection connection, ClientSession session, string eventName, string payload)
    {
        if (session.Player?.LobbyCode is null)
        {
            connection.Refusals.Refuse("not in a match", $"refused {eventName}: not in a match", LogLevel.Information);
            return Task.CompletedTask;
        }
        return InLobbyAsync(session, (lobby, gid) => lobby.MatchEvent(gid, eventName, payload, lines.Local), LobbyGrain.MatchEventOf(eventName, payload));
    }

    private Task HandleAsync(SocketConnection connection, ClientSession session, string eventName, JsonElement payload)
    {
        switch (eventName)
        {
            case Events.ClientInfo:
                return OnClientInfoAsync(connection, session, payload);
            case Events.ClientNameChange:
                return OnNameChangeAsync(connection, session, payload);
            case Events.RequestCreateLobby:
                return OnCreateLobbyAsync(connection, session, payload);
            case Events.RequestEnterLobby:
                return OnEnterLobbyAsync(connection, session, payload);
            case Events.LobbyQuit:
            case Events.GameQuit:
                return InLobbyAsync(session, (lobby, gid) => lobby.Leave(gid, eventName, lines.Local));
            case Events.RequestGameStart:
                return InLobbyAsync(session, (lobby, gid) => lobby.RequestStart(gid, lines.Local));
            case Events.RequestAddBot:
                return InLobbyAsync(session, (lobby, gid) => lobby.AddBot(gid, lines.Local));
            default:
                connection.Refusals.Refuse("unknown event", $"dropped unknown event {LogText.Escape(eventName)}");
                return Task.CompletedTask;
        }
    }

    private async Task OnClientInfoAsync(SocketConnection connection, ClientSession session, JsonElement payload)
    {
        var name = PlayerNames.Clean(Payload.StringOrEmpty(payload, "playerName"), options.MaxNameLength);
        if (session.Player is { } current)
        {
            // A session has one identity; a second "clientInfo" only learns the name.
            if (name.Length > 0)
                current.Name = name;
            connection.Emit(Events.ClientInfo, new JsonObject { ["gid"] = current.Gid });
            return;
        }

        var presented = Payload.StringOrEmpty(payload, "gid");
        var lobbyCode = PlayerDirectory.IsWellFormed(presented)
            ? await Reliably(() => PlayerGrains.For(grains, presented).Identify(name, lines.Local)).ConfigureAwait(false)
            : null;
        bool known = lobbyCode is not null;
        if (!known && !MayIssue(connection))
            return;
        // An id the server does not know (forgotten, or lost when the server restarted) still
        // stood for a place somewhere: "nra" sends such a client out of the lobby or table it shows.
        bool stranded = !known && presented.Length > 0 && presented != NoId;
        var player = known ? players.Adopt(presented, name) : await IssueAsync(name).ConfigureAwait(false);
        player.LastSeen = options.TimeProvider.GetUtcNow();
        if (name.Length > 0)
            player.Name = name;
        session.Player = player;
        var replaced = player.Attach(connection);
        connection.Emit(Events.ClientInfo, new JsonObject { ["gid"] = player.Gid });
        log.LogInformation("Connection {Connection} is player {Player} ({Kind})", connection.LogId, player.LogId, known ? "returning" : stranded ? "unknown id, new one issued" : "new id");

        if (replaced is not null && replaced != connection)
            replaced.Close("the player connected again");
        bool restored = false;
        if (lobbyCode is { Length: > 0 } code)
        {
            restored = await Reliably(() => LobbyOf(code).Reattach(player.Gid, lines.Local)).ConfigureAwait(false);
            if (!restored)
                await Reliably(() => PlayerGrain(player).SetLobby(null)).ConfigureAwait(false);
        }
        player.LobbyCode = restored ? lobbyCode : null;
        if (stranded || (known && !restored))
            connection.Emit(Events.NothingToRestore, new JsonObject());
    }

    private async Task OnNameChangeAsync(SocketConnection connection, ClientSession session, JsonElement payload)
    {
        if (await IdentifyAsync(connection, session).ConfigureAwait(false) is not { } player)
            return;
        var name = PlayerNames.Clean(Payload.StringOrEmpty(payload, "playerName"), options.MaxNameLength);
        if (name.Length > 0)
            player.Name = name;
    }

    private async Task OnCreateLobbyAsync(SocketConnection connection, ClientSession session, JsonElement payload)
    {
        if (await IdentifyAsync(connection, session).ConfigureAwait(false) is not { } player)
            return;
        var name = PlayerNames.Clean(Payload.StringOrEmpty(payload, "playerName"), options.MaxNameLength);
        if (player.LobbyCode is { } current)
            await LeaveAsync(player, current, "created another lobby").ConfigureAwait(false);
        while (true)
        {
            // The grain of a code claims it cluster-wide: a code in use answers Taken, and another is drawn.
            var code = RoomCodes.New();
            var result = await Reliably(() => LobbyOf(code).Create(player.Gid, name, lines.Local)).ConfigureAwait(false);
            if (result == Lobby.Taken)
                continue;
            if (result == 0)
            {
                log.LogInformation("Player {Player} created lobby {Lobby}", player.LogId, code);
                Joined(player, code);
            }
            return;
        }
    }

    private async Task OnEnterLobbyAsync(SocketConnection connection, ClientSession session, JsonElement payload)
    {
        if (await IdentifyAsync(connection, session).ConfigureAwait(false) is not { } player)
            return;
        var name = PlayerNames.Clean(Payload.StringOrEmpty(payload, "playerName"), options.MaxNameLength);
        var code = Payload.TryString(payload, "lobbyName", out var typed) ? RoomCodes.Normalize(typed) : null;
        int reason = code is null ? EntryDenial.NoSuchLobby : await Reliably(() => LobbyOf(code).Join(player.Gid, name, lines.Local)).ConfigureAwait(false);
        var previous = player.LobbyCode;
        if (reason is not EntryDenial.NoSuchLobby and not Lobby.Unavailable && previous is not null && previous != code)
            await LeaveAsync(player, previous, "entered another lobby").ConfigureAwait(false);
        if (reason == 0)
        {
            Joined(player, code!);
        }
        else if (reason == Lobby.Unavailable)
        {
            log.LogWarning("Player {Player}: entry not answered, the store is unreachable", player.LogId);
        }
        else
        {
            connection.RequestRefusals.Refuse("entry denied", $"player {player.LogId} refused entry (reason {reason})", LogLevel.Information);
            connection.Emit(Events.LobbyEntryDenied, new JsonObject { ["reason"] = reason });
        }
    }

    /// <summary>
    /// A command of the session's lobby; a player the lobby no longer holds is out of it from then
    /// on. With <paramref name="here"/>, a lobby active on this silo may take it on the spot.
    /// </summary>
    private async Task InLobbyAsync(ClientSession session, Func<ILobbyGrain, string, Task<bool>> command, Action<Lobby, Player>? here = null)
    {
        if (session.Player is not { LobbyCode: { } code } player)
            return;
        var answer = here is not null && lobbies.Active(code)?.Host is { } host ? host.TryCommandHere(player.Gid, here) : null;
        answer ??= Reliably(() => command(session.LobbyGrain(code, grains), player.Gid));
        if (!await answer.ConfigureAwait(false) && player.LobbyCode == code)
        {
            player.LobbyCode = null;
            await Reliably(() => PlayerGrain(player).SetLobby(null)).ConfigureAwait(false);
        }
    }

    private async Task LeaveAsync(Player player, string code, string why)
    {
        if (!await Reliably(() => LobbyOf(code).Leave(player.Gid, why, lines.Local)).ConfigureAwait(false) && player.LobbyCode == code)
            player.LobbyCode = null;
    }

    /// <summary>The session's events go to the lobby from now on (its grain has named it in the player's record).</summary>
    private static void Joined(Player player, string code) => player.LobbyCode = code;

    private async Task<Player> IssueAsync(string name)
    {
        var player = players.Issue(name);
        await Reliably(() => PlayerGrain(player).Register(player.Gid, name, lines.Local)).ConfigureAwait(false);
        return player;
    }

    /// <summary>
    /// The session's player; a client that skipped "clientInfo" gets an identity it was never told.
    /// Null when its address may not be issued another one now.
    /// </summary>
    private async Task<Player?> IdentifyAsync(SocketConnection connection, ClientSession session)
    {
        if (session.Player is { } player)
            return player;
        if (!MayIssue(connection))
            return null;
        player = await IssueAsync("").ConfigureAwait(false);
        player.Attach(connection);
        session.Player = player;
        return player;
    }

    private ILobbyGrain LobbyOf(string code) => grains.GetGrain<ILobbyGrain>(code);

    private Task<T> Reliably<T>(Func<Task<T>> call) => GrainCalls.RetryAsync(call, options.WireTimeProvider);

    private Task Reliably(Func<Task> call) => GrainCalls.RetryAsync(call, options.WireTimeProvider);

    private IPlayerGrain PlayerGrain(Player player) => PlayerGrains.For(grains, player.Gid);

    /// <summary>
    /// Whether the connection's address may be issued a new id. Each id is kept for a day, so an
    /// address that asks for more than its budget is told "0" (no id) and disconnected.
    /// </summary>
    private static bool MayIssue(SocketConnection connection)
    {
        if (connection.Address is not { } address || address.TryTakeIdentity())
            return true;
        address.Refusals.Refuse("identities", "refused a new identity: the address is over its budget of new identities a minute");
        connection.Emit(Events.ClientInfo, new JsonObject { ["gid"] = "0" });
        connection.Close("too many new identities from its address");
        return false;
    }
}
