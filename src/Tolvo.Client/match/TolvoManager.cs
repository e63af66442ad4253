using System.Numerics;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.Graphics;

namespace Project.Managers;

/// <summary>
/// The match table of the "Game" scene: its state, its wiring to the server connection, and the
/// building and dealing of a table seen from the local player. The turn flow, the restore and
/// departures, and the replay of moves live in the other parts of this class.
/// </summary>
public sealed partial class TolvoManager : Component
{
    public const string OWN_CARD = "OwnCard";
    public const string OTHERS_CARD = "OthersCard";
    public const string CLOSED_DECK = "ClosedDeck";
    public const string OPEN_DECK = "OpenDeck";
    public const string OPEN_DECK_POSITION = "OpenDeckPosition";
    public const string SCORE_PLAYER = "ScorePlayer";
    public const string OPEN_DECK_BELOW = "OpenDeckBelow";
    public const string CLOSED_DECK_CARD = "ClosedDeckCard";

    /// <summary>The table has places for at most this many seats.</summary>
    public const int MAX_SEATS = 4;

    /// <summary>The tint of a leaver's zone: 200/255 grey.</summary>
    public static readonly Color LeaverTint = new(0.78431374f, 0.78431374f, 0.78431374f, 1);

    // Templates.
    public GameObject? playerAreaTemplate;
    public GameObject? cardTemplate;
    public GameObject? closedDeckTemplate;
    public GameObject? closedCardTemplate;
    public GameObject? emptyPositionTemplate;
    public GameObject? fireworkTemplate;
    public GameObject? glassesTemplate;
    public GameObject? wrongBurnTemplate;
    public GameObject? toastTemplate;

    // Screen parts.
    public GameObject? tolvoButton;
    public GameObject? readyToPlay;
    public GameObject? burnButton;
    public GameObject? blurBackground;
    public GameObject? gameOver;
    public GameObject? singlePlayerScoreTable;
    public GameObject? powerUI;
    public GameObject? quitModal;
    public GameObject? playersParentZone;

    // Art and sound.
    public Sprite[] cardFaces = [];
    public Sprite? cardBack;
    public AudioSource? scriptAudioSource;
    public AudioClip? shuffleSound;
    public AudioClip? wrongBurnSound;
    public AudioClip? exchangeSound;

    // Timings and scales.
    public float dealTime = 5f;
    public float tempShuffleTime = 0.4f;
    public float deckScale = 0.108f;
    public float cardScale = 0.108f;
    public float enlargeCardScale = 0.2f;

    /// <summary>The table as the scene shows it now; it trails <see cref="Model"/> until the replays have caught up.</summary>
    public ShownTable Shown { get; private set; } = new();

    /// <summary>The seating, the decks' tops and the own cards as shown.</summary>
    public GameStartData gameStartData => Shown.Data;

    /// <summary>What the table holds as the server has it after the last event received; the scene catches up with it.</summary>
    public TableModel Model { get; } = new();
    public PlayerMoveSend playerMoveSend = new();

    public GameObject? closedDeck;
    public GameObject? openDeckPosition;
    public GameObject? openDeck;
    public GameObject? openDeckBelow;
    public GameObject? closedDeckCard;
    public bool isClosedDeckPresent;

    public List<Transform> playerZones = [];
    public float openDeckHeight;

    public Vector3 cardScaleVector;
    public Vector3 closedDeckVector;
    public Vector3 openDeckVector;

    public List<GameObject> fireworkObjects = [];
    public GameObject? glassesBlinking;

    /// <summary>The order of replays, deals, departures and restores.</summary>
    public ReplaySequencer Sequencer { get; } = new();

    /// <summary>The move codes of other players' replays, queued or playing, oldest first.</summary>
    public Queue<string> moveQueue => Sequencer.Moves;

    /// <summary>The movers' server seats of the same replays.</summary>
    public Queue<int> piQueue => Sequencer.Movers;
    public CardManager? cardManager;
    public IServerLink? socketReference;

    /// <summary>Server seat whose turn it is.</summary>
    public static int whoseTurn
    {
        get => Shared.whoseTurn;
        set => Shared.whoseTurn = value;
    }

    /// <summary>The power the local player may use now (7 to 14); 0 for none.</summary>
    public static int hasPower
    {
        get => Shared.hasPower;
        set => Shared.hasPower = value;
    }

