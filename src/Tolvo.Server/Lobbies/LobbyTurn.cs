namespace Tolvo.Server.Lobbies;

/// <summary>
/// One command's hold on its lobby: the lobby's lock, and on release the store and the frames.
/// <see cref="Refused"/>: the store is unreachable, so the command must change nothing.
/// </summary>
internal readonly struct LobbyTurn(Lobby lobby, bool refused) : IDisposable
{
    public bool Refused => refused;

    public void Dispose() => lobby.EndTurn();
}
