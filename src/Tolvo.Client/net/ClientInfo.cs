namespace Project.Networking;

/// <summary>This client's identity, sent with "clientInfo" after every "register".</summary>
[Serializable]
public sealed class ClientInfo
{
    /// <summary>The stored persistent id, or "0" when none has been issued.</summary>
    public string gid = "";

    public string playerName = "";
}
