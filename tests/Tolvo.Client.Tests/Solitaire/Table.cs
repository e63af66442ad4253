using System.Numerics;
using Project.Scenes;
using SolitaireGame;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using CardSelectable = SolitaireGame.Selectable;

namespace Tolvo.Client.Tests.SolitairePlay;

/// <summary>A solitaire table on the headless host, with taps aimed at what a player sees.</summary>
internal sealed class Table
{
    private Table(Func<Random>? newRandom, string? prefsPath = null)
    {
        Host = new HeadlessHost(prefsPath);
        SolitaireScene.Register(Host.Game.Scenes, newRandom);
        Host.Boot(SolitaireScene.Name);

        // The solver's searches finish the moment they start, so each test sees their results in order.
        Session.search.runner = BackgroundSearch.Inline;
    }

    /// <summary>A table that numbers its deals (and keeps its options and statistics beside <paramref name="prefsPath"/>).</summary>
    public static Table Numbered(string? prefsPath = null)
    {
        var table = new Table(null, prefsPath);
        table.WaitForDeal();
        table.Host.Step();
        return table;
    }

    /// <summary>Presses a key while holding others (Ctrl, Shift), over two frames.</summary>
    public void Chord(KeyCode key, params KeyCode[] held)
    {
        foreach (var modifier in held)
        {
            Host.Input.HeldKeys.Add(modifier);
        }

        Host.Press(key);
        foreach (var modifier in held)
        {
            Host.Input.HeldKeys.Remove(modifier);
        }

        Settle();
    }

    /// <summary>Whether an object of this name is shown (active in the scene).</summary>
    public bool Shown(string objectName)
    {
        Host.Enter();
        return GameObject.Find(objectName) is not null;
    }

    public SolitaireSession Session => Get<SolitaireSession>("SolitaireSession");

    public HeadlessHost Host { get; }

    public Solitaire Game => Get<Solitaire>("Solitaire");

    public UserInput Input => Get<UserInput>("UserInput");

    /// <summary>Boots the table and waits for the deal to end.</summary>
    public static Table Dealt(Func<Random> newRandom)
    {
        var table = Started(newRandom);
        table.WaitForDeal();
        return table;
    }

    public static Table Dealt(int seed) => Dealt(() => new Random(seed));

    /// <summary>A seeded deal in draw one or draw three.</summary>
    public static Table Dealt(int seed, int drawCount) => Dealt(() => new Random(seed), drawCount);

    /// <summary>A deal from the given generators in draw one or draw three.</summary>
    public static Table Dealt(Func<Random> newRandom, int drawCount)
    {
        var table = new Table(newRandom);
        table.Game.drawCount = drawCount;
        table.Host.Enter();
        table.History.BeginDeal();
        table.Game.PlayCards();
        table.WaitForDeal();
        table.Host.Step();
        return table;
    }

    /// <summary>What the table holds, as a text that changes with any card's place or side.</summary>
    public string Signature()
    {
        Host.Enter();
        return TableSnapshot.SignatureOf(Game);
    }

    public void Undo()
    {
        Host.Enter();
        History.Undo();
        Host.Step();
        Settle();
    }

    public void Redo()
    {
        Host.Enter();
        History.Redo();
        Host.Step();
        Settle();
    }

    /// <summary>Boots the table; the deal is still under way.</summary>
    public static Table Started(Func<Random> newRandom) => new(newRandom);

    public void WaitForDeal() => Assert.True(Host.RunUntil(() => !Game.isDealing, 300), "the deal never ended");

    public GameObject Card(string name)
    {
        Host.Enter();
        var card = GameObject.Find(name);
        Assert.True(card is not null && card.CompareTag("Card"), $"no card {name} on the table");
        return card!;
    }

    public CardSelectable Of(string name) => Card(name).GetComponent<CardSelectable>()!;

    public CardSelectable Foundation(int index) => Game.topPos[index].GetComponent<CardSelectable>()!;

    /// <summary>Taps the top-left corner of a card, which shows in a fanned pile and in the stock group alike.</summary>
    public void Tap(string cardName)
    {
        var bounds = Card(cardName).GetComponent<SpriteRenderer>()!.bounds;
        Host.TapWorld(new Vector3(bounds.xMin + 0.12f, bounds.yMax - 0.12f, 0));
        Settle();
    }

    /// <summary>Presses on a card, carries it over a few frames to a world point and lets go there.</summary>
    public void DragTo(string cardName, Vector3 to, bool release = true)
    {
        var bounds = Card(cardName).GetComponent<SpriteRenderer>()!.bounds;
        var from = new Vector3(bounds.xMin + 0.12f, bounds.yMax - 0.12f, 0);
        Press(from);
        for (var i = 1; i <= 6; i++)
        {
            MovePointer(Vector3.Lerp(from, to, i / 6f));
        }

        if (release)
        {
            Host.Input.PointerButtons[0] = false;
            Host.Step();
            Settle();
        }
    }

