namespace Project.Networking;

/// <summary>A request to enter a lobby, sent with "requestEnterLobby".</summary>
[Serializable]
public sealed class LobbyName
{
    /// <summary>The room code the player typed.</summary>
    public string lobbyName = "";

    public string playerName = "";
}
