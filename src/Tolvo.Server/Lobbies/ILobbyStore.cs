namespace Tolvo.Server.Lobbies;

/// <summary>
/// Where one lobby is kept so that it outlives the silo that runs it. Each write completes (or
/// throws) before the lobby's frames go out, so a client never sees a state the store does not hold.
/// </summary>
internal interface ILobbyStore
{
    /// <summary>Stores the lobby, replacing what was there.</summary>
    Task SaveAsync(LobbyState state);

    /// <summary>Forgets the lobby (it has closed).</summary>
    Task RemoveAsync();
}
