using System.Globalization;
using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Hosting;

namespace Tolvo.Client.Tests.match;

/// <summary>A move broadcast as the server sends it; <see cref="Json"/> is the payload of "playerMove".</summary>
internal sealed record MovePayload(string Move, int TurnPointer)
{
    public bool OthersMove { get; init; } = true;

    public bool ChangeTurn { get; init; }

    public int NextTurn { get; init; }

    public bool GameEnd { get; init; }

    public int ClosedTopCard { get; init; } = 30;

    public int OpenCard { get; init; } = 6;

    public int AllotPower { get; init; }

    public int[] PlayerCards { get; init; } = [1, 2, 3, 4];

    public int[] BurnCards { get; init; } = [];

    public int Reshuffle { get; init; }

    /// <summary>Winners, every seat's final cards and totals; read only with <see cref="GameEnd"/>.</summary>
    public int[] Winners { get; init; } = [];

    public string Json
    {
        get
        {
            var end = GameEnd
                ? $$""","winners":{{List(Winners)}},"allPlayersCards":[[1,2,3,4],[5,6,7,8]],"finalTotals":[10,26],"finalPenalty":[0,0]"""
                : "";
            return $$"""{"turnPointer":{{TurnPointer}},"changeTurn":{{Bool(ChangeTurn)}},"move":"{{Move}}","isTolvo":-1,"nextTurn":{{NextTurn}},"gameEnd":{{Bool(GameEnd)}},"closedTopCard":{{ClosedTopCard}},"openCard":{{OpenCard}},"allotPower":{{AllotPower}},"othersMove":{{Bool(OthersMove)}},"playerCards":{{List(PlayerCards)}},"reshuffle":{{Reshuffle}},"burnCards":{{List(BurnCards)}}{{end}}}""";
        }
    }

    private static string Bool(bool value) => value ? "true" : "false";

    private static string List(int[] values) => "[" + string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture))) + "]";
}

/// <summary>A dealt table that move broadcasts are handed to, with ways to read cards, faces and timing.</summary>
internal sealed class ReplayTable
{
    /// <summary>Own cards by slot in every dealt table.</summary>
    public static readonly int[] OwnCards = [1, 2, 3, 4];

    /// <summary>The open card of the deal.</summary>
    public const int DEAL_OPEN_CARD = 5;

    /// <summary>The closed deck's top card of the deal.</summary>
    public const int DEAL_CLOSED_TOP = 20;

    public ReplayTable(int playerIndex = 0, int noOfPlayers = 2)
    {
        Fixture = new TableFixture();
        Fixture.Deal(TableFixture.StartPayload(playerIndex, noOfPlayers, playerCards: OwnCards, closedTopCard: DEAL_CLOSED_TOP, openCard: DEAL_OPEN_CARD));
    }

    public TableFixture Fixture { get; }

    public HeadlessHost Host => Fixture.Host;

    public TolvoManager Table => Fixture.Table;

    public void Receive(MovePayload move)
    {
        Host.Enter();
        Table.OnPlayerMove(TableFixture.Event("playerMove", move.Json));
    }

    public GameObject Card(string name) => Fixture.Find(name);

    public bool Has(string name)
    {
        Host.Enter();
        return GameObject.Find(name) is not null;
    }

    public Sprite Face(int cardNumber) => Table.cardFaces[cardNumber - 1];

    public Sprite Back => Table.cardBack!;

    public static Sprite? SpriteOf(GameObject card) => card.GetComponent<SpriteRenderer>()!.sprite;

    public static Color TintOf(GameObject card) => card.GetComponent<SpriteRenderer>()!.color;

    /// <summary>The slot transform of local seat <paramref name="localSeat"/>.</summary>
    public Transform Slot(int localSeat, int slot) => Table.playerZones[localSeat].GetChild(slot);

    public static float Distance(GameObject card, Transform place) =>
        Vector2.Distance(new Vector2(card.transform.position.X, card.transform.position.Y), new Vector2(place.position.X, place.position.Y));

    /// <summary>Seconds of game time until <paramref name="condition"/> holds, stepping whole frames; fails after a minute.</summary>
    public double SecondsUntil(Func<bool> condition)
    {
        var start = Host.Game.Clock.Ticks;
        Assert.True(Host.RunUntil(condition, 60 * 60), "The condition did not hold within a minute of game time.");
        return (Host.Game.Clock.Ticks - start) / (double)Clock.TicksPerSecond;
    }

    /// <summary>Every player card: seat, slot, name and tag.</summary>
    public string[] PlayerCards() =>
        [.. Enumerable.Range(0, Table.playerZones.Count).SelectMany(seat => Enumerable.Range(0, 4).SelectMany(slot =>
        {
            var place = Slot(seat, slot);
            return Enumerable.Range(0, place.childCount).Select(i => $"{seat}/{slot}:{place.GetChild(i).name}:{place.GetChild(i).tag}");
        }))];

    /// <summary>Runs long enough for any replay to end.</summary>
    public void Settle() => Host.RunFor(12);
}
