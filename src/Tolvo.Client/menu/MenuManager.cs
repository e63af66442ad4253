using System.Collections;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Json;
using Tolvo.Engine.UI;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>
/// The main menu: the player's name, create a lobby or join one by its room code, the rules, the
/// feedback form and the tutorial. It brings up the "Online" scene with the server connection
/// once per run; the server's answer to create or join takes the player on to the lobby.
/// </summary>
public sealed partial class MenuManager : Component
{
    public const string NO_SUCH_LOBBY = "Could not find a game matching the code you entered";
    public const string LOBBY_FULL = "The game is already full";
    public const string GAME_NOT_FOUND = "The server could not find your game.";
    public const string FEEDBACK_NOTICE = "Thank you! Your feedback has been sent.";

    /// <summary>Shown instead of the thanks when no feedback address is set: nothing was sent.</summary>
    public const string FEEDBACK_NOT_CONFIGURED = "Sending feedback is not set up in this copy of the game, so nothing was sent.";
    public const string TUTORIAL_COMING_SOON = "The tutorial is coming soon";
    public const string SERVER_UNREACHABLE = "The game server cannot be reached right now. Please try again in a moment.";
    public const string STATUS_CONNECTING = "Connecting to the game server...";
    public const string STATUS_UNREACHABLE = "Cannot reach the game server. Trying again...";

    /// <summary>How long the menu says it is connecting before it says the server cannot be reached.</summary>
    public const float CONNECTING_GRACE_SECONDS = 3f;

    public Button? joinButton;
    public Button? createButton;
    public Button? enterLobbyButton;
    public GameObject? joinCreate;
    public GameObject? enterLobby;
    public GameObject? nameField;
    public GameObject? feedbackSection;
    public GameObject? rulesSection;
    public GameObject? toastTemplate;
    public GameObject? _targetObject;

    /// <summary>The room-code and feedback text inputs, for Enter to submit them.</summary>
    public InputField? lobbyCodeField;
    public InputField? feedbackField;

    /// <summary>The line that tells the player the server cannot be reached; hidden while connected.</summary>
    public Text? connectionStatus;

    /// <summary>The button to the diagnostics and their panel; shown only when the diagnostics are enabled.</summary>
    public GameObject? diagnosticsButton;
    public GameObject? diagnosticsSection;

    public string lobbyCodeInput = "";
    public string feedbackInput = "";
    public LobbyName lobbyName = new();
    public IServerLink? socketReference;

    private readonly List<FeedbackPost> posts = [];
    private HttpClient? http;
    private bool onlineReady;
    private bool subscribed;
    private InputField? focusedLastFrame;
    private float offlineSeconds;
    private bool switching;

    protected override void Awake()
    {
        Debug.Log("Menu Manager Start");
        SetUsable(false);
        enterLobby?.SetActive(false);
        lobbyName = new LobbyName();
        SceneManager.SetActiveScene(SceneList.MAIN_MENU);
        diagnosticsButton?.SetActive(ClientSettings.Current.Diagnostics);
        diagnosticsSection?.SetActive(false);

        var loader = SceneManagementManager.Instance;
        if (loader is null)
        {
            Debug.LogError("No scene loader: the server connection cannot be brought up.");
        }
        else
        {
            loader.LoadLevel(SceneList.ONLINE, OnOnlineLoaded, false);
        }

        if (SceneManager.GetSceneByName(SceneList.ONLINE) is not null)
        {
            OnlineReady();
        }

        var storedName = PlayerPrefs.GetString(PlayerPrefKeys.PLAYER_NAME, "0");
        if (storedName != "0" && NameInput is { } input)
        {
            input.SetTextWithoutNotify(storedName);
        }
    }

