namespace Project.Networking;

/// <summary>The stored preferences the connection and the menu read and write.</summary>
public static class PlayerPrefKeys
{
    public const string PLAYER_NAME = "playerName";
    public const string GID = "gid";

    /// <summary>Whether the call asks first: 1 asks (the default), 0 calls at once.</summary>
    public const string CONFIRM_CALL = PlayerSettings.CONFIRM_CALL;
}
