namespace Project.Networking;

/// <summary>The stored preferences the connection and the menu read and write.</summary>
public static class PlayerPrefKeys
{
    public const string PLAYER_NAME = "playerName";
    public const string GID = "gid";

    /// <summary>Whether the call asks first: 1 asks (the default), 0 calls at once.</summary>
    public const string CONFIRM_CALL = "confirmCall";

    /// <summary>The sound volume, a number from 0 to 1 (1 when unset).</summary>
    public const string VOLUME = "volume";

    /// <summary>1 when the sound is muted, 0 (the default) when it plays.</summary>
    public const string MUTED = "muted";

    /// <summary>How fast cards move: "normal" (the default) or "fast".</summary>
    public const string CARD_SPEED = "cardSpeed";
}