    /// <summary>Carries a card onto the last card of another, or onto an empty place, by its name.</summary>
    public void DragOnto(string cardName, string targetName)
    {
        Host.Enter();
        var target = GameObject.Find(targetName)!;
        var camera = Camera.main!;
        var screen = Host.ScreenCenterOf(target);
        var world = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 10));
        DragTo(cardName, new Vector3(world.X, world.Y, 0));
    }

    public void Press(Vector3 world)
    {
        Host.Enter();
        var screen = Camera.main!.WorldToScreenPoint(world);
        Host.Input.PointerPosition = new Vector2(screen.X, screen.Y);
        Host.Input.PointerButtons[0] = true;
        Host.Step();
    }

    public void MovePointer(Vector3 world)
    {
        Host.Enter();
        var screen = Camera.main!.WorldToScreenPoint(world);
        Host.Input.PointerPosition = new Vector2(screen.X, screen.Y);
        Host.Step();
    }

    public CardMotion Motion => Get<CardMotion>("CardMotion");

    public MoveHistory History => Get<MoveHistory>("MoveHistory");

    /// <summary>Lets the cards a move sent on their way arrive.</summary>
    public void Settle() => Assert.True(Host.RunUntil(() => !Motion.IsMoving, 120), "cards never came to rest");

    /// <summary>Two taps on a card well inside the double-touch time, after earlier touches have timed out.</summary>
    public void DoubleTap(string cardName)
    {
        Host.RunFor(0.4);
        Tap(cardName);
        Tap(cardName);
    }

    public void TapStock()
    {
        Host.Tap("Deck");
        Settle();
    }

    public void TapPlace(string placeName)
    {
        Host.Tap(placeName);
        Settle();
    }

    /// <summary>The names shown beside the stock, as card objects in order.</summary>
    public List<string> Shown() => Children(Game.deckButton);

    /// <summary>Every card object in a pile or foundation, from its place up.</summary>
    public List<string> CardsOn(GameObject place)
    {
        Host.Enter();
        var names = new List<string>();
        Collect(place.transform, names);
        return names;
    }

    public int CardObjectCount()
    {
        Host.Enter();
        return GameObject.FindGameObjectsWithTag("Card").Count(c => c.exists);
    }

    public bool Selected(string name) => GameObject.Exists(Input.slot1) && Input.slot1.name == name;

    public bool NothingSelected => Input.slot1 == Input.gameObject;

    public string[] Errors() => [.. Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    /// <summary>
    /// Checks that every one of the 52 cards is in exactly one place (a pile, a foundation, the
    /// shown group, the stock still to turn, or the put-aside pile) and that the lists agree with
    /// the objects on the table.
    /// </summary>
    public void AssertConsistent()
    {
        var game = Game;
        var places = new List<(string Where, List<string> Names)>();
        for (var i = 0; i < 7; i++)
        {
            var pile = CardsOn(game.bottomPos[i]);
            places.Add(("pile " + i, pile));
            Assert.True(game.bottoms[i].All(pile.Contains), $"pile {i} lists {string.Join(",", game.bottoms[i])} but holds {string.Join(",", pile)}");
        }

        for (var f = 0; f < 4; f++)
        {
            var foundation = CardsOn(game.topPos[f]);
            places.Add(("foundation " + f, foundation));
            var place = Foundation(f);
            Assert.Equal(foundation.Count, place.value);
            if (foundation.Count > 0)
            {
                Assert.Equal(foundation[^1], place.suit + Solitaire.values[place.value - 1]);
            }
        }

        var shown = Shown();
        Assert.Equal(shown, game.tripsOnDisplay);
        var toTurn = game.deckTrips.Skip(game.deckLocation).SelectMany(g => g).ToList();
        places.Add(("shown", shown));
        places.Add(("stock", toTurn));
        places.Add(("put aside", game.discardPile));
        Assert.Equal(toTurn.Concat(shown).Order(), game.deck.Order());

        var all = places.SelectMany(p => p.Names.Select(n => (n, p.Where))).ToList();
        foreach (var card in Solitaire.GenerateDeck())
        {
            var where = all.Where(a => a.n == card).Select(a => a.Where).ToList();
            Assert.True(where.Count == 1, $"{card} is in {where.Count} places: {string.Join(", ", where)}");
        }

        Assert.Equal(52, all.Count);
        Assert.Equal(52 - toTurn.Count - game.discardPile.Count, CardObjectCount());
    }

    private List<string> Children(GameObject parent)
    {
        Host.Enter();
        var names = new List<string>();
        for (var i = 0; i < parent.transform.childCount; i++)
        {
            var child = parent.transform.GetChild(i).gameObject;
            if (child.CompareTag("Card") && child.exists)
            {
                names.Add(child.name);
            }
        }

        return names;
    }

    private static void Collect(Transform node, List<string> names)
    {
        for (var i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i).gameObject;
            if (child.CompareTag("Card") && child.exists)
            {
                names.Add(child.name);
                Collect(child.transform, names);
            }
        }
    }

    public T Get<T>(string objectName)
        where T : Component
    {
        Host.Enter();
        return GameObject.Find(objectName)!.GetComponent<T>()!;
    }
}
