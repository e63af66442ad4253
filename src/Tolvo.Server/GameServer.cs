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
/// Routes every socket.io event to identity, lobbies and matches. All input is untrusted: a
/// payload of the wrong shape is refused with a log line and changes nothing.
/// </summary>
internal sealed class GameServer(TolvoServerOptions options, PlayerDirectory players, LobbyRegistry lobbies, ILogger<GameServer> log)
    : IConnectionHandler
{
    /// <summary>The load bench's room broadcast, answered only with <see cref="TolvoServerOptions.BenchBroadcast"/>.</summary>
    internal const string BenchMove = "benchMove";

    /// <summary>The id a client without one presents.</summary>
    private const string NoId = "0";

    public PlayerDirectory Players => players;

    public LobbyRegistry Lobbies => lobbies;

    public void OnConnected(SocketConnection connection) =>
        connection.Emit(Events.Register, new JsonObject { ["id"] = connection.Id });

    public void OnDisconnected(SocketConnection connection, string reason)
    {
        if (connection.Session is not Player player || !player.Detach(connection))
            return;
        player.LastSeen = options.TimeProvider.GetUtcNow();
        log.LogInformation("Player {Player} disconnected ({Reason})", player.LogId, reason);
        player.Lobby?.ConnectionLost(player);
    }

    public void OnEvent(SocketConnection connection, string eventName, JsonElement payload)
    {
        switch (eventName)
        {
            case Events.ClientInfo:
                OnClientInfo(connection, payload);
                break;
            case Events.ClientNameChange:
                OnNameChange(connection, payload);
                break;
            case Events.RequestCreateLobby:
                OnCreateLobby(connection, payload);
                break;
            case Events.RequestEnterLobby:
                OnEnterLobby(connection, payload);
                break;
            case Events.LobbyQuit:
            case Events.GameQuit:
                if (connection.Session is Player quitter)
                    quitter.Lobby?.Leave(quitter, eventName);
                break;
            case Events.RequestGameStart:
                if (connection.Session is Player starter)
                    starter.Lobby?.RequestStart(starter);
                break;
            case Events.RequestAddBot:
                if (connection.Session is Player host)
                    host.Lobby?.AddBot(host);
                break;
            case Events.CardsSeenReadyPlay:
            case Events.PlayerMove:
            case Events.NeedCardInfo:
            case Events.PlayAgain:
            case Events.RequestBack:
                if (connection.Session is Player mover && mover.Lobby is { } lobby)
                    lobby.MatchEvent(mover, eventName, payload);
                else
                    connection.Refusals.Refuse("not in a match", $"refused {eventName}: not in a match", LogLevel.Information);
                break;
            case BenchMove when options.BenchBroadcast:
                if (connection.Session is Player sender)
                    sender.Lobby?.BenchBroadcast(sender, payload);
                break;
            default:
                connection.Refusals.Refuse("unknown event", $"dropped unknown event {LogText.Escape(eventName)}");
                break;
        }
    }

    private void OnClientInfo(SocketConnection connection, JsonElement payload)
    {
        var name = PlayerNames.Clean(Payload.StringOrEmpty(payload, "playerName"), options.MaxNameLength);
        if (connection.Session is Player current)
        {
            // A session has one identity; a second "clientInfo" only learns the name.
            if (name.Length > 0)
                current.Name = name;
            connection.Emit(Events.ClientInfo, new JsonObject { ["gid"] = current.Gid });
            return;
        }

        var presented = Payload.StringOrEmpty(payload, "gid");
        var player = players.Find(presented);
        bool known = player is not null;
        if (!known && !MayIssue(connection))
            return;
        // An id the server does not know (forgotten, or lost when the server restarted) still
        // stood for a place somewhere: "nra" sends such a client out of the lobby or table it shows.
        bool stranded = !known && presented.Length > 0 && presented != NoId;
        player ??= players.Issue(name);
        player.LastSeen = options.TimeProvider.GetUtcNow();
        if (name.Length > 0)
            player.Name = name;
        connection.Session = player;
        var replaced = player.Attach(connection);
        connection.Emit(Events.ClientInfo, new JsonObject { ["gid"] = player.Gid });
        log.LogInformation("Connection {Connection} is player {Player} ({Kind})", connection.LogId, player.LogId, known ? "returning" : stranded ? "unknown id, new one issued" : "new id");

        if (replaced is not null && replaced != connection)
            replaced.Close("the player connected again");
        if (stranded || (known && player.Lobby?.Reattach(player) != true))
            connection.Emit(Events.NothingToRestore, new JsonObject());
    }

    private void OnNameChange(SocketConnection connection, JsonElement payload)
    {
        if (Identify(connection) is not { } player)
            return;
        var name = PlayerNames.Clean(Payload.StringOrEmpty(payload, "playerName"), options.MaxNameLength);
        if (name.Length > 0)
            player.Name = name;
    }

    private void OnCreateLobby(SocketConnection connection, JsonElement payload)
    {
        if (Identify(connection) is not { } player)
            return;
        var name = PlayerNames.Clean(Payload.StringOrEmpty(payload, "playerName"), options.MaxNameLength);
        player.Lobby?.Leave(player, "created another lobby");
        var lobby = lobbies.Create();
        log.LogInformation("Player {Player} created lobby {Lobby}", player.LogId, lobby.Code);
        lobby.TryJoin(player, name);
    }

    private void OnEnterLobby(SocketConnection connection, JsonElement payload)
    {
        if (Identify(connection) is not { } player)
            return;
        var name = PlayerNames.Clean(Payload.StringOrEmpty(payload, "playerName"), options.MaxNameLength);
        var lobby = Payload.TryString(payload, "lobbyName", out var code) ? lobbies.Find(code) : null;
        int reason = EntryDenial.NoSuchLobby;
        if (lobby is not null)
        {
            if (player.Lobby is { } current && current != lobby)
                current.Leave(player, "entered another lobby");
            reason = lobby.TryJoin(player, name);
        }
        if (reason == Lobby.Unavailable)
        {
            log.LogWarning("Player {Player}: entry not answered, the store is unreachable", player.LogId);
        }
        else if (reason != 0)
        {
            connection.RequestRefusals.Refuse("entry denied", $"player {player.LogId} refused entry (reason {reason})", LogLevel.Information);
            connection.Emit(Events.LobbyEntryDenied, new JsonObject { ["reason"] = reason });
        }
    }

    /// <summary>
    /// The session's player; a client that skipped "clientInfo" gets an identity it was never told.
    /// Null when its address may not be issued another one now.
    /// </summary>
    private Player? Identify(SocketConnection connection)
    {
        if (connection.Session is Player player)
            return player;
        if (!MayIssue(connection))
            return null;
        player = players.Issue("");
        player.Attach(connection);
        connection.Session = player;
        return player;
    }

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
