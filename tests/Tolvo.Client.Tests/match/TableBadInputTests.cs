/*
 * Hands broken server payloads to the table's handlers and checks that the game survives them.
 * Handle picks the handler for an event name and calls it directly, so an exception it throws
 * reaches the test. The clock then runs on, so that any sequence the handler started can show its
 * effect, and the new log entries are examined. AssertPlayable closes each test with a valid move
 * and a draw; it expects the turn to be at seat 1, which is why the tests deal with turnPointer 1.
 */
using Project.Managers;
using Project.Networking;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// Payloads the server should never send, handed to the table's own handlers: each is dropped
/// with a log line (or aborts its handler, which the connection logs), no sequence stops on an
/// exception, and the game goes on.
/// </summary>
public class TableBadInputTests
{
    /// <summary>
    /// Gives a well-formed move of another seat that passes the turn, which the cases below then
    /// break.
    /// </summary>
    private static string Others(string move, int seat, int nextTurn) => SelectionTable.OthersMove(move, seat, nextTurn);

    /// <summary>
    /// OthersMove always sets changeTurn to true; this turns it back for moves after which the same
    /// seat goes on.
    /// </summary>
    private static string KeepTurn(string json) => json.Replace("\"changeTurn\":true", "\"changeTurn\":false", StringComparison.Ordinal);

