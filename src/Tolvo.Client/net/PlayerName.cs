namespace Project.Networking;

/// <summary>The player's name and id, sent with "requestCreateLobby" and "clientNameChange".</summary>
[Serializable]
public sealed class PlayerName
{
    public string playerName = "";

    public string gid = "";
}
