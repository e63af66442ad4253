using System.Collections;
using System.Numerics;
using Project.Managers;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tutorial;

/// <summary>
/// The scripted walkthrough on a two-seat table with no server: a fixed deal, then one step at a
/// time a title, an instruction and a pointing finger, the one touch or button the step expects,
/// and its animation. This part holds the state, the deal, the start button's sequences, the
/// ready step, the completion and the way out; the touches and the table's buttons are in the
/// other parts of the class.
/// </summary>
public sealed partial class TutorialManager : Component
{
    /// <summary>Colour of both labels on the instruction panel.</summary>
    public static readonly Color LabelColour = new(80 / 255f, 78 / 255f, 72 / 255f, 1);

    /// <summary>Tint of a touched card that waits for a button or a second card.</summary>
    public static readonly Color HighlightColour = new(130 / 255f, 230 / 255f, 250 / 255f, 1);

    /// <summary>The learner's seat area and the opponent's.</summary>
    public static readonly Vector3[] SeatPlaces = [new(0, -2.4f, 0), new(0, 1.88f, 0)];

    /// <summary>Where the open deck lies.</summary>
    public static readonly Vector3 OpenDeckPlace = new(0.5f, -0.3f, -0.1f);

    private static readonly Vector3 ClosedDeckPile = new(-0.5f, -0.3f, 0.01f);
    private static readonly Vector3 TickPlace = new(0, 0, -4);
    private static readonly string[] SeatNames = ["You", "Opponent"];

    // Text labels.
    public Text? stepTitle;
    public Text? stepInfo;

    // Screen parts.
    public GameObject? startButton;
    public GameObject? readyToPlay;
    public GameObject? tutorialDone;
    public GameObject? tolvoButton;
    public GameObject? throwBurnButton;
    public GameObject? burnButton;
    public GameObject? blurBackground;
    public GameObject? blackKingInfo;
    public GameObject? playersParentZone;

    /// <summary>What the game is about, shown on the first page until the deal.</summary>
    public GameObject? introPanel;

    // Templates.
    public GameObject? closedDeckTemplate;
    public GameObject? emptyPositionTemplate;
    public GameObject? playerAreaTemplate;
    public GameObject? cardTemplate;
    public GameObject? closedCardTemplate;
    public GameObject? tickTemplate;
    public GameObject? wrongBurnTemplate;
    public GameObject? fireworkTemplate;
    public GameObject? promptFingerTemplate;

    // Art and sound: the fourteen faces by their role in the script.
    public Sprite[] cardFaces = [];
    public Sprite? cardBack;
    public AudioSource? scriptAudioSource;
    public AudioClip? wrongBurnSound;
    public AudioClip? completeSound;

    /// <summary>Moved to the next place on the open pile; the target of moves there.</summary>
    public GameObject? openPileMarker;

    // Timings and scales.
    public float dealTime = 0.5f;
    public float deckScale = 0.108f;
    public float cardScale = 0.108f;
    public float enlargeCardScale = 0.2f;

    public Vector3 cardScaleVector;
    public Vector3 closedDeckVector;
    public string[] tagsList = [];

    public GameObject? closedDeck;
    public GameObject? openDeckPosition;
    public GameObject? openDeck;
    public GameObject? openDeckBelow;
    public GameObject? closedDeckCard;
    public float openDeckHeight;
    public List<Transform> playerZones = [];
    public GameObject? promptFinger;

    /// <summary>The script step, 0 to 21; it only grows.</summary>
    public int tutorialState;

    /// <summary>What the start button does next: 0 deal, 1 after the black King, 2 the call, 3 completion.</summary>
    public int startButtonCase;

    public List<GameObject> selectedCards = [];
    public List<string> ownCardsSelected = [];
    public List<string> exchangeCardsSelected = [];
    public GameObject? fireConf;

    /// <summary>The mark of the wrong burn, taken away when the learner moves on.</summary>
    public GameObject? wrongBurnMark;

    // A reaction that spans time is under way: touches and buttons wait for it, so a second tap
    // on the same card cannot play the step twice or run ahead of its animation.
    private bool reacting;
    private bool readied;
    private bool leaving;

    /// <summary>Whether a reaction is still playing; touches and the table's buttons wait for its end.</summary>
    public bool IsReacting => reacting;