    /// <summary>
    /// Each row holds a label, an event name and its JSON. Many rows take a valid payload and
    /// remove or replace one piece of exact text. Replace returns its input unchanged when the text
    /// is not found, so these rows depend on the property order, spacing and default values of the
    /// payload builders: "openCard":20 matches only because OwnAnswer writes ClosedTop there. Seats
    /// in a table of three run from 0 to 2, so a turnPointer of 3 is the first value outside.
    /// </summary>
    public static TheoryData<string, string, string> BadPayloads() => new()
    {
        { "a move without its code", "playerMove", Others("0", 1, 1).Replace("\"move\":\"0\",", "", StringComparison.Ordinal) },
        { "a move of a seat the table does not have", "playerMove", Others("0", 7, 1) },
        { "a move of a negative seat", "playerMove", Others("0", -1, 1) },
        { "a turn passed to a seat the table does not have", "playerMove", Others("0x0", 1, 9) },
        { "an empty move code", "playerMove", KeepTurn(Others("", 1, 1)) },
        { "an exchange showing card 53", "playerMove", KeepTurn(Others("00", 1, 1)).Replace("\"openCard\":20", "\"openCard\":53", StringComparison.Ordinal) },
        { "a burn of card 0", "playerMove", KeepTurn(Others("xx1", 1, 1)) },
        { "a ready signal of a seat the table does not have", "cardsSeenReadyPlay", """{"index":5}""" },
        { "a bad connection of a negative seat", "playerDisconnected", """{"index":-1}""" },
        { "a rejoin without its seat", "playerRejoin", "{}" },
        { "a restart for a seat outside its table", "startGame", TableFixture.StartPayload(playerIndex: 5, noOfPlayers: 2, restart: 1) },
        { "a restart for nine players", "startGame", TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 9, restart: 1) },
        { "a restart whose first turn is nobody's", "startGame", TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3, turnPointer: 3, restart: 1) },
        { "a restart without cards", "startGame", TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3, restart: 1).Replace("\"playerCards\":[1,2,3,4],", "", StringComparison.Ordinal) },
        { "a departure of a seat the table does not have", "playerLeft", RestorePayloads.Left(index: 8, newIndex: 0) },
        { "a departure without its turn record", "playerLeft", RestorePayloads.Left(index: 2, newIndex: 0, turnPointer: 1).Replace("\"turnRecorder\":\"-1\",", "", StringComparison.Ordinal) },
        { "a departure without the leaver's seat", "playerLeft", RestorePayloads.Left(index: 2, newIndex: 0, turnPointer: 1).Replace("\"index\":2,", "", StringComparison.Ordinal) },
        { "a restore for a seat outside its table", "rag", RestorePayloads.Restore(subState: 1, playerIndex: 6, noOfPlayers: 3) },
        { "a card value nobody asked for", "cardInfo", """{"cardValue":53}""" },
        { "a restore after a call without the caller", "rag", RestorePayloads.Restore(subState: 4, playerIndex: 0, noOfPlayers: 3, turnPointer: 1).Replace("\"isTolvo\":-1,", "", StringComparison.Ordinal) },
        { "a restore without its seats' cards", "rag", RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: 1).Replace("\"allPlayersCards\"", "\"cards\"", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void A_bad_payload_is_dropped_with_a_log_line_and_the_game_goes_on(string what, string eventName, string json)
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3, turnPointer: 1));
        // Counted after the deal, so that entries written while setting up are not taken for the
        // answer to the payload.
        var before = table.Host.Log.Entries.Count;

        // Record.Exception returns the exception instead of letting it end the test, or null if
        // none was thrown.
        var thrown = Record.Exception(() => Handle(table, eventName, json));
        table.Host.RunFor(8);
        table.Host.Enter();

        var written = table.Host.Log.Entries.Skip(before).ToList();
        // Either a PayloadException or an entry of at least Warning level counts as notice. With
        // neither the case fails, even if an exception of another type was caught.
        Assert.True(thrown is PayloadException || written.Any(e => e.Level >= LogLevel.Warning), $"{what}: nothing said it was dropped.");
        // What the handler itself throws is held in thrown, so this looks for exceptions logged
        // while the clock ran on.
        Assert.DoesNotContain(written, e => e.Text.Contains("Exception", StringComparison.Ordinal));
        AssertPlayable(table, what);
    }

    [Fact]
    public void A_move_of_a_seat_that_has_left_is_dropped()
    {
        var table = new TableFixture();
        // Seat 3 exists at the deal and is gone once the departure leaves three players, so the
        // same seat number turns from valid to invalid during the game.
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 4, turnPointer: 1));
        table.Table.OnPlayerLeft(TableFixture.Event("playerLeft", RestorePayloads.Left(index: 3, newIndex: 0, turnPointer: 1)));
        table.Host.RunFor(1);
        table.Host.Enter();
        Assert.Equal(3, table.Table.gameStartData.noOfPlayers);

        // The move names seat 0 as next, so a turn still at seat 1 afterwards shows that it was
        // not applied.
        table.Table.OnPlayerMove(TableFixture.Event("playerMove", Others("0", 3, 0)));
        table.Host.RunFor(3);
        table.Host.Enter();

        Assert.Null(table.Table.glassesBlinking);
        Assert.Equal(1, TolvoManager.whoseTurn);
        Assert.True(table.Host.Log.Contains("dropped"));
        AssertPlayable(table, "a move of a seat that has left");
    }

    private static void Handle(TableFixture table, string eventName, string json)
    {
        table.Host.Enter();
        var received = TableFixture.Event(eventName, json);
        var manager = table.Table;
        // An event name used in BadPayloads needs an entry here. An unknown one throws
        // ArgumentOutOfRangeException, which the theory does not accept as a dropped payload.
        Action<SocketIOEvent> handler = eventName switch
        {
            "playerMove" => manager.OnPlayerMove,
            "cardsSeenReadyPlay" => manager.PlayerCardsSeenReadyPlay,
            "playerDisconnected" => manager.OnPlayerInternetIssue,
            "playerRejoin" => manager.OnPlayerRejoin,
            "startGame" => manager.OnGameStarted,
            "playerLeft" => manager.OnPlayerLeft,
            "rag" => manager.OnReassignedGame,
            "cardInfo" => table.Selection.OnCardInfo,
            _ => throw new ArgumentOutOfRangeException(nameof(eventName), eventName, null),
        };
        handler(received);
    }

    /// <summary>Seat 1 refuses a power and passes the turn on; the local player can then draw.</summary>
    private static void AssertPlayable(TableFixture table, string what)
    {
        table.Host.Enter();
        // Earlier sends are cleared so that only the draw below is counted.
        table.Link.Sent.Clear();
        table.Table.OnPlayerMove(TableFixture.Event("playerMove", Others("0x0", 1, 0)));
        table.Host.RunFor(1);
        Assert.True(CardManager.playerTurnLocal && TolvoManager.whoseTurn == 0, $"{what}: the turn did not come to the local player.");

        // Drawing needs the local turn, so the tap comes only after the move of seat 1 has handed
        // it over.
        table.Host.Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Host.RunFor(2);
        table.Host.Enter();
        var sent = table.Link.Sent.Where(s => s.Event == "playerMove").Select(s => Tolvo.Engine.Json.JsonValue.Parse(s.Json!)["move"].StringValue).ToList();
        // The list must be exactly one "0": a missing draw fails, and so does a second move.
        Assert.True(sent.SequenceEqual(["0"]), $"{what}: the local player's draw was not sent ({string.Join(",", sent)}).");
    }
}
