using System.Numerics;
using System.Text;
using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Everything that makes up the table at one moment: the game's name lists, the foundations'
/// values and every card object with its parent, so that the table can be put back exactly as it
/// was. Cards are listed parents first, in the order the object tree holds them.
/// </summary>
public sealed class TableSnapshot
{
    private readonly List<string>[] bottoms;
    private readonly List<string> deck;
    private readonly List<string> discardPile;
    private readonly List<List<string>> deckTrips;
    private readonly List<string> tripsOnDisplay;
    private readonly int trips;
    private readonly int tripsRemainder;
    private readonly int deckLocation;
    private readonly (int Value, string Suit)[] foundations;

    private TableSnapshot(Solitaire game, List<CardPlace> cards, string signature)
    {
        bottoms = [.. game.bottoms.Select(pile => new List<string>(pile))];
        deck = [.. game.deck];
        discardPile = [.. game.discardPile];
        deckTrips = [.. game.deckTrips.Select(group => new List<string>(group))];
        tripsOnDisplay = [.. game.tripsOnDisplay];
        trips = game.trips;
        tripsRemainder = game.tripsRemainder;
        deckLocation = game.deckLocation;
        foundations = [.. game.topPos.Select(place => place.GetComponent<Selectable>()!).Select(s => (s.value, s.suit))];
        Cards = cards;
        Signature = signature;
    }

    /// <summary>The card objects, parents first.</summary>
    public IReadOnlyList<CardPlace> Cards { get; }

    /// <summary>A text that differs between two snapshots exactly when the tables differ (positions aside).</summary>
    public string Signature { get; }

    /// <summary>The score after this position was reached (the game's scoring keeps it here so undo takes it back).</summary>
    public int Score { get; set; }

    /// <summary>Moves made to reach this position.</summary>
    public int Moves { get; set; }

    /// <summary>Times the put-aside cards have become the stock again.</summary>
    public int Restacks { get; set; }

    public int StockLeft => deckTrips.Skip(deckLocation).Sum(group => group.Count);

    public int PutAside => discardPile.Count;

    /// <summary>Takes the table as it is; <paramref name="restingPosition"/> gives a moving card's place at rest.</summary>
    public static TableSnapshot Take(Solitaire game, Func<GameObject, Vector3>? restingPosition = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        var cards = new List<CardPlace>();
        var text = new StringBuilder(2048);
        foreach (var place in Places(game))
        {
            Collect(place.transform, place.name, cards, restingPosition);
        }

        foreach (var card in cards)
        {
            text.Append(card.Name).Append('<').Append(card.Parent).Append(card.FaceUp ? '+' : '-').Append(card.Top ? 't' : card.InDeckPile ? 's' : 'p').Append(card.Row).Append(';');
        }

        AppendList(text, "b", game.bottoms.SelectMany(pile => pile.Append("|")));
        AppendList(text, "d", game.deck);
        AppendList(text, "x", game.discardPile);
        AppendList(text, "g", game.deckTrips.SelectMany(group => group.Append("|")));
        AppendList(text, "o", game.tripsOnDisplay);
        text.Append(game.trips).Append(',').Append(game.tripsRemainder).Append(',').Append(game.deckLocation);
        foreach (var place in game.topPos)
        {
            var s = place.GetComponent<Selectable>()!;
            text.Append(',').Append(s.suit).Append(s.value);
        }

        return new TableSnapshot(game, cards, text.ToString());
    }

    /// <summary>The signature of the table now, without keeping a snapshot of it.</summary>
    public static string SignatureOf(Solitaire game) => Take(game).Signature;

