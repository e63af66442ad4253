using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Json;
using Tolvo.Protocol;
using static Project.Networking.PayloadReader;

namespace Project.Networking;

/// <summary>
/// The one live connection to the game server, in the "Online" scene, which is never unloaded. It
/// answers the server's registration with the stored identity, and turns each server event into a
/// call of the hook that the manager of the scene concerned subscribes to, switching scenes first
/// where the event needs another screen. Managers send their requests through it.
/// </summary>
/// <remarks>
/// The hooks and the other "statics" are kept per running game. Every hook starts with a handler
/// that does nothing, so it can always be invoked; managers add their handler on creation and remove
/// it when destroyed. Events are handled on the frame thread, one at a time, in arrival order, by
/// <see cref="Update"/>. A handler that reads a missing field is aborted with an error line.
/// </remarks>
public sealed class NetworkClient : Component, IServerLink
{
    /// <summary>The stored "gid" before the server has issued one; it is never stored itself.</summary>
    public const string NO_GID = "0";

    /// <summary>Seconds a scene switch for a server event may take before the events behind it go on anyway.</summary>
    private const float SWITCH_HOLD_LIMIT = 10f;

    /// <summary>The server endpoint, as the scene sets it (from <see cref="ClientSettings.ServerUrl"/>); <see cref="Settings"/> overrides it.</summary>
    public string url = ConnectionSettings.DEFAULT_URL;

    /// <summary>Whether to connect on creation; <see cref="Settings"/> overrides it.</summary>
    public bool autoConnect = true;

    /// <summary>A start to wait for before the first attempt (the program's own server); null for none.</summary>
    public Task? connectAfter;

    private SocketConnection? socket;

    /// <summary>The connection id from the last "register"; empty until the first.</summary>
    public static string ClientID => State.clientID;

    /// <summary>The stage of lobby or match the client reached last: null (never set), "Lobby", "Game" or "EndGame".</summary>
    public static string? LatestGameState
    {
        get => State.latestGameState;
        set => State.latestGameState = value;
    }

    /// <summary>
    /// Connection settings that the program (settings file, command line) or a test gives this game;
    /// when null the component's <see cref="url"/> and <see cref="autoConnect"/> are used. Read on creation.
    /// </summary>
    public static ConnectionSettings? Settings
    {
        get => State.settings;
        set => State.settings = value;
    }

    /// <summary>The clock of the ping watchdog (the system's when null). Read on creation.</summary>
    public static TimeProvider? WatchdogClock
    {
        get => State.watchdogClock;
        set => State.watchdogClock = value;
    }

    /// <summary>"startGame", after the switch to "Game" unless it is a restart.</summary>
    public static event Action<SocketIOEvent> OnGameStarted
    {
        add => State.onGameStarted += value;
        remove => State.onGameStarted = (State.onGameStarted - value) ?? NetworkState.Nothing;
    }

    /// <summary>"playerJoinedLobby" and "ral", once "Lobby" is the screen.</summary>
    public static event Action<SocketIOEvent> OnLobbyJoining
    {
        add => State.onLobbyJoining += value;
        remove => State.onLobbyJoining = (State.onLobbyJoining - value) ?? NetworkState.Nothing;
    }

    /// <summary>"lobbyEntryDenied".</summary>
    public static event Action<SocketIOEvent> OnLobbyEntryDenied
    {
        add => State.onLobbyEntryDenied += value;
        remove => State.onLobbyEntryDenied = (State.onLobbyEntryDenied - value) ?? NetworkState.Nothing;
    }

    /// <summary>"newPlayerJoined".</summary>
    public static event Action<SocketIOEvent> OnNewPlayerJoined
    {
        add => State.onNewPlayerJoined += value;
        remove => State.onNewPlayerJoined = (State.onNewPlayerJoined - value) ?? NetworkState.Nothing;
    }

    /// <summary>"playerMove" (the hook, not the record type).</summary>
    public static event Action<SocketIOEvent> PlayerMove
    {
        add => State.playerMove += value;
        remove => State.playerMove = (State.playerMove - value) ?? NetworkState.Nothing;
    }

    /// <summary>"startPlay".</summary>
    public static event Action<SocketIOEvent> StartPlay
    {
        add => State.startPlay += value;
        remove => State.startPlay = (State.startPlay - value) ?? NetworkState.Nothing;
    }

