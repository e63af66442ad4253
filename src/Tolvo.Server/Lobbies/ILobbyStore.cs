namespace Tolvo.Server.Lobbies;

/// <summary>
/// Where one lobby is kept so that it outlives the silo that runs it. Each write completes (or
/// throws) before the lobby's frames go out, so a client never sees a state the store does not hold.
/// </summary>
internal interface ILobbyStore
{
    /// <summary>Names the copy of the lobby that writes, in what it writes (<see cref="LobbyState.Writer"/>).</summary>
    string Writer { get; }

    /// <summary>Stores the lobby, replacing what was there; <paramref name="state"/> is not changed until the write is done.</summary>
    Task SaveAsync(StoredLobby state);

    /// <summary>Forgets the lobby (it has closed).</summary>
    Task RemoveAsync();
}
