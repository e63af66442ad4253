namespace Project.Managers;

/// <summary>The stored preferences the menu reads and writes.</summary>
public static class PlayerPrefKeys
{
    public const string PLAYER_NAME = "playerName";
    public const string GID = "gid";

    /// <summary>Whether the call asks first: 1 asks (the default), 0 calls at once.</summary>
    public const string CONFIRM_CALL = "confirmCall";
}
