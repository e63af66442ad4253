using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;
// Only the event names: Tolvo.Protocol's MoveCode is the server's reading, this file composes the client's.
using Events = Tolvo.Protocol.Events;

namespace Project.Managers;

/// <summary>
/// The local player's half of every step: touches on cards and the Throw, Exchange, Burn and
/// refuse buttons become move codes sent to the server, animated at once.
/// </summary>
/// <remarks>
/// The touch test and the choice of action, the actions, the power exchanges, the buttons and the
/// showing of a looked-at card live in the other parts of this class.
/// </remarks>
public sealed partial class CardManager : Component
{
    public static readonly Color HighlightTint = new(130 / 255f, 230 / 255f, 250 / 255f, 1);

    /// <summary>The refuse button's label outside a black-king look.</summary>
    public const string SKIP_LABEL = "Skip";

    /// <summary>The refuse button's label between a black-king look and its end.</summary>
    public const string DONT_NEED_LABEL = "Don't Need";

    /// <summary>The <see cref="moveCode"/> marker of own cards chosen for a burn without drawing.</summary>
    public const string BURN_SELECTION = "s";

    public GameObject? throwBurnButton;
    public GameObject? burnButton;
    public GameObject? tolvoButton;
    public GameObject? powerUI;
    public Transform? ppzTransform;

    public List<string> ownCardsSelected = [];
    public List<string> exchangeCardsSelected = [];
    public List<GameObject> selectedCardObjects = [];
    public TolvoManager? tolvoManager;
    public PlayerMoveSend playerMoveSend = new();
    public string[] tagsList = [TolvoManager.CLOSED_DECK, TolvoManager.OPEN_DECK, TolvoManager.OWN_CARD, TolvoManager.OTHERS_CARD];
    public bool shouldClear = true;
    public float cardScale = 0.108f;
    public float enlargeCardScale = 0.2f;
    public int alreadyRequested;
    public int onCardsInfoSequenceWorking;
    public int opponentCardValue;
    public int needToShowOppCard;
    public IServerLink? socketReference;
    public Cooldown clickCooldown = new(1, false);

    /// <summary>
    /// Seconds an own look holds the table: as long as the others' screens show it. Its face shows
    /// for three seconds between two flips; the others' pulse lasts a little longer.
    /// </summary>
    internal const double LOOK_SHOWN = 2 * TolvoManager.LOOK_PULSE;

    /// <summary>The move code under construction or last sent in this turn; "" when nothing is chosen.</summary>
    public static string moveCode
    {
        get => TolvoManager.Shared.moveCode;
        set => TolvoManager.Shared.moveCode = value;
    }

    /// <summary>Whether the local player may touch cards now.</summary>
    public static bool playerTurnLocal
    {
        get => TolvoManager.Shared.playerTurnLocal;
        set => TolvoManager.Shared.playerTurnLocal = value;
    }

    protected override void Awake()
    {
        tolvoManager ??= FindObjectOfType<TolvoManager>();
        playerMoveSend = new PlayerMoveSend();
        ownCardsSelected = [];
        exchangeCardsSelected = [];
        selectedCardObjects = [];
        tagsList = [TolvoManager.CLOSED_DECK, TolvoManager.OPEN_DECK, TolvoManager.OWN_CARD, TolvoManager.OTHERS_CARD];
        clickCooldown = new Cooldown(1, false);
        moveCode = "";
        playerTurnLocal = false;
        shouldClear = true;

        // A drawn card held up after a restore opens the choice as a fresh draw does: Throw alone.
        SetChoiceButtons(ownChosen: false);
        NetworkClient.CardInfo += OnCardInfo;
    }

    protected override void OnDestroy() => NetworkClient.CardInfo -= OnCardInfo;

    protected override void Update() => checkCardTouch();

    /// <summary>Sends one move code with the card numbers it concerns and the table's current turn.</summary>
    public void sendMove(string move, int[] cardValue)
    {
        Debug.LogFormat("This is sendMove - ({0})", move);
        playerMoveSend.move = move;
        playerMoveSend.cardValue = cardValue;
        playerMoveSend.turnPointer = TolvoManager.whoseTurn;
        tolvoManager?.Trust.Sent();
        ServerLink.Send(ref socketReference, Events.PlayerMove, playerMoveSend);
    }

    internal void sendMove(MoveCode code) => sendMove(code.Move, code.CardValue);