    /// <summary>Server seat of the player who called the game's name; −1 for none.</summary>
    public static int tolvoIndex
    {
        get => Shared.tolvoIndex;
        set => Shared.tolvoIndex = value;
    }

    internal static TableState Shared => Game.Current.GetState<TableState>();

    /// <summary>The server connection, found in the loaded scenes when the cache is empty.</summary>
    public IServerLink? SocketReference => socketReference ??= ServerLink.Find();

    protected override void Awake()
    {
        playerMoveSend = new PlayerMoveSend();
        Shown = new ShownTable();
        hasPower = 0;
        tolvoIndex = -1;
        isClosedDeckPresent = false;
        cardScaleVector = new Vector3(cardScale, cardScale, 1);
        closedDeckVector = new Vector3(-0.5f, 0.32f, -0.1f);
        openDeckVector = new Vector3(0.5f, 0.32f, -0.1f);
        playerZones = [];
        fireworkObjects = [];
        SubscribeHooks();
        SceneManager.SetActiveScene(SceneList.GAME);
    }

    protected override void OnDestroy() => UnsubscribeHooks();

    private void SubscribeHooks()
    {
        NetworkClient.OnGameStarted += OnGameStarted;
        NetworkClient.PlayerMove += OnPlayerMove;
        NetworkClient.StartPlay += OnStartPlay;
        NetworkClient.CardsSeen += PlayerCardsSeenReadyPlay;
        NetworkClient.OnRag += OnReassignedGame;
        NetworkClient.PlayerRejoin += OnPlayerRejoin;
        NetworkClient.PlayerDisconnect += OnPlayerInternetIssue;
        NetworkClient.PlayerLeft += OnPlayerLeft;
    }

    private void UnsubscribeHooks()
    {
        NetworkClient.OnGameStarted -= OnGameStarted;
        NetworkClient.PlayerMove -= OnPlayerMove;
        NetworkClient.StartPlay -= OnStartPlay;
        NetworkClient.CardsSeen -= PlayerCardsSeenReadyPlay;
        NetworkClient.OnRag -= OnReassignedGame;
        NetworkClient.PlayerRejoin -= OnPlayerRejoin;
        NetworkClient.PlayerDisconnect -= OnPlayerInternetIssue;
        NetworkClient.PlayerLeft -= OnPlayerLeft;
    }

    /// <summary>Starts or restarts a game from a start payload.</summary>
    public void OnGameStarted(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var start = MessageReader.ReadGameStart(received.data);
        if (!IsSeating(start.noOfPlayers, start.playerIndex) || !IsSeat(start.turnPointer, start.noOfPlayers))
        {
            // Checked before anything is cleared: the table in play stays as it is.
            Debug.LogErrorFormat("Game start for seat {0} of {1} players (turn {2}) dropped: the table has no such seating", start.playerIndex, start.noOfPlayers, start.turnPointer);
            return;
        }

        NetworkClient.LatestGameState = SceneList.GAME;
        Heard(Model.ApplyStart(start), "startGame");
        Trust.Laid();
        if (start.restart == 1)
        {
            ClearPreviousGame();
        }

        TakeSeating(start);
        gameStartData.restart = start.restart;
        DrawCards(gameStartData);
    }

    /// <summary>The seating, decks and own cards of a start or restore payload become the table's picture of the game.</summary>
    internal void TakeSeating(GameStartData game) => Shown.Seat(game);

    /// <summary>Removes everything of the last game from the table.</summary>
    public void ClearPreviousGame()
    {
        if (playersParentZone is not null)
        {
            var parent = playersParentZone.transform;
            for (var i = parent.childCount - 1; i >= 0; i--)
            {
                Destroy(parent.GetChild(i).gameObject);
            }
        }

        foreach (var tag in new[] { CLOSED_DECK, OPEN_DECK, OPEN_DECK_POSITION, SCORE_PLAYER })
        {
            foreach (var tagged in GameObject.FindGameObjectsWithTag(tag))
            {
                Destroy(tagged);
            }
        }

        tolvoIndex = -1;
        Builder.StopDeal();
        Scores.Forget();
        Destroy(glassesBlinking);
        glassesBlinking = null;
        ResetTurnOnTable();
        playerZones.Clear();
        fireworkObjects.Clear();
        gameOver?.transform.Find("PlayAgain")?.gameObject.SetActive(true);
        blurBackground?.SetActive(false);
        gameOver?.SetActive(false);
    }