    /// <summary>"cardInfo".</summary>
    public static event Action<SocketIOEvent> CardInfo
    {
        add => State.cardInfo += value;
        remove => State.cardInfo = (State.cardInfo - value) ?? NetworkState.Nothing;
    }

    /// <summary>"cardsSeenReadyPlay".</summary>
    public static event Action<SocketIOEvent> CardsSeen
    {
        add => State.cardsSeen += value;
        remove => State.cardsSeen = (State.cardsSeen - value) ?? NetworkState.Nothing;
    }

    /// <summary>"playerDisconnected".</summary>
    public static event Action<SocketIOEvent> PlayerDisconnect
    {
        add => State.playerDisconnect += value;
        remove => State.playerDisconnect = (State.playerDisconnect - value) ?? NetworkState.Nothing;
    }

    /// <summary>"rag", once "Game" is the screen.</summary>
    public static event Action<SocketIOEvent> OnRag
    {
        add => State.onRag += value;
        remove => State.onRag = (State.onRag - value) ?? NetworkState.Nothing;
    }

    /// <summary>"playerRejoin".</summary>
    public static event Action<SocketIOEvent> PlayerRejoin
    {
        add => State.playerRejoin += value;
        remove => State.playerRejoin = (State.playerRejoin - value) ?? NetworkState.Nothing;
    }

    /// <summary>"playerLeft" with "leftWhat" 1 (a lobby) or 2 (a match).</summary>
    public static event Action<SocketIOEvent> PlayerLeft
    {
        add => State.playerLeft += value;
        remove => State.playerLeft = (State.playerLeft - value) ?? NetworkState.Nothing;
    }

    /// <summary>"nra" that took the player out of a lobby or table, once "MainMenu" is the screen again.</summary>
    public static event Action<SocketIOEvent> GameNotFound
    {
        add => State.gameNotFound += value;
        remove => State.gameNotFound = (State.gameNotFound - value) ?? NetworkState.Nothing;
    }

    /// <summary>"playAgainChosen": a seat has asked for another game.</summary>
    public static event Action<SocketIOEvent> PlayAgainChosen
    {
        add => State.playAgainChosen += value;
        remove => State.playAgainChosen = (State.playAgainChosen - value) ?? NetworkState.Nothing;
    }

    /// <summary>"turnClock": whose turn is timed (−1 for the ready phase) and the seconds left.</summary>
    public static event Action<SocketIOEvent> TurnClock
    {
        add => State.turnClock += value;
        remove => State.turnClock = (State.turnClock - value) ?? NetworkState.Nothing;
    }

    /// <summary>"playerAway": a seat is played by the computer while its player is away, or is theirs again.</summary>
    public static event Action<SocketIOEvent> PlayerAway
    {
        add => State.playerAway += value;
        remove => State.playerAway = (State.playerAway - value) ?? NetworkState.Nothing;
    }

    /// <summary>"clockSettings": the turn and ready times the server's clock uses, for the lobby to show.</summary>
    public static event Action<SocketIOEvent> ClockSettings
    {
        add => State.clockSettings += value;
        remove => State.clockSettings = (State.clockSettings - value) ?? NetworkState.Nothing;
    }

    /// <summary>Whether the server has accepted the connection.</summary>
    public bool IsConnected => socket?.IsConnected == true;

    /// <summary>The connection itself (for diagnostics and tests).</summary>
    public SocketConnection? Connection => socket;

    private static NetworkState State => Game.Current.GetState<NetworkState>();

    /// <summary>
    /// A leave that could not be sent because the line was down. It goes out right after this client
    /// registers again; the restore that the server sends in between would bring the player back to
    /// the table they left, so it is refused. Otherwise the server keeps the seat and the table waits.
    /// </summary>
    public static void OweLeave(string eventName) => State.owedLeave = eventName;

    /// <summary>Starts connecting, if the setting did not already.</summary>
    public void Connect() => socket?.Connect();

    /// <summary>Sends an event without a payload; while not connected it is logged and dropped.</summary>
    public void Emit(string eventName)
    {
        if (socket is null)
            Debug.LogFormat("Not connected to the server: \"{0}\" dropped", eventName);
        else
            socket.Emit(eventName);
    }