    /// <summary>
    /// Puts the table back: existing card objects are moved under their parents and turned, the
    /// missing ones (shown from the stock) are made, and those that are not on the table then are
    /// removed.
    /// </summary>
    public void Restore(Solitaire game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var existing = GameObject.FindGameObjectsWithTag("Card").Where(c => c.exists && c.GetComponent<UpdateSprite>() is not null).ToDictionary(c => c.name);
        var transforms = Places(game).ToDictionary(p => p.name, p => p.transform);
        foreach (var card in Cards)
        {
            var parent = transforms[card.Parent];
            if (!existing.Remove(card.Name, out var cardObject))
            {
                cardObject = Component.Instantiate(game.cardTemplate, card.Position, parent);
                cardObject.name = card.Name;
            }

            cardObject.transform.SetParent(parent);
            cardObject.transform.SetAsLastSibling();
            cardObject.transform.position = card.Position;
            var selectable = cardObject.GetComponent<Selectable>()!;
            selectable.suit = card.Name[..1];
            selectable.valueString = card.Name[1..];
            selectable.value = Selectable.ValueOf(selectable.valueString);
            selectable.faceUp = card.FaceUp;
            selectable.row = card.Row;
            selectable.top = card.Top;
            selectable.inDeckPile = card.InDeckPile;
            cardObject.GetComponent<UpdateSprite>()?.Show();
            transforms[card.Name] = cardObject.transform;
        }

        foreach (var leftOver in existing.Values)
        {
            Component.Destroy(leftOver);
        }

        Refill(game.bottoms, bottoms);
        Refill(game.deck, deck);
        Refill(game.discardPile, discardPile);
        game.deckTrips.Clear();
        game.deckTrips.AddRange(deckTrips.Select(group => new List<string>(group)));
        Refill(game.tripsOnDisplay, tripsOnDisplay);
        game.trips = trips;
        game.tripsRemainder = tripsRemainder;
        game.deckLocation = deckLocation;
        for (var f = 0; f < foundations.Length; f++)
        {
            var place = game.topPos[f].GetComponent<Selectable>()!;
            (place.value, place.suit) = foundations[f];
        }
    }

    /// <summary>Where every card lies: "pile", "foundation", "shown", "stock" or "aside".</summary>
    public Dictionary<string, string> Whereabouts()
    {
        var where = new Dictionary<string, string>();
        foreach (var card in Cards)
        {
            where[card.Name] = card.Top ? "foundation" : card.InDeckPile ? "shown" : "pile";
        }

        foreach (var name in deckTrips.Skip(deckLocation).SelectMany(g => g))
        {
            where.TryAdd(name, "stock");
        }

        foreach (var name in discardPile)
        {
            where.TryAdd(name, "aside");
        }

        return where;
    }

    /// <summary>Cards face up in the piles.</summary>
    public int FaceUpInPiles => Cards.Count(c => c.FaceUp && !c.Top && !c.InDeckPile);

    private static IEnumerable<GameObject> Places(Solitaire game) => [.. game.bottomPos, .. game.topPos, game.deckButton];

    private static void Collect(Transform node, string parentName, List<CardPlace> cards, Func<GameObject, Vector3>? restingPosition)
    {
        for (var i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i).gameObject;
            if (!child.CompareTag("Card") || !child.exists || child.GetComponent<Selectable>() is not { } s)
            {
                continue;
            }

            var position = restingPosition?.Invoke(child) ?? child.transform.position;
            cards.Add(new CardPlace(child.name, parentName, position, s.faceUp, s.row, s.top, s.inDeckPile));
            Collect(child.transform, child.name, cards, restingPosition);
        }
    }

    private static void AppendList(StringBuilder text, string tag, IEnumerable<string> names)
    {
        text.Append(tag).Append(':');
        foreach (var name in names)
        {
            text.Append(name).Append(' ');
        }
    }

    private static void Refill(List<string> into, List<string> from)
    {
        into.Clear();
        into.AddRange(from);
    }

    private static void Refill(List<string>[] into, List<string>[] from)
    {
        for (var i = 0; i < into.Length; i++)
        {
            Refill(into[i], from[i]);
        }
    }
}