    protected override void Update()
    {
        RefreshConnectionStatus();
        var focused = focusedLastFrame;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (focused is not null && focused == lobbyCodeField)
            {
                EnterLobby();
            }
            else if (focused is not null && focused == feedbackField)
            {
                OnFeedbackSubmit();
            }
        }
    }

    protected override void LateUpdate() => focusedLastFrame = Game.Current.UI.Focused;

    protected override void OnDestroy()
    {
        UnsubscribeHooks();
        foreach (var post in posts)
        {
            post.Release();
        }

        posts.Clear();
        http?.Dispose();
        http = null;
    }

    /// <summary>Each change of the name input: the name is stored, nothing is sent.</summary>
    public void OnNameChanged(string name) => PlayerPrefs.SetString(PlayerPrefKeys.PLAYER_NAME, name);

    /// <summary>The end of a name edit: the server learns the name, changed or not.</summary>
    public void OnNameChangedEnd(string name)
    {
        Debug.Log("End edit hit");
        var record = new PlayerName { playerName = name, gid = PlayerPrefs.GetString(PlayerPrefKeys.GID, "") };
        Send(Events.ClientNameChange, record);
    }

    public void OnCreate()
    {
        Debug.Log("On create click");
        var record = new PlayerName
        {
            playerName = PlayerPrefs.GetString(PlayerPrefKeys.PLAYER_NAME, ""),
            gid = PlayerPrefs.GetString(PlayerPrefKeys.GID, ""),
        };
        WarnWhenOffline();
        Send(Events.RequestCreateLobby, record);
    }

    public void OnJoin()
    {
        Debug.Log("Join Button Clicked");
        joinCreate?.SetActive(false);
        enterLobby?.SetActive(true);
        lobbyCodeField?.ActivateInputField();
    }

    /// <summary>The room-code input reports its text.</summary>
    public void EnterLobbyCode(string code) => lobbyCodeInput = code ?? "";

    /// <summary>Sends the typed room code exactly as typed; the server alone decides whether it names a lobby.</summary>
    public void EnterLobby()
    {
        if (string.IsNullOrEmpty(lobbyCodeInput))
        {
            return;
        }

        Debug.Log("Lobby code present");
        lobbyName.lobbyName = lobbyCodeInput;
        lobbyName.playerName = PlayerPrefs.GetString(PlayerPrefKeys.PLAYER_NAME, "");
        WarnWhenOffline();
        Send(Events.RequestEnterLobby, lobbyName);
    }

    public void LobbyBack()
    {
        enterLobby?.SetActive(false);
        joinCreate?.SetActive(true);
    }

    /// <summary>"nra" brought the player here from a lobby or table the server no longer has.</summary>
    public void OnGameNotFound(SocketIOEvent received) => Toast.Show(this, toastTemplate, GAME_NOT_FOUND);

    /// <summary>The server refused entry: reason 1 is an unknown code, anything else a full lobby.</summary>
    public void OnLobbyEntryDenied(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        // A number or a numeric string, truncated like every number the server sends.
        var reason = PayloadReader.ReadIntText(received.data, "reason");
        Toast.Show(this, toastTemplate, reason == 1 ? NO_SUCH_LOBBY : LOBBY_FULL);
    }

    /// <summary>Goes to the lobby screen without waiting for the server.</summary>
    public void EnterLobbyConfirm() => SwitchTo(SceneList.LOBBY);

    public void OnRulesButton()
    {
        rulesSection?.SetActive(true);
        joinCreate?.SetActive(false);
    }

    public void OnRulesBack()
    {
        joinCreate?.SetActive(true);
        rulesSection?.SetActive(false);
    }

    public void OnFeedbackButton()
    {
        feedbackSection?.SetActive(true);
        joinCreate?.SetActive(false);
        feedbackField?.ActivateInputField();
    }

    public void OnFeedbackBack()
    {
        joinCreate?.SetActive(true);
        feedbackSection?.SetActive(false);
    }

    public void OnFeedbackWritten(string text) => feedbackInput = text ?? "";

    public void OnFeedbackSubmit() => StartCoroutine(SendGFormData(feedbackInput));

    /// <summary>
    /// Posts the feedback form and then shows the notice, whatever the outcome. Without a usable
    /// endpoint setting nothing is posted and the notice says so (thanking would claim a send that
    /// never happened). A post still running when the menu goes away is cancelled.
    /// </summary>
    public IEnumerator SendGFormData<T>(T dataContainer)
    {
        var text = dataContainer as string ?? JsonUtility.ToJson(dataContainer!);
        var address = FeedbackPost.Address(ClientSettings.Current.FeedbackUrl);
        if (address is null)
        {
            Debug.Log("No feedback endpoint is set (TOLVO_FEEDBACK_URL): the feedback was not posted.");
            Toast.Show(this, toastTemplate, FEEDBACK_NOT_CONFIGURED);
            yield break;
        }
        else
        {
            http ??= new HttpClient();
            var post = FeedbackPost.Start(http, address, text);
            posts.Add(post);
            while (!post.IsDone)
            {
                yield return null;
            }

            post.LogOutcome();
            posts.Remove(post);
            post.Release();
        }

        Toast.Show(this, toastTemplate, FEEDBACK_NOTICE);
    }

    /// <summary>The tutorial, when this build has one; otherwise the player is told it is coming.</summary>
    public void OnTutorialScene()
    {
        if (!Game.Current.Scenes.IsRegistered(SceneList.TUTORIAL))
        {
            Toast.Show(this, toastTemplate, TUTORIAL_COMING_SOON);
            return;
        }

        SwitchTo(SceneList.TUTORIAL);
    }

    /// <summary>The solitaire game, played on its own without the server.</summary>
    public void OnSolitaireScene() => SwitchTo(SceneList.SOLITAIRE);

    private InputField? NameInput => nameField?.GetComponent<InputField>();

    private void OnOnlineLoaded(string sceneName)
    {
        Debug.Log("Online scene loaded");
        if (!gameObject.exists)
        {
            return;
        }

        OnlineReady();
    }

    private void OnlineReady()
    {
        onlineReady = true;
        SetUsable(true);
        SubscribeHooks();
    }

    private void SetUsable(bool usable)
    {
        if (joinButton is not null)
        {
            joinButton.interactable = usable;
        }

        if (createButton is not null)
        {
            createButton.interactable = usable;
        }
    }

    private void SwitchTo(string sceneName)
    {
        var loader = SceneManagementManager.Instance;
        if (loader is null)
        {
            Debug.LogError("No scene loader: cannot switch to " + sceneName);
            return;
        }

        // The loader does not look at loads in progress: a second press would load the screen twice.
        if (switching)
        {
            return;
        }

        switching = true;
        loader.LoadLevel(sceneName, _ => loader.UnLoadLevel(SceneList.MAIN_MENU), false);
    }

    private void WarnWhenOffline()
    {
        if (Link() is { IsConnected: false })
        {
            Toast.Show(this, toastTemplate, SERVER_UNREACHABLE);
        }
    }

    private void RefreshConnectionStatus()
    {
        if (connectionStatus is null)
        {
            return;
        }

        var link = onlineReady ? Link() : null;
        var connected = link is { IsConnected: true };
        offlineSeconds = connected ? 0 : offlineSeconds + Time.deltaTime;
        var text = connected ? "" : offlineSeconds < CONNECTING_GRACE_SECONDS ? STATUS_CONNECTING : STATUS_UNREACHABLE;
        connectionStatus.text = text;
        connectionStatus.gameObject.SetActive(text.Length > 0);
    }

    private IServerLink? Link() => socketReference ??= ServerLink.Find();

    private void Send(string eventName, object record) => ServerLink.Send(ref socketReference, eventName, record);
}
