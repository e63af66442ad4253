using System.Globalization;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Json;
using Tolvo.Protocol;

namespace Project.Scenes;

/// <summary>
/// A table dealt without a server, through the real table manager from a made-up start payload,
/// to look at the table (the desktop's --table flag): the "Game" scene is loaded beside a small
/// scene whose driver plays the table to a <see cref="TableDemoStage"/>.
/// </summary>
public static class TableDemo
{
    public const string Name = "TableDemo";

    /// <summary>The local player's server seat at the demo table, so that seat mapping is on show.</summary>
    public const int OwnSeat = 1;

    /// <summary>Names of every length a lobby lets through, the last at its longest.</summary>
    private static readonly string[] Names = ["Ann", "Bartholomew", "Chen", "WWWWWWWWWWWWWWWWWWWW"];

    /// <summary>Every seat's cards by server seat; a burned card left seat 2's slot 1 empty.</summary>
    private static readonly int[][] Cards =
    [
        [13, 27, 4, 40],
        [1, 9, 52, 45],
        [11, 0, 33, 20],
        [26, 8, 17, 36],
    ];

    public static void Register(SceneSystem scenes, int players, TableDemoStage stage)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentOutOfRangeException.ThrowIfLessThan(players, 2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(players, Managers.TolvoManager.MAX_SEATS);
        scenes.Register(Name, _ =>
        {
            var driver = new GameObject("TableDemoDriver").AddComponent<TableDemoDriver>();
            driver.players = players;
            driver.stage = stage;
        });
    }

    /// <summary>Seconds of game time after which the table has reached <paramref name="stage"/> and stands still.</summary>
    public static double SettleSeconds(TableDemoStage stage) => stage switch
    {
        TableDemoStage.Dealt or TableDemoStage.Ready => 5,
        TableDemoStage.Drawn or TableDemoStage.Looking => 8,
        TableDemoStage.Reveal => 7,
        TableDemoStage.Scores or TableDemoStage.Again => 18,
        TableDemoStage.History => 14,
        _ => 6,
    };

    /// <summary>The start payload the server would send the local player.</summary>
    public static SocketIOEvent StartPayload(int players, int restart)
    {
        var names = string.Join(",", Names.Take(players).Select(n => "\"" + n + "\""));
        var json = string.Create(CultureInfo.InvariantCulture,
            $$"""{"restart":{{restart}},"playerIndex":{{OwnSeat}},"noOfPlayers":{{players}},"turnPointer":{{OwnSeat}},"closedTopCard":22,"openCard":31,"playerCards":[{{string.Join(",", Cards[OwnSeat])}}],"playerNames":[{{names}}]}""");
        return new SocketIOEvent(Events.StartGame, JsonValue.Parse(json));
    }

    /// <summary>A seat's event ("cardsSeenReadyPlay" and the like).</summary>
    public static SocketIOEvent SeatEvent(string name, int seat) =>
        new(name, JsonValue.Parse(string.Create(CultureInfo.InvariantCulture, $$"""{"index":{{seat}}}""")));

    /// <summary>The server's turn clock for <paramref name="seat"/> (−1: everyone in the ready phase) with this many seconds left.</summary>
    public static SocketIOEvent TurnClock(int seat, int seconds) =>
        new(Events.TurnClock, JsonValue.Parse(string.Create(CultureInfo.InvariantCulture, $$"""{"index":{{seat}},"seconds":{{seconds}},"total":45}""")));

    /// <summary>The server's mark of a seat that the computer plays for.</summary>
    public static SocketIOEvent Away(int seat) =>
        new(Events.PlayerAway, JsonValue.Parse(string.Create(CultureInfo.InvariantCulture, $$"""{"index":{{seat}},"away":true}""")));

    /// <summary>Another player's draw from the closed deck, as the server broadcasts it.</summary>
    public static SocketIOEvent Draw(int seat) => new(Events.PlayerMove, JsonValue.Parse(string.Create(CultureInfo.InvariantCulture,
        $$"""{"turnPointer":{{seat}},"changeTurn":false,"move":"0","isTolvo":-1,"nextTurn":{{seat}},"gameEnd":false,"closedTopCard":22,"openCard":31,"allotPower":0,"othersMove":true,"playerCards":[{{string.Join(",", Cards[OwnSeat])}}],"reshuffle":0,"burnCards":[]}""")));

    /// <summary>Another player's move <paramref name="move"/> (with the card numbers it leaves), as the server broadcasts it.</summary>
    public static SocketIOEvent Move(int seat, string move, int nextTurn, bool changeTurn, int closedTopCard, int openCard, string burnCards = "") =>
        new("playerMove", JsonValue.Parse(string.Create(CultureInfo.InvariantCulture,
            $$"""{"turnPointer":{{seat}},"changeTurn":{{(changeTurn ? "true" : "false")}},"move":"{{move}}","isTolvo":-1,"nextTurn":{{nextTurn}},"gameEnd":false,"closedTopCard":{{closedTopCard}},"openCard":{{openCard}},"allotPower":0,"othersMove":true,"playerCards":[{{string.Join(",", Cards[OwnSeat])}}],"reshuffle":0,"burnCards":[{{burnCards}}]}""")));

    /// <summary>The last move of a game: every card, each total and the lowest totals' seats as winners.</summary>
    public static PlayerMove GameEnd(int players)
    {
        var move = new PlayerMove { gameEnd = true, move = "0x" };
        for (var seat = 0; seat < players; seat++)
        {
            // Seat 2 burned wrongly once, so the score table shows its penalty line.
            var penalty = seat == 2 ? 5 : 0;
            move.allPlayersCards.Add(Cards[seat]);
            move.finalTotals.Add(Cards[seat].Sum(CardCodes.Value) + penalty);
            move.finalPenalties.Add(penalty);
        }

        var lowest = move.finalTotals.Min();
        move.winners.AddRange(Enumerable.Range(0, players).Where(seat => move.finalTotals[seat] == lowest));
        return move;
    }
}
