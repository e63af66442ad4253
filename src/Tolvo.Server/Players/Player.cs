using Tolvo.Server.Lobbies;
using Tolvo.Server.Wire;

namespace Tolvo.Server.Players;

/// <summary>
/// A person known by their persistent id. Outlives connections: a dropped player keeps their
/// place in a lobby or match until they come back or the grace period ends.
/// </summary>
internal sealed class Player(string gid, string name)
{
    private SocketConnection? connection;
    private ISiloLine? remote;
    private Lobby? lobby;
    private string? lobbyCode;

    /// <summary>The persistent id; a bearer secret, so only <see cref="LogId"/> goes to the logs.</summary>
    public string Gid { get; } = gid;

    public string LogId => Gid[..6];

    /// <summary>The name the player chose last; empty when they have none.</summary>
    public string Name { get; set; } = name;

    /// <summary>The live session on this silo, or null while the player is away or connected to another silo.</summary>
    public SocketConnection? Connection => Volatile.Read(ref connection);

    /// <summary>The silo that holds the player's session when it is not this one; set by the lobby that seats them.</summary>
    public ISiloLine? Remote
    {
        get => Volatile.Read(ref remote);
        set => Volatile.Write(ref remote, value);
    }

    /// <summary>Whether the player's line is up, on this silo or another.</summary>
    public bool Online => Connection is not null || Remote is not null;

    /// <summary>The lobby (or the match of the lobby) the player belongs to, when it runs on this silo. Written under that lobby's lock.</summary>
    public Lobby? Lobby
    {
        get => Volatile.Read(ref lobby);
        set => Volatile.Write(ref lobby, value);
    }

    /// <summary>The room code the session's lobby and match events go to; null outside a lobby.</summary>
    public string? LobbyCode
    {
        get => Volatile.Read(ref lobbyCode);
        set => Volatile.Write(ref lobbyCode, value);
    }

    /// <summary>When the player was last connected, by the directory's clock.</summary>
    public DateTimeOffset LastSeen { get; set; }

    /// <summary>Binds a new session and hands back the one it replaces.</summary>
    public SocketConnection? Attach(SocketConnection session) => Interlocked.Exchange(ref connection, session);

    /// <summary>Unbinds <paramref name="session"/> if it is still the current one.</summary>
    public bool Detach(SocketConnection session) => Interlocked.CompareExchange(ref connection, null, session) == session;
}