    /// <summary>Sends an event with a JSON payload; while not connected it is logged and dropped.</summary>
    public void Emit(string eventName, JsonValue payload)
    {
        if (socket is null)
            Debug.LogFormat("Not connected to the server: \"{0}\" dropped", eventName);
        else
            socket.Emit(eventName, payload);
    }

    /// <summary>Sends a record: every public field in declaration order, as the engine's JSON utility writes it.</summary>
    public void EmitRecord(string eventName, object record) => Emit(eventName, JsonValue.Parse(JsonUtility.ToJson(record)));

    void IServerLink.Send(string eventName) => Emit(eventName);

    void IServerLink.Send(string eventName, object record) => EmitRecord(eventName, record);

    void IServerLink.Reconnect(string reason) => socket?.Reconnect(reason);

    /// <summary>Adds a handler of a server event beside the routing below.</summary>
    public void On(string eventName, Action<SocketIOEvent> handler) => socket?.On(eventName, handler);

    protected override void Awake()
    {
        var settings = Settings ?? new ConnectionSettings { Url = url, AutoConnect = autoConnect, ConnectAfter = connectAfter };
        socket = new SocketConnection(settings, DebugConnectionLog.Instance, WatchdogClock);
        // The screens find their connection through the link; a stand-in set by a test stays.
        if (ServerLink.Find() is null)
            ServerLink.Use(this);
        if (settings.AutoConnect)
            socket.Connect();
        RegisterHandlers(socket);
    }

    protected override void Update()
    {
        if (socket is null)
            return;

        // Events that follow a scene switch wait until the new scene has taken the one that caused
        // it: an arrival right after "playerJoinedLobby" would otherwise reach no lobby and be lost.
        var state = State;
        if (state.switchesInFlight > 0 && Time.time >= state.holdUntil)
        {
            Debug.LogError("A scene switch for a server event did not finish; handing over the events held back");
            state.switchesInFlight = 0;
        }

        if (state.switchesInFlight > 0)
        {
            socket.Dispatch(0);
            return;
        }

        while (state.switchesInFlight == 0 && socket.Dispatch(1) > 0)
        {
        }
    }

    protected override void OnDestroy()
    {
        socket?.Dispose();
        socket = null;
    }

    private void RegisterHandlers(SocketConnection connection)
    {
        // Hooks are read when the event arrives, so subscriptions made later are honoured.
        connection.On("open", _ => Debug.Log("Connection made to the server"));
        connection.On(Events.Register, OnRegister);
        connection.On(Events.ClientInfo, OnClientInfo);
        connection.On(Events.LobbyEntryDenied, e => State.onLobbyEntryDenied(e));
        connection.On(Events.PlayerDisconnected, e => State.playerDisconnect(e));
        connection.On(Events.PlayerJoinedLobby, e => SwitchScene(SceneList.LOBBY, SceneList.MAIN_MENU, () => State.onLobbyJoining(e)));
        connection.On(Events.NewPlayerJoined, e => State.onNewPlayerJoined(e));
        connection.On(Events.StartGame, OnStartGame);
        connection.On(Events.StartPlay, e => State.startPlay(e));
        connection.On(Events.PlayerMove, e => State.playerMove(e));
        connection.On(Events.CardInfo, e => State.cardInfo(e));
        connection.On(Events.CardsSeenReadyPlay, e => State.cardsSeen(e));
        connection.On(Events.RestoreLobby, e =>
        {
            if (!RefusedRestore(Events.RestoreLobby))
                DeliverIn(SceneList.LOBBY, () => State.onLobbyJoining(e));
        });
        connection.On(Events.RestoreGame, e =>
        {
            if (!RefusedRestore(Events.RestoreGame))
                DeliverIn(SceneList.GAME, () => State.onRag(e));
        });
        connection.On(Events.NothingToRestore, e =>
        {
            if (!RefusedRestore(Events.NothingToRestore))
                OnNothingToRestore(e);
        });
        connection.On(Events.PlayerLeft, OnPlayerLeft);
        connection.On(Events.PlayerRejoin, e => State.playerRejoin(e));
        connection.On(Events.TurnClock, e => State.turnClock(e));
        connection.On(Events.PlayAgainChosen, e => State.playAgainChosen(e));
        connection.On(Events.PlayerAway, e => State.playerAway(e));
        connection.On(Events.ClockSettings, e => State.clockSettings(e));
        connection.On("disconnected", _ => Debug.Log("Disconnected"));
    }

