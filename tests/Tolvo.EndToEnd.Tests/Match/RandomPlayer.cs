using Project.Managers;
using Project.Utility;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Engine;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>
/// A player whose every step is a seeded random choice among what the table allows by taps: draw
/// or take, exchange, throw or put back, burn own cards (matching or not), use or refuse each
/// power, and call. Taps come after a random pause of a few frames, as a person's would.
/// </summary>
internal sealed class RandomPlayer
{
    private const int MaxPause = 12;
    private const int RecentSteps = 10;

    private readonly Queue<string> plan = new();
    private readonly Queue<string> recent = new();
    private readonly Random random;
    private readonly string name;
    private TestClient client;
    private int pause;

    public RandomPlayer(TestClient client, Random random, string name)
    {
        this.client = client;
        this.random = random;
        this.name = name;
        Events.Watch(client);
    }

    public string Name => name;

    /// <summary>The player's program; a new one after a restart.</summary>
    public TestClient Client
    {
        get => client;
        set
        {
            client = value;
            Events.Watch(value);
        }
    }

    /// <summary>What the player's programs received, for a failure message.</summary>
    public EventTrace Events { get; } = new();

    public int TurnsTaken { get; private set; }

    /// <summary>The player has left the table for good.</summary>
    public bool Left { get; set; }

    /// <summary>Makes at most one tap, when the pause since the last one is over.</summary>
    public void Act()
    {
        if (Left || pause-- > 0)
        {
            return;
        }

        pause = random.Next(MaxPause);
        var table = Client.Manager();
        if (table is null || table.IsDealing)
        {
            return;
        }

        if (Client.Usable("ReadyToPlay"))
        {
            Tap("ReadyToPlay");
            return;
        }

        Client.Host.Enter();
        if (TolvoManager.whoseTurn != table.gameStartData.playerIndex || !CardManager.playerTurnLocal || Client.Find("GameOver") is not null)
        {
            plan.Clear();
            return;
        }

        if (plan.Count > 0)
        {
            var next = plan.Dequeue();
            if (Client.Find(next) is null)
            {
                plan.Clear();
                return;
            }

            Tap(next);
            return;
        }

        Choose(table);
    }

    /// <summary>Where this player's table stands and the last steps it took, for a failure message.</summary>
    public string Describe() => $"{name}{(Left ? " (left)" : "")}: {Client.Describe()}, turns {TurnsTaken}, last taps [{string.Join(" ", recent)}]";

    private void Choose(TolvoManager table)
    {
        var code = CardManager.moveCode;
        var power = TolvoManager.hasPower;
        var own = OwnCards(table);
        if (code.Length == 0)
        {
            OpenTurn(table, own);
        }
        else if (code == "0")
        {
            HoldingDrawn(table, own);
        }
        else if (code == "1")
        {
            Tap(own.Count > 0 && random.Next(4) > 0 ? Pick(own).Name : TolvoManager.OPEN_DECK);
        }
        else if (code == CardManager.BURN_SELECTION)
        {
            Tap("BurnButton");
        }
        else if (code.StartsWith("0x", StringComparison.Ordinal) && Client.Find("PowerUI") is not null)
        {
            UsePower(table, power, own);
        }
    }

    private void OpenTurn(TolvoManager table, List<(string Name, int Card)> own)
    {
        var roll = random.Next(10);
        if (roll == 0 && TurnsTaken >= 2 && Client.Usable("TolvoButton"))
        {
            TurnsTaken++;
            Tap("TolvoButton");
            if (Client.Usable("CallYes"))
            {
                Tap("CallYes");
            }
        }
        else if (roll == 1 && own.Count > 0)
        {
            TurnsTaken++;
            Burn(own, table.gameStartData.openCard, "BurnButton");
        }
        else if (roll <= 3 && Client.Find(TolvoManager.OPEN_DECK) is not null)
        {
            TurnsTaken++;
            Tap(TolvoManager.OPEN_DECK);
        }
        else if (Client.Find(TolvoManager.CLOSED_DECK_CARD) is not null)
        {
            TurnsTaken++;
            Tap(TolvoManager.CLOSED_DECK_CARD);
        }
    }

