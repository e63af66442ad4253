namespace Project.Networking;

/// <summary>The stored preferences the connection and the menu read and write.</summary>
public static class PlayerPrefKeys
{
    public const string PLAYER_NAME = "playerName";
    public const string GID = "gid";
}
