namespace Project.Managers;

/// <summary>The stored preferences the menu reads and writes.</summary>
public static class PlayerPrefKeys
{
    public const string PLAYER_NAME = "playerName";
    public const string GID = "gid";
}
