namespace Tolvo.Server.Lobbies;

/// <summary>
/// Where lobbies are kept so that they outlive the server process. Each call completes (or throws)
/// before the lobby's frames go out, so a client never sees a state the store does not hold.
/// </summary>
internal interface ILobbyStore
{
    /// <summary>Stores the lobby under its code, replacing what was there.</summary>
    void Save(LobbyState state);

    /// <summary>Forgets the lobby with <paramref name="code"/> (it has closed).</summary>
    void Remove(string code);

    /// <summary>Every stored lobby, read at start-up; entries that cannot be read are reported and skipped.</summary>
    IReadOnlyList<LobbyState> LoadAll();
}
