namespace Tolvo.Server.Lobbies;

/// <summary>One command's hold on its lobby: the lobby's lock, and on release the store and the frames.</summary>
internal readonly struct LobbyTurn(Lobby lobby) : IDisposable
{
    public void Dispose() => lobby.EndTurn();
}
