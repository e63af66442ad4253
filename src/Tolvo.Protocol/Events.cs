/*
 * Holds the strings that name each message between client and server, so both ends must agree on
 * every value exactly. Incoming gathers the names clients send and is kept by hand: adding a
 * constant does not add it there. As constants, the values are compiled into the assemblies that
 * use them, so a changed value takes effect only after those are rebuilt too.
 */
namespace Tolvo.Protocol;

/// <summary>Event names on the wire, both ways.</summary>
public static class Events
{
    public const string Register = "register";
    public const string ClientInfo = "clientInfo";
    public const string ClientNameChange = "clientNameChange";
    public const string RequestCreateLobby = "requestCreateLobby";
    public const string RequestEnterLobby = "requestEnterLobby";
    public const string RequestAddBot = "requestAddBot";
    /// <summary>
    /// Carries a "reason" whose values are in EntryDenial: 1 for no such lobby, 2 for full, 3 for a
    /// match already started.
    /// </summary>
    public const string LobbyEntryDenied = "lobbyEntryDenied";
    public const string PlayerJoinedLobby = "playerJoinedLobby";
    public const string NewPlayerJoined = "newPlayerJoined";
    public const string RequestGameStart = "requestGameStart";
    public const string LobbyQuit = "lobbyQuit";
    public const string GameQuit = "gameQuit";
    public const string CardsSeenReadyPlay = "cardsSeenReadyPlay";
    public const string PlayerMove = "playerMove";
    public const string NeedCardInfo = "needCardInfo";
    public const string PlayAgain = "playAgain";
    public const string PlayerDisconnected = "playerDisconnected";
    public const string PlayerRejoin = "playerRejoin";
    public const string PlayerLeft = "playerLeft";
    public const string StartGame = "startGame";
    public const string StartPlay = "startPlay";
    public const string CardInfo = "cardInfo";
    /// <summary>
    /// The three restore replies use short wire names unlike their constants, so search captured
    /// traffic for "ral", "rag" and "nra".
    /// </summary>
    public const string RestoreLobby = "ral";
    public const string RestoreGame = "rag";
    public const string NothingToRestore = "nra";
    /// <summary>
    /// Sent by clients, as its place in Incoming shows, although it stands between names that are
    /// not listed there.
    /// </summary>
    public const string RequestBack = "requestBack";
    public const string TurnClock = "turnClock";
    public const string PlayerAway = "playerAway";
    public const string ClockSettings = "clockSettings";

    /// <summary>A seat has asked for another game at the score table; sent to every seat while others have still to decide.</summary>
    public const string PlayAgainChosen = "playAgainChosen";

    /// <summary>The names clients send, the most frequent first.</summary>
    public static readonly string[] Incoming =
    [
        PlayerMove, NeedCardInfo, CardsSeenReadyPlay, PlayAgain, ClientInfo, ClientNameChange,
        RequestCreateLobby, RequestEnterLobby, RequestAddBot, RequestGameStart, LobbyQuit, GameQuit, RequestBack,
    ];
}
