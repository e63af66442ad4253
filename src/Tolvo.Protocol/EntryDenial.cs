namespace Tolvo.Protocol;

/// <summary>Values of "reason" in "lobbyEntryDenied".</summary>
public static class EntryDenial
{
    public const int NoSuchLobby = 1;
    public const int Full = 2;

    /// <summary>The lobby's match is under way; the client shows the same notice as for a full lobby.</summary>
    public const int MatchStarted = 3;
}
