using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>
/// The waiting lobby: the room code, the players in lobby order, sharing the code, the leader's
/// start (and computer players), and quitting to the main menu. The server owns membership and
/// leadership; the lobby mirrors them from the full lobby, arrivals and departures.
/// </summary>
public sealed partial class LobbyManager : Component
{
    public const string WAITING_FOR_PLAYERS = "Waiting for players to join...";
    public const string SHARE_TEXT = "Hey, Come let's play Tolvo. Join me with this room code: ";
    public const string SHARE_SUBJECT = "Let's play Tolvo!";
    public const string COPIED_NOTICE = "Room code copied";
    public const int MAX_PLAYERS = 4;

    public Text? playersListElement;
    public Text? lobbyName;
    public GameObject? startGame;
    public GameObject? waitingForHost;
    public GameObject? blurBackground;
    public GameObject? quitModal;
    public GameObject? toastTemplate;

    /// <summary>The leader's button that adds a computer player; hidden from everyone else.</summary>
    public GameObject? addBotButton;

    /// <summary>The WhatsApp share button; usable only when a desktop WhatsApp is installed.</summary>
    public Button? whatsAppButton;

    public List<string> playerNames = [];
    public int myIndex;
    public string delimiter = "<br>";
    public int lobbyStrength;
    public IServerLink? socketReference;

    private bool leading;
    private bool quitting;
    private string hostNotice = "";

    protected override void Awake()
    {
        playerNames = [];
        if (playersListElement is not null)
        {
            playersListElement.text = "";
        }

        Debug.Log("Lobby Manager onStart");
        NetworkClient.LatestGameState = SceneList.LOBBY;
        SubscribeHooks();
        SceneManager.SetActiveScene(SceneList.LOBBY);
        addBotButton?.SetActive(false);
        hostNotice = WaitingLabel?.text ?? "";
        if (whatsAppButton is not null)
        {
            whatsAppButton.interactable = MenuSettings.Current.share.IsAppInstalled(DesktopShare.WHATSAPP_PACKAGE);
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (quitModal is { activeSelf: true })
            {
                OnQuitNo();
            }
            else
            {
                OnBack();
            }
        }
    }

    protected override void OnDestroy() => UnsubscribeHooks();

    /// <summary>The full lobby, on entry and again after a reconnection: it replaces what is shown.</summary>
    public void OnLobbyJoining(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        Debug.Log("On Lobby Joining");
        Debug.Log(received.name + " " + received.data.RawText);
        var data = received.data;
        var code = PayloadReader.ReadString(data, "name");
        var isLeader = PayloadReader.ReadBool(data, "leader");
        var index = PayloadReader.ReadInt(data, "myIndex");
        var players = PayloadReader.ArrayField(data, "players", 0);
        if (lobbyName is not null)
        {
            lobbyName.text = code;
        }

        myIndex = index;
        lobbyStrength = players.Count;
        if (playerNames.Count > 0)
        {
            Debug.Log("Clearing playerNames - reconnect case");
            playerNames.Clear();
        }

        foreach (var player in players.Items)
        {
            playerNames.Add(player.Text.RemoveQuotes());
        }

        ShowNames();
        Debug.Log("after assigning playerNames");
        leading = isLeader;
        if (!leading)
        {
            // A player who led before a reconnection would still read "waiting for players".
            startGame?.SetActive(false);
            waitingForHost?.SetActive(true);
            SetWaitingText(hostNotice);
        }
        else if (lobbyStrength <= 1)
        {
            // Shown again here: a reconnection can make a player lead whose start button a
            // previous full lobby had hidden.
            Debug.Log("Not letting leader start game right now");
            startGame?.SetActive(true);
            SetStartUsable(false);
            waitingForHost?.SetActive(true);
            SetWaitingText(WAITING_FOR_PLAYERS);
        }
        else
        {
            startGame?.SetActive(true);
            SetStartUsable(true);
            waitingForHost?.SetActive(false);
        }

        RefreshAddBot();
    }