    protected override void Awake()
    {
        cardScaleVector = new Vector3(cardScale, cardScale, 1);
        closedDeckVector = new Vector3(-0.5f, -0.3f, -0.1f);
        tagsList = [TolvoManager.CLOSED_DECK, TolvoManager.OPEN_DECK, TolvoManager.OWN_CARD, TolvoManager.OTHERS_CARD];
        tutorialState = 0;
        startButtonCase = 0;
        selectedCards = [];
        ownCardsSelected = [];
        exchangeCardsSelected = [];
        playerZones = [];
        SceneManager.SetActiveScene(SceneList.TUTORIAL);
    }

    /// <summary>The start button: hides it and runs what it stands for now.</summary>
    public void OnStartTutorial()
    {
        startButton?.SetActive(false);
        StartCoroutine(StartSequence(startButtonCase));
    }

    private IEnumerator StartSequence(int which)
    {
        switch (which)
        {
            case 0:
                introPanel?.SetActive(false);
                SetCaption(startButton, "Continue");
                DrawCards();
                yield return StartCoroutine(InstantiatePlayerCards());
                break;
            case 1:
                blackKingInfo?.SetActive(false);
                InstantiateClosedDeckCard();
                blurBackground?.SetActive(false);
                yield return StartCoroutine(showTick());
                SetTexts("Burn Cards", "You can discard card(s) if their value matches with the drawn or open card");
                SetLabelColour(LabelColour);
                PointAt(closedDeckVector);
                tutorialState = 16;
                break;
            case 2:
                Destroy(wrongBurnMark);
                yield return StartCoroutine(showTick());
                tolvoButton?.SetActive(true);
                PointAtButton(tolvoButton);
                SetTexts("Saying TOLVO", "Say Tolvo when you think you have the lowest total. Tap on it");
                break;
            default:
                Completion();
                break;
        }
    }

    /// <summary>The decks and the open deck marker; the deal itself is <see cref="InstantiatePlayerCards"/>.</summary>
    public void DrawCards()
    {
        SetInfo("");
        var deckScaleVector = new Vector3(deckScale, deckScale, 1);
        closedDeck = TableObjects.Make(closedDeckTemplate, ClosedDeckPile, deckScaleVector, TolvoManager.CLOSED_DECK);
        openDeckPosition = TableObjects.Make(emptyPositionTemplate, OpenDeckPlace, deckScaleVector, TolvoManager.OPEN_DECK_POSITION);
    }

    /// <summary>The deal: four cards to each seat, one at a time, then the open card and the learner's first look.</summary>
    public IEnumerator InstantiatePlayerCards()
    {
        var dealSound = playersParentZone?.GetComponent<AudioSource>();
        dealSound?.Play();
        for (var seat = 0; seat < SeatPlaces.Length; seat++)
        {
            var zone = Instantiate(playerAreaTemplate!, SeatPlaces[seat], playersParentZone?.transform).transform;
            zone.gameObject.name = Digits(seat);
            playerZones.Add(zone);
            if (zone.GetChild(5).GetComponent<WorldText>() is { } label)
            {
                label.text = SeatNames[seat];
            }

            for (var c = 0; c < 4; c++)
            {
                var slot = zone.GetChild(c);
                var card = Instantiate(cardTemplate!, closedDeckVector);
                card.name = TolvoManager.CardName(seat, c, seat);
                card.tag = seat == 0 ? TolvoManager.OWN_CARD : TolvoManager.OTHERS_CARD;
                card.transform.localScale = cardScaleVector;
                card.transform.SetParent(slot, true);
                yield return StartCoroutine(TakeCardToPosition(card.transform, slot, dealTime));
            }
        }

        dealSound?.Stop();
        openDeck = TableObjects.Make(cardTemplate, new Vector3(OpenDeckPlace.X, OpenDeckPlace.Y, OpenDeckPlace.Z - 0.01f), cardScaleVector, TolvoManager.OPEN_DECK);
        if (openDeck is not null)
        {
            openDeck.name = TolvoManager.OPEN_DECK;
            SetSprite(openDeck, cardFaces[0]);
            openDeckHeight = openDeck.transform.position.Z;
        }

        TurnStartingCards();
        SetInfo("Click 'Ready to Play' to begin...");
    }

    /// <summary>Shows the learner their top-left and bottom-right cards, as a match does, and offers the ready button.</summary>
    public void TurnStartingCards()
    {
        StartCoroutine(AnimatorOf(OwnCard(0)).flipCard(cardFaces[1], 1));
        StartCoroutine(AnimatorOf(OwnCard(3)).flipCard(cardFaces[2], 1));
        readyToPlay?.SetActive(true);
    }