    /// <summary>
    /// Whether the local player's last step is still moving cards that have yet to take their new
    /// names, places and tags. The replay of the next player's move, which finds cards by those,
    /// waits for it; the bound keeps a step that never ends from holding the table up.
    /// </summary>
    public bool StepUnderWay => tolvoManager?.Sequencer.StepUnderWay(Time.time) ?? false;

    internal void BeginStep(double bound = ReplaySequencer.STEP_BOUND) => tolvoManager?.Sequencer.BeginStep(Time.time, bound);

    internal void EndStep() => tolvoManager?.Sequencer.EndStep();

    /// <summary>Stops every step and glide under way: the table they act on is being laid anew.</summary>
    internal void AbandonSteps()
    {
        StopAllCoroutines();
        EndStep();
    }

    /// <summary>Forgets the step: no code, nothing selected.</summary>
    public void clearFields()
    {
        moveCode = "";
        exchangeCardsSelected.Clear();
        selectedCardObjects.Clear();
        ownCardsSelected.Clear();
        Debug.Log("fields cleared");
    }

    /// <summary>
    /// Forgets everything of a turn whose cards are gone (a new game, a rebuilt table): the code,
    /// the choices, a look still asked for (its answer is never shown now) and the panels.
    /// </summary>
    public void ForgetTurn()
    {
        // A step of the turn before, still gliding, would finish on cards a rebuild destroys.
        AbandonSteps();
        throwBurnButton?.SetActive(false);
        burnButton?.SetActive(false);
        SetChoiceButtons(ownChosen: false);
        SetRefuseLabel(SKIP_LABEL);
        Powers.StopLookFlutter();
        clearFields();
        alreadyRequested = 0;
        needToShowOppCard = 0;
        onCardsInfoSequenceWorking = 0;
        shouldClear = true;
    }

    internal GameStartData Dealt => tolvoManager!.gameStartData;

    /// <summary>Own card number in slot <paramref name="slot"/>; 0 when the table knows none there.</summary>
    internal int OwnCard(int slot) => tolvoManager!.Shown.OwnCard(slot);

    /// <summary>The face of card number <paramref name="number"/>; the back for a number the table has no face for.</summary>
    internal Sprite Face(int number) => tolvoManager!.Face(number);

    internal Sprite Back => tolvoManager!.cardBack!;

    /// <summary>Slot <paramref name="slot"/> of the zone of local seat <paramref name="localSeat"/>.</summary>
    internal Transform SlotOf(int localSeat, int slot) => ppzTransform!.GetChild(localSeat).GetChild(slot);

    internal Transform OwnSlot(int slot) => SlotOf(0, slot);

    internal static CardAnimator Animator(GameObject card) =>
        card.GetComponent<CardAnimator>() ?? throw new InvalidOperationException($"Card '{card.name}' has no animator.");

    internal static void Tint(GameObject card) => TolvoManager.SetTint(card, HighlightTint);

    internal static void Untint(GameObject card) => TolvoManager.SetTint(card, Color.white);

    /// <summary>
    /// Reads a player's card name: owner's server seat, slot, owner's local seat. Anything else (a
    /// deck card, a damaged name) is no player's card.
    /// </summary>
    internal static bool TryReadName(string name, out int seat, out int slot, out int localSeat)
    {
        seat = slot = localSeat = -1;
        if (name is not { Length: 3 } || !char.IsAsciiDigit(name[0]) || name[1] is < '0' or > '3' || !char.IsAsciiDigit(name[2]))
        {
            return false;
        }

        seat = name[0] - '0';
        slot = name[1] - '0';
        localSeat = name[2] - '0';
        return true;
    }

    internal static int SlotOfName(string name) => TryReadName(name, out _, out var slot, out _) ? slot : -1;

    internal void HidePowerPanel() => powerUI?.SetActive(false);

    internal void SetRefuseLabel(string label) => SetRefuseLabel(powerUI, label);

    /// <summary>The label of the power panel's refuse button: <see cref="SKIP_LABEL"/> or <see cref="DONT_NEED_LABEL"/>.</summary>
    internal static void SetRefuseLabel(GameObject? powerPanel, string label)
    {
        if (powerPanel?.transform.Find("DenyPower") is { childCount: > 0 } button && button.GetChild(0).GetComponent<Text>() is { } caption)
        {
            caption.text = label;
        }
    }
}