    private void OnRegister(SocketIOEvent e)
    {
        State.clientID = ReadString(e.data, "id");
        Debug.LogFormat("Our clients ID ({0})", ClientID);
        var info = new ClientInfo
        {
            gid = PlayerPrefs.GetString(PlayerPrefKeys.GID, NO_GID),
            playerName = PlayerPrefs.GetString(PlayerPrefKeys.PLAYER_NAME, ""),
        };
        EmitRecord(Events.ClientInfo, info);
        if (State.owedLeave is { } leave)
        {
            State.owedLeave = null;
            State.refuseRestore = true;
            Emit(leave);
        }
    }

    /// <summary>Whether a restore answers the registration that carried an owed leave; it is then dropped.</summary>
    private static bool RefusedRestore(string eventName)
    {
        if (!State.refuseRestore)
            return false;
        State.refuseRestore = false;
        Debug.LogFormat("\"{0}\" ignored: this player left while the line was down", eventName);
        return true;
    }

    private static void OnClientInfo(SocketIOEvent e)
    {
        var gid = ReadString(e.data, "gid");
        // "0" means no id was issued; an empty one is no id either, and must not wipe the stored one.
        if (gid != NO_GID && gid.Length > 0)
            PlayerPrefs.SetString(PlayerPrefKeys.GID, gid);
    }

    private static void OnStartGame(SocketIOEvent e)
    {
        if (ReadInt(e.data, "restart") != 0)
            State.onGameStarted(e);
        else
            SwitchScene(SceneList.GAME, SceneList.LOBBY, () => State.onGameStarted(e));
    }

    private static void OnPlayerLeft(SocketIOEvent e)
    {
        var leftWhat = ReadInt(e.data, "leftWhat");
        if (leftWhat is 1 or 2)
            State.playerLeft(e);
        else
            Debug.Log("player left");
    }

    /// <summary>Delivers at once when <paramref name="scene"/> is the active scene, else after switching to it from the active one.</summary>
    private static void DeliverIn(string scene, Action deliver)
    {
        var active = SceneManager.GetActiveScene()?.name ?? "";
        if (active == scene)
            deliver();
        else
            SwitchScene(scene, active, deliver);
    }

    /// <summary>
    /// The server no longer knows this player's lobby or match (it forgot them, or lost them in a
    /// restart): a lobby or table on screen is left for the menu, which then tells the player why.
    /// </summary>
    private static void OnNothingToRestore(SocketIOEvent e)
    {
        var active = SceneManager.GetActiveScene()?.name ?? "";
        if (active is SceneList.LOBBY or SceneList.GAME)
            SwitchScene(SceneList.MAIN_MENU, active, () => State.gameNotFound(e));
    }

    /// <summary>Loads <paramref name="load"/>; once it has loaded, unloads <paramref name="unload"/> and then delivers.</summary>
    private static void SwitchScene(string load, string unload, Action deliver)
    {
        var loader = SceneManagementManager.Instance;
        if (loader is null)
        {
            Debug.LogErrorFormat("No scene loader: cannot show {0} for the server's event", load);
            return;
        }
        if (!Game.Current.Scenes.IsRegistered(load))
        {
            Debug.LogErrorFormat("No {0} screen in this build: the server's event is dropped", load);
            return;
        }

        if (loader.currentlyLoadedScenes.Contains(load))
        {
            // The screen is already there (a switch made without waiting for the server): the loader
            // drops the request with its own log line, and the event goes straight to the screen
            // rather than being lost.
            loader.LoadLevel(load, static _ => { }, false);
            deliver();
            return;
        }

        var state = State;
        state.switchesInFlight++;
        state.holdUntil = Time.time + SWITCH_HOLD_LIMIT;
        loader.LoadLevel(load, _ =>
        {
            loader.UnLoadLevel(unload);
            state.switchesInFlight = Math.Max(0, state.switchesInFlight - 1);
            deliver();
        }, false);
    }
}
