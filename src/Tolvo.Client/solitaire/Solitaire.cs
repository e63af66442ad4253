using System.Collections;
using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace SolitaireGame;

/// <summary>
/// The solitaire table: builds and shuffles the pack, deals the seven piles with a short
/// animation, splits the stock into groups of three and turns them over.
/// The lists hold card names; the card objects carry the same names.
/// </summary>
public sealed class Solitaire : Component
{
    public static readonly IReadOnlyList<string> suits = ["C", "D", "H", "S"];

    public static readonly IReadOnlyList<string> values = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    /// <summary>The 52 faces in pack order (clubs, diamonds, hearts, spades; ace to king).</summary>
    public Sprite[] cardFaces = [];

    public GameObject cardTemplate = null!;

    public GameObject deckButton = null!;

    public GameObject[] bottomPos = [];

    public GameObject[] topPos = [];

    public List<string>[] bottoms = [];

    public List<string> bottom0 = [];
    public List<string> bottom1 = [];
    public List<string> bottom2 = [];
    public List<string> bottom3 = [];
    public List<string> bottom4 = [];
    public List<string> bottom5 = [];
    public List<string> bottom6 = [];

    public List<string> deck = [];

    public List<string> discardPile = [];

    public List<List<string>> deckTrips = [];

    public List<string> tripsOnDisplay = [];

    public int trips;

    public int tripsRemainder;

    public int deckLocation;

    /// <summary>How many cards a touch of the stock turns over: 3, or 1 for the draw-one game.</summary>
    public int drawCount = 3;

    /// <summary>Makes the generator for each shuffle: seeded from the clock, unless a test fixes it.</summary>
    public Func<Random> newRandom = ClockSeeded;

    private Coroutine? dealing;

    /// <summary>Whether the deal animation is still laying out the piles.</summary>
    public bool isDealing => dealing is { isDone: false };

    protected override void Awake()
    {
        bottoms = [bottom0, bottom1, bottom2, bottom3, bottom4, bottom5, bottom6];
        PlayCards();
    }

    /// <summary>Starts a new game.</summary>
    public void PlayCards()
    {
        // A deal still laying out the previous game would go on placing its cards.
        if (dealing is not null)
        {
            StopCoroutine(dealing);
            dealing = null;
        }

        foreach (var pile in bottoms)
        {
            pile.Clear();
        }

        // What the previous game showed or put aside is not part of the new one.
        discardPile.Clear();
        tripsOnDisplay.Clear();

        deck = GenerateDeck();
        Shuffle(deck);
        foreach (var card in deck)
        {
            // The deal is the game's secret: it stays in the game's log, off every terminal.
            Debug.LogPrivate(card);
        }

        SolitaireSort();
        dealing = StartCoroutine(SolitaireDeal());
        SortDeckIntoTrips();
    }

    /// <summary>The unshuffled pack, CA to SK.</summary>
    public static List<string> GenerateDeck()
    {
        var newDeck = new List<string>(52);
        foreach (var suit in suits)
        {
            foreach (var value in values)
            {
                newDeck.Add(suit + value);
            }
        }

        return newDeck;
    }

    public void Shuffle<T>(List<T> list) => Shuffle(list, newRandom());

    /// <summary>The shuffle itself, with a given generator: the same generator gives the same order.</summary>
    public static void Shuffle<T>(List<T> list, Random random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Moves the tableau's 28 names from the end of the deck into the piles, row by row.</summary>
    public void SolitaireSort()
    {
        for (var i = 0; i < 7; i++)
        {
            for (var j = i; j < 7; j++)
            {
                bottoms[j].Add(deck[^1]);
                deck.RemoveAt(deck.Count - 1);
            }
        }
    }

    public IEnumerator SolitaireDeal()
    {
        for (var i = 0; i < 7; i++)
        {
            var yOffset = 0f;
            var zOffset = 0.03f;
            var pile = bottoms[i].ToArray();
            var place = bottomPos[i].transform;
            foreach (var card in pile)
            {
                yield return new WaitForSeconds(0.05f);
                var at = place.position;
                var selectable = MakeCard(card, new Vector3(at.X, at.Y - yOffset, at.Z - zOffset), place, faceUp: card == pile[^1]);
                selectable.row = i;

                yOffset += 0.3f;
                zOffset += 0.03f;
                discardPile.Add(card);
            }
        }

        foreach (var card in discardPile)
        {
            deck.Remove(card);
        }

        discardPile.Clear();
    }

    public void SortDeckIntoTrips()
    {
        var size = Math.Clamp(drawCount, 1, 3);
        trips = deck.Count / size;
        tripsRemainder = deck.Count % size;
        deckTrips.Clear();
        for (var g = 0; g < trips; g++)
        {
            deckTrips.Add(deck.GetRange(size * g, size));
        }

        if (tripsRemainder > 0)
        {
            deckTrips.Add(deck.GetRange(deck.Count - tripsRemainder, tripsRemainder));
            trips++;
        }

        deckLocation = 0;
    }

    /// <summary>Puts the shown group aside and shows the next; after the last group, restacks instead.</summary>
    public void DealFromDeck()
    {
        var stock = deckButton.transform;
        for (var i = 0; i < stock.childCount; i++)
        {
            var shown = stock.GetChild(i).gameObject;
            if (!shown.CompareTag("Card") || !shown.exists)
            {
                continue;
            }

            deck.Remove(shown.name);
            discardPile.Add(shown.name);
            Destroy(shown);
        }

        // The put-aside cards are no longer on display, also when this touch only restacks.
        tripsOnDisplay.Clear();
        if (deckLocation < trips)
        {
            var at = stock.position;
            var group = deckTrips[deckLocation];
            for (var k = 0; k < group.Count; k++)
            {
                var position = new Vector3(at.X + 2.5f + (0.5f * k), at.Y, at.Z - 0.2f - (0.2f * k));
                tripsOnDisplay.Add(group[k]);
                MakeCard(group[k], position, stock, faceUp: true).inDeckPile = true;
            }

            deckLocation++;
        }
        else
        {
            RestackTopDeck();
        }
    }

    public void RestackTopDeck()
    {
        deck.Clear();
        deck.AddRange(discardPile);
        discardPile.Clear();
        SortDeckIntoTrips();
    }

    private Selectable MakeCard(string cardName, Vector3 position, Transform parent, bool faceUp)
    {
        var newCard = Instantiate(cardTemplate, position, parent);
        newCard.name = cardName;
        var selectable = newCard.GetComponent<Selectable>()!;
        selectable.faceUp = faceUp;
        newCard.GetComponent<UpdateSprite>()?.Show();
        return selectable;
    }

    private static Random ClockSeeded() => new(unchecked((int)Game.Current.WallClock.GetUtcNow().UtcTicks));
}