    /// <summary>The ready button: the two cards turn back and the script begins at its first step.</summary>
    public void OnReadyToPlay()
    {
        if (readied || playerZones.Count == 0)
        {
            return;
        }

        readied = true;
        readyToPlay?.SetActive(false);
        StartCoroutine(AnimatorOf(OwnCard(0)).flipCard(cardBack!, 1));
        StartCoroutine(AnimatorOf(OwnCard(3)).flipCard(cardBack!, 1));
        playerZones[0].GetChild(4).gameObject.SetActive(true);
        InstantiateClosedDeckCard();
        SetTexts("Draw - Exchange", "Pick a card from the draw deck");
        PointAt(closedDeckVector);
    }

    /// <summary>The last page: the opponent's cards are shown, fireworks, and the way back to the menu.</summary>
    private void Completion()
    {
        SetTexts("Tutorial Complete", "Invite friends to join your game");
        int[] faces = [11, 12, 1, 13];
        for (var c = 0; c < 4; c++)
        {
            StartCoroutine(AnimatorOf(Card(1, c)).flipCard(cardFaces[faces[c]], 1));
        }

        tutorialDone?.SetActive(true);
        ShowTotals();
        if (completeSound is not null)
        {
            scriptAudioSource?.PlayOneShot(completeSound);
        }

        if (fireworkTemplate is not null)
        {
            fireConf = Instantiate(fireworkTemplate, playerZones[0]);

            // Over the learner's cards, its ribbon clear of "Back to Menu" under the seat.
            fireConf.transform.localPosition = new System.Numerics.Vector3(0, FireworkLift, 0);
            StartCoroutine(DestroyFirework());
        }
    }

    /// <summary>How far above the learner's seat the winner effect is made, in world units.</summary>
    private const float FireworkLift = 1.9f;

    /// <summary>Takes the fireworks away after they have had their moment.</summary>
    public IEnumerator DestroyFirework()
    {
        yield return new WaitForSeconds(4);
        Destroy(fireConf);
        fireConf = null;
    }

    /// <summary>Leaves the tutorial: the main menu is loaded, then this scene unloaded.</summary>
    public void OnExit()
    {
        var loader = SceneManagementManager.Instance;
        if (loader is null)
        {
            Debug.LogError("No scene loader: cannot leave the tutorial");
            return;
        }

        // The loader does not look at loads in progress: a second press would load the menu twice.
        if (leaving)
        {
            return;
        }

        leaving = true;
        loader.LoadLevel(SceneList.MAIN_MENU, _ => loader.UnLoadLevel(SceneList.TUTORIAL), false);
    }

    /// <summary>A tick in the middle of the table for two seconds.</summary>
    public IEnumerator showTick()
    {
        var tick = tickTemplate is null ? null : Instantiate(tickTemplate, TickPlace);
        yield return new WaitForSeconds(2);
        Destroy(tick);
    }

    /// <summary>A new drawable card on the closed deck (the script always wants a fresh one).</summary>
    public void InstantiateClosedDeckCard()
    {
        closedDeckCard = TableObjects.Make(closedCardTemplate, closedDeckVector, cardScaleVector, TolvoManager.CLOSED_DECK);
        if (closedDeckCard is not null)
        {
            closedDeckCard.name = TolvoManager.CLOSED_DECK_CARD;
        }
    }

    /// <summary>Glides <paramref name="from"/> onto <paramref name="to"/>; lasts about <paramref name="duration"/>² seconds.</summary>
    public IEnumerator TakeCardToPosition(Transform from, Transform to, float duration)
        => TableObjects.Glide(from, to, duration);


    private static string Digits(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void SetTexts(string title, string info)
    {
        if (stepTitle is not null)
        {
            stepTitle.text = title;
        }

        SetInfo(info);
    }

    private void SetInfo(string info)
    {
        if (stepInfo is not null)
        {
            stepInfo.text = info;
        }
    }

    private void SetLabelColour(Color colour)
    {
        foreach (var label in new[] { stepTitle, stepInfo })
        {
            if (label is not null)
            {
                label.color = colour;
            }
        }
    }

    private static void SetCaption(GameObject? button, string caption)
    {
        if (button?.GetComponentInChildren<Text>(true) is { } label)
        {
            label.text = caption;
        }
    }
}
