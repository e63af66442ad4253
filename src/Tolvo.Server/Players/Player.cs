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
    private Lobby? lobby;

    /// <summary>The persistent id; a bearer secret, so only <see cref="LogId"/> goes to the logs.</summary>
    public string Gid { get; } = gid;

    public string LogId => Gid[..6];

    /// <summary>The name the player chose last; empty when they have none.</summary>
    public string Name { get; set; } = name;

    /// <summary>The live session, or null while the player is away.</summary>
    public SocketConnection? Connection => Volatile.Read(ref connection);

    /// <summary>The lobby (or the match of the lobby) the player belongs to. Written under that lobby's lock.</summary>
    public Lobby? Lobby
    {
        get => Volatile.Read(ref lobby);
        set => Volatile.Write(ref lobby, value);
    }

    /// <summary>When the player was last connected, by the directory's clock.</summary>
    public DateTimeOffset LastSeen { get; set; }

    /// <summary>Binds a new session and hands back the one it replaces.</summary>
    public SocketConnection? Attach(SocketConnection session) => Interlocked.Exchange(ref connection, session);

    /// <summary>Unbinds <paramref name="session"/> if it is still the current one.</summary>
    public bool Detach(SocketConnection session) => Interlocked.CompareExchange(ref connection, null, session) == session;
}
