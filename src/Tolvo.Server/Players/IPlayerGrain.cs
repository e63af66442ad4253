namespace Tolvo.Server.Players;

/// <summary>
/// A persistent player id across the cluster: the name, the lobby, and the silo that holds the
/// session. Keyed by a digest of the id (<see cref="PlayerGrains.For"/>), never the id itself: a
/// grain's key shows in the runtime's own log lines, and the id is a bearer secret.
/// </summary>
internal interface IPlayerGrain : IGrainWithStringKey
{
    /// <summary>Records the new id <paramref name="gid"/>, issued on the silo of <paramref name="line"/>.</summary>
    Task Register(string gid, string name, ISiloLine line);

    /// <summary>
    /// The id presented again on <paramref name="line"/>: null when it is unknown (never issued, or
    /// forgotten), otherwise its lobby's code ("" for none). A session of it on another silo is closed.
    /// </summary>
    Task<string?> Identify(string name, ISiloLine line);

    /// <summary>
    /// Makes the id known as a member of the stored lobby <paramref name="lobby"/>, unless it is
    /// known already; answers the silo that holds the player's session, when one does.
    /// </summary>
    Task<ISiloLine?> Adopt(string gid, string name, string lobby);

    /// <summary>The lobby the player is in now; null for none.</summary>
    Task SetLobby(string? code);

    /// <summary>Deletes the record when the id is forgotten: outside a lobby, not connected, unused for the retention time.</summary>
    Task Forget();

    /// <summary>The player's session on <paramref name="line"/> has ended.</summary>
    Task Disconnected(ISiloLine line);
}