    /// <summary>What the local player's last turn left on screen belongs to cards that are gone.</summary>
    internal void ResetTurnOnTable()
    {
        AbandonReplays();
        hasPower = 0;
        CardManager.playerTurnLocal = false;
        powerUI?.SetActive(false);
        tolvoButton?.SetActive(false);
        burnButton?.SetActive(false);
        Selection?.ForgetTurn();
    }

    /// <summary>
    /// Logs once what the model made of an event it did not take in as it came. A contradiction
    /// means the table's picture is not the server's: the table is laid anew.
    /// </summary>
    internal void Heard(ModelOutcome outcome, string eventName)
    {
        if (outcome != ModelOutcome.Applied)
        {
            Debug.LogWarning($"Table model: \"{eventName}\" {(outcome == ModelOutcome.Refused ? "refused" : "contradicts it")}: {Model.LastReason}");
        }

        if (outcome == ModelOutcome.Contradicted)
        {
            Trust.Lost(Model.LastReason ?? eventName);
        }
    }

    private TableTrust? trust;

    /// <summary>Whether the table still matches the server's match, and its rebuild when it does not.</summary>
    internal TableTrust Trust => trust ??= new TableTrust(this);

    /// <summary>"cardInfo", as the card selection that asked for it names the card.</summary>
    internal void HeardCardInfo(int seat, int slot, int value) => Heard(Model.ApplyCardInfo(seat, slot, value), "cardInfo");

    internal void SendToServer(string eventName, object? record = null) => ServerLink.Send(ref socketReference, eventName, record);

    /// <summary>The local seat of server seat <paramref name="serverSeat"/>: the local player sits at 0.</summary>
    public int PlayerLocalIndex(int serverSeat, int noOfPlayers) => Shown.LocalSeat(serverSeat, noOfPlayers);

    /// <summary>The local seat of <paramref name="serverSeat"/> at the table as it is now.</summary>
    public int PlayerLocalIndex(int serverSeat) => Shown.LocalSeat(serverSeat);

    /// <summary>The server seat of local seat <paramref name="localSeat"/>.</summary>
    public int ServerSeat(int localSeat) => Shown.ServerSeat(localSeat);

    /// <summary>A player's card name: owner's server seat, slot, owner's local seat.</summary>
    public static string CardName(int serverSeat, int slot, int localSeat) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{serverSeat}{slot}{localSeat}");

    /// <summary>Makes sure a drawable closed card exists, making it again if it was destroyed.</summary>
    public void InstantiateClosedDeckCard()
    {
        if (isClosedDeckPresent && GameObject.Find(CLOSED_DECK_CARD) is not null)
        {
            return;
        }

        var card = Instantiate(closedCardTemplate!, closedDeckVector);
        card.transform.localScale = cardScaleVector;
        card.tag = CLOSED_DECK;
        card.name = CLOSED_DECK_CARD;
        closedDeckCard = card;
        isClosedDeckPresent = true;
    }

    /// <summary>Stores the card values that the turn's hand-over carries.</summary>
    public void UpdateCardValues(int closedDeck, int openDeck, int[] playerCards) => Shown.HandOver(closedDeck, openDeck, playerCards);

    /// <summary><paramref name="replaceWith"/> becomes the open card, at the scene root.</summary>
    public void RenameOpenCard(GameObject replaceWith)
    {
        ArgumentNullException.ThrowIfNull(replaceWith);
        replaceWith.tag = OPEN_DECK;
        replaceWith.name = OPEN_DECK;
        replaceWith.transform.SetParent(null, true);
        openDeck = replaceWith;
    }

    /// <summary>
    /// The open card becomes the card below (the old card below goes), and a copy of
    /// <paramref name="replaceWith"/> becomes the open card. The caller destroys the original.
    /// </summary>
    public void ReassignOpenDeck(GameObject replaceWith)
    {
        ArgumentNullException.ThrowIfNull(replaceWith);
        Destroy(openDeckBelow);
        if (openDeck is not null)
        {
            openDeck.name = OPEN_DECK_BELOW;
        }

        openDeckBelow = openDeck;
        var copy = Instantiate(replaceWith, replaceWith.transform.position);
        copy.transform.localScale = replaceWith.transform.lossyScale;
        copy.tag = OPEN_DECK;
        copy.name = OPEN_DECK;
        openDeck = copy;
    }
}
