using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// A dealt table at the start of the local player's turn, with the taps and readings that the
/// card selection's tests share.
/// </summary>
internal sealed class SelectionTable
{
    /// <summary>Own cards by slot in every table made here.</summary>
    public static readonly int[] OwnCards = [7, 22, 11, 45];

    public const int ClosedTop = 20;
    public const int OpenTop = 5;

    private SelectionTable(TableFixture table) => Fixture = table;

    public TableFixture Fixture { get; }

    public HeadlessHost Host => Fixture.Host;

    public CardManager Selection => Fixture.Selection;

    public TolvoManager Table => Fixture.Table;

    /// <summary>Deals a table and starts play on the local player's turn, as "startPlay" does.</summary>
    public static SelectionTable OwnTurn(int playerIndex = 0, int players = 2, int closedTopCard = ClosedTop)
    {
        var fixture = new TableFixture();
        fixture.Deal(TableFixture.StartPayload(playerIndex, players, turnPointer: playerIndex, playerCards: OwnCards, closedTopCard: closedTopCard, openCard: OpenTop));
        var table = new SelectionTable(fixture);
        fixture.Table.OnStartPlay(TableFixture.Event("startPlay", "{}"));
        table.Settle(1);
        Assert.True(CardManager.playerTurnLocal && TolvoManager.whoseTurn == playerIndex, "Play did not start on the local player's turn.");
        Assert.True(table.Shown("TolvoButton"));
        fixture.Link.Sent.Clear();
        return table;
    }

    /// <summary>Deals a table, draws and throws, and the server's answer grants <paramref name="power"/>.</summary>
    public static SelectionTable AfterThrow(int power, int playerIndex = 0, int players = 2)
    {
        var table = OwnTurn(playerIndex, players);
        table.DrawCard();
        table.Host.Tap("Throw");
        table.Settle();
        Assert.True(CardManager.playerTurnLocal, "The throw did not hand the turn back for a power.");
        table.Host.Enter();
        table.Table.OnPlayerMove(TableFixture.Event("playerMove", OwnAnswer("0x", playerIndex, power)));
        table.Settle(1);
        Assert.Equal(power, TolvoManager.hasPower);
        Assert.True(table.Shown("PowerUI"));
        table.Fixture.Link.Sent.Clear();
        return table;
    }

    /// <summary>The server's answer to the local player's own move that keeps the turn with them.</summary>
    public static string OwnAnswer(string move, int seat, int allotPower = 0) =>
        $$"""{"turnPointer":{{seat}},"changeTurn":false,"move":"{{move}}","isTolvo":-1,"nextTurn":{{seat}},"gameEnd":false,"closedTopCard":33,"openCard":{{ClosedTop}},"playerCards":[{{string.Join(",", OwnCards)}}],"allotPower":{{allotPower}},"othersMove":false,"reshuffle":0,"burnCards":[]}""";

    /// <summary>The server's answer to the local player's own move that passes the turn to <paramref name="nextTurn"/>.</summary>
    public static string OwnFinalAnswer(string move, int seat, int nextTurn) =>
        OwnAnswer(move, seat).Replace("\"changeTurn\":false", "\"changeTurn\":true", StringComparison.Ordinal).Replace($"\"nextTurn\":{seat}", $"\"nextTurn\":{nextTurn}", StringComparison.Ordinal);

    /// <summary>Another player's move as the server broadcasts it, passing the turn to <paramref name="nextTurn"/>.</summary>
    public static string OthersMove(string move, int seat, int nextTurn) =>
        OwnFinalAnswer(move, seat, nextTurn).Replace("\"othersMove\":false", "\"othersMove\":true", StringComparison.Ordinal);

    /// <summary>Taps the closed deck and waits until the drawn card is held.</summary>
    public void DrawCard()
    {
        Host.Tap(TolvoManager.CLOSED_DECK_CARD);
        Settle();
        Assert.True(Shown("ThrowBurnButton"), "The drawn card's choice did not open.");
    }

    /// <summary>Taps a card (or anything else) by its name and lets any animation it starts end.</summary>
    public void Tap(string name)
    {
        Host.Tap(name);
        Settle();
    }

    /// <summary>Runs the clock on until every glide, flip and shown face of a step has ended.</summary>
    public void Settle(float seconds = 6) => Host.RunFor(seconds);

    /// <summary>The moves sent, oldest first.</summary>
    public List<(string Move, int[] Cards, int TurnPointer)> Moves()
    {
        Host.Enter();
        return [.. Fixture.Link.Sent.Where(s => s.Event == "playerMove").Select(s =>
        {
            var json = Tolvo.Engine.Json.JsonValue.Parse(s.Json!);
            return (json["move"].StringValue!, json["cardValue"].Items.Select(v => (int)v.Number).ToArray(), (int)json["turnPointer"].Number);
        })];
    }

    public string[] MoveCodes() => [.. Moves().Select(m => m.Move)];

    /// <summary>The moves sent, each as code, card values and turn: "0x3x11x2 [-1,11] @0".</summary>
    public string[] Sent() => [.. Moves().Select(m => Describe(m.Move, m.Cards, m.TurnPointer))];

    public static string Describe(string move, int[] cards, int turnPointer = 0) => $"{move} [{string.Join(",", cards)}] @{turnPointer}";

    public int Sends(string eventName) => Fixture.Link.Sent.Count(s => s.Event == eventName);

    public GameObject Card(string name) => Fixture.Find(name);

    public bool Tinted(string name) => Card(name).GetComponent<SpriteRenderer>()!.color == CardManager.HighlightTint;

    public bool Shown(string name)
    {
        Host.Enter();
        return GameObject.Find(name) is { activeInHierarchy: true };
    }

    public bool Interactable(string choice) =>
        Selection.throwBurnButton!.transform.Find(choice)!.GetComponent<Button>()!.interactable;

    public string RefuseLabel => Table.powerUI!.transform.Find("DenyPower")!.GetChild(0).GetComponent<Text>()!.text;

    /// <summary>The server's answer to a look: the value of the card asked about.</summary>
    public void CardValueArrives(int value)
    {
        Host.Enter();
        Selection.OnCardInfo(TableFixture.Event("cardInfo", $$"""{"cardValue":{{value}}}"""));
    }

    /// <summary>
    /// After a look at card <paramref name="card"/> that came to nothing, the power is offered again:
    /// asking once more sends a second request, and its answer sends <paramref name="look"/>.
    /// </summary>
    public void AskAgainAndSee(string card, string look)
    {
        Assert.True(Shown("PowerUI"));
        Tap(card);
        Assert.Equal(2, Sends("needCardInfo"));
        CardValueArrives(30);
        Settle();
        Assert.Equal(new[] { look }, MoveCodes());
    }

    public Sprite? SpriteOf(string name) => Card(name).GetComponent<SpriteRenderer>()!.sprite;

    public Sprite Face(int number) => Table.cardFaces[number - 1];
}
