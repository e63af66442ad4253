namespace Project.Networking;

/// <summary>The class-level state of <see cref="NetworkClient"/>, one per running game.</summary>
internal sealed class NetworkState
{
    public static readonly Action<SocketIOEvent> Nothing = static _ => { };

    public string clientID = "";
    public string? latestGameState;
    public ConnectionSettings? settings;
    public TimeProvider? watchdogClock;

    /// <summary>Scene switches started for an event whose delivery has not happened yet.</summary>
    public int switchesInFlight;

    /// <summary>Game time at which a stuck switch stops holding the other events back.</summary>
    public float holdUntil;

    /// <summary>A leave pressed while the line was down, to send once the server knows this client again.</summary>
    public string? owedLeave;

    /// <summary>The owed leave has gone out: the restore the server offered just before it is refused.</summary>
    public bool refuseRestore;

    public Action<SocketIOEvent> onGameStarted = Nothing;
    public Action<SocketIOEvent> onLobbyJoining = Nothing;
    public Action<SocketIOEvent> onLobbyEntryDenied = Nothing;
    public Action<SocketIOEvent> onNewPlayerJoined = Nothing;
    public Action<SocketIOEvent> playerMove = Nothing;
    public Action<SocketIOEvent> startPlay = Nothing;
    public Action<SocketIOEvent> cardInfo = Nothing;
    public Action<SocketIOEvent> cardsSeen = Nothing;
    public Action<SocketIOEvent> playerDisconnect = Nothing;
    public Action<SocketIOEvent> onRag = Nothing;
    public Action<SocketIOEvent> playerRejoin = Nothing;
    public Action<SocketIOEvent> playerLeft = Nothing;
    public Action<SocketIOEvent> gameNotFound = Nothing;
    public Action<SocketIOEvent> turnClock = Nothing;
    public Action<SocketIOEvent> playAgainChosen = Nothing;
    public Action<SocketIOEvent> playerAway = Nothing;
    public Action<SocketIOEvent> clockSettings = Nothing;
}