    private void HoldingDrawn(TolvoManager table, List<(string Name, int Card)> own)
    {
        var roll = random.Next(8);
        if (Client.Find("ThrowBurnButton") is null)
        {
            // The drawn card is still turning over.
            return;
        }

        if (!Client.Usable("Throw"))
        {
            // An own card is already chosen beside the drawn one (a plan cut short).
            Tap(roll == 0 ? "Burn" : "Exchange");
        }
        else if (roll == 0 && own.Count > 0)
        {
            Burn(own, table.gameStartData.closedTopCard, "Burn");
        }
        else if (roll <= 2 && own.Count > 0)
        {
            Tap(Pick(own).Name);
            plan.Enqueue("Exchange");
        }
        else
        {
            Tap("Throw");
        }
    }

    /// <summary>Selects one or two own cards and queues the burn: half the time the cards that match, else any.</summary>
    private void Burn(List<(string Name, int Card)> own, int against, string button)
    {
        var matching = own.Where(c => CardCodes.Value(c.Card) == CardCodes.Value(against)).ToList();
        var chosen = matching.Count > 0 && random.Next(2) == 0
            ? matching
            : [.. own.OrderBy(_ => random.Next()).Take(random.Next(1, 3))];
        Tap(chosen[0].Name);
        foreach (var card in chosen.Skip(1))
        {
            plan.Enqueue(card.Name);
        }

        plan.Enqueue(button);
    }

    private void UsePower(TolvoManager table, int power, List<(string Name, int Card)> own)
    {
        var others = OthersCards(table);
        var refuse = random.Next(5) == 0 || (power is >= 9 and <= 13 && others.Count == 0) || (power is 7 or 8 or 11 or 12 or 14 && own.Count == 0);
        if (refuse)
        {
            Tap("DenyPower");
            return;
        }

        switch (power)
        {
            case 7 or 8 or 14:
                Tap(Pick(own).Name);
                break;
            case 9 or 10 or 13:
                Tap(Pick(others));
                break;
            case 11 or 12 when random.Next(2) == 0:
                Tap(Pick(own).Name);
                plan.Enqueue(Pick(others));
                break;
            case 11 or 12:
                Tap(Pick(others));
                plan.Enqueue(Pick(own).Name);
                break;
        }
    }

    private static List<(string Name, int Card)> OwnCards(TolvoManager table)
    {
        var cards = new List<(string, int)>();
        var zone = table.playerZones[0];
        for (var slot = 0; slot < 4; slot++)
        {
            if (zone.GetChild(slot).childCount > 0)
            {
                cards.Add((zone.GetChild(slot).GetChild(0).gameObject.name, table.gameStartData.playerCards[slot]));
            }
        }

        return cards;
    }

    /// <summary>Cards of the other players that a power may choose: never the caller's.</summary>
    private static List<string> OthersCards(TolvoManager table)
    {
        var caller = TolvoManager.tolvoIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return [.. table.playerZones.Skip(1)
            .Where(zone => zone.gameObject.name != caller)
            .SelectMany(zone => Enumerable.Range(0, 4).Select(zone.GetChild).Where(place => place.childCount > 0).Select(place => place.GetChild(0).gameObject.name))];
    }

    private T Pick<T>(List<T> items) => items[random.Next(items.Count)];

    private void Tap(string target)
    {
        Client.Host.Enter();
        recent.Enqueue($"{target}@{Time.frameCount}");
        while (recent.Count > RecentSteps)
        {
            recent.Dequeue();
        }

        if (Client.Find(target) is not null)
        {
            Client.Tap(target);
        }
    }
}