    /// <summary>An arrival: the name joins the end of the list.</summary>
    public void OnNewPlayerJoin(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        Debug.Log("New player joined");
        var name = PayloadReader.ReadString(received.data, "name");
        if (playersListElement is not null)
        {
            playersListElement.text = playersListElement.text + delimiter + ShownName.Of(name);
        }

        playerNames.Add(name);
        lobbyStrength++;
        if (lobbyStrength >= 2)
        {
            Debug.Log("Activating option to start game");
            SetStartUsable(true);
            waitingForHost?.SetActive(false);
        }

        RefreshAddBot();
    }

    /// <summary>A player's connection came back; the lobby has nothing to show for it.</summary>
    public void OnPlayerRejoin(SocketIOEvent received) => _ = received;

    /// <summary>A departure: the name leaves the list, and the player now at position 0 leads.</summary>
    public void OnPlayerLeft(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        Debug.Log("A player has left");
        Toast.Show(this, toastTemplate, "");
        Debug.Log("after toast");
        var index = PayloadReader.ReadInt(received.data, "index");
        if (index < 0 || index >= playerNames.Count)
        {
            Debug.LogFormat("Departure from position {0} is not in the list of {1}", index, playerNames.Count);
            return;
        }

        playerNames.RemoveAt(index);
        ShowNames();
        if (index < myIndex)
        {
            Debug.Log("Changing myIndex");
            myIndex--;
        }

        if (myIndex == 0)
        {
            Debug.Log("Making myself the admin");
            leading = true;
            startGame?.SetActive(true);
            if (playerNames.Count >= 2)
            {
                waitingForHost?.SetActive(false);
            }
            else
            {
                waitingForHost?.SetActive(true);
                SetStartUsable(false);
                SetWaitingText(WAITING_FOR_PLAYERS);
            }
        }

        RefreshAddBot();
    }

    public void StartGameClick() => Send(Events.RequestGameStart);

    /// <summary>The leader asks the server for a computer player in a free place.</summary>
    public void OnAddBot() => Send(Events.RequestAddBot);

    public void OnWhatsAppShare()
    {
        var share = MenuSettings.Current.share;
        if (share.IsAppInstalled(DesktopShare.WHATSAPP_PACKAGE))
        {
            share.Share(ShareText, null, DesktopShare.WHATSAPP_PACKAGE);
        }
    }

    public void OnSystemShare() => MenuSettings.Current.share.Share(ShareText, SHARE_SUBJECT, null);

    public void OnCopyLink()
    {
        Clipboard.text = ShareText;
        Toast.Show(this, toastTemplate, COPIED_NOTICE, 1.5f);
    }

    public void OnBack()
    {
        blurBackground?.SetActive(true);
        quitModal?.SetActive(true);
    }

    public void OnQuitNo()
    {
        blurBackground?.SetActive(false);
        quitModal?.SetActive(false);
    }

    /// <summary>Back to the main menu; the server hears of the departure once the menu has loaded.</summary>
    public void OnLobbyQuit()
    {
        var loader = SceneManagementManager.Instance;
        if (quitting || loader is null)
        {
            return;
        }

        // A second press while the menu loads would load a second menu.
        quitting = true;
        loader.LoadLevel(SceneList.MAIN_MENU, _ =>
        {
            Send(Events.LobbyQuit);
            loader.UnLoadLevel(SceneList.LOBBY);
        }, false);
    }

    private string ShareText => SHARE_TEXT + (lobbyName?.text ?? "");

    private void ShowNames()
    {
        if (playersListElement is not null)
        {
            playersListElement.text = string.Join(delimiter, playerNames.Select(ShownName.Of));
        }
    }

    private void SetStartUsable(bool usable)
    {
        if (startGame?.GetComponent<Button>() is { } button)
        {
            button.interactable = usable;
        }
    }

    private Text? WaitingLabel => waitingForHost?.GetComponentInChildren<Text>(includeInactive: true);

    private void SetWaitingText(string text)
    {
        if (WaitingLabel is { } label)
        {
            label.text = text;
        }
    }

    private void RefreshAddBot()
    {
        if (addBotButton is null)
        {
            return;
        }

        addBotButton.SetActive(leading);
        if (addBotButton.GetComponent<Button>() is { } button)
        {
            button.interactable = playerNames.Count < MAX_PLAYERS;
        }
    }

    private void Send(string eventName) => ServerLink.Send(ref socketReference, eventName);
}
