/*
 * Feeds playerMove, playerLeft and rag events to TolvoManager in the order a server would send
 * them, then runs the host for some seconds so that the queued replays can play out. The order and
 * spacing of the events are what is tested: each move speaks of the seat numbers that held when it
 * was sent, so a departure in between changes which player a number means. Host.Enter is called
 * after a run, before the test reads static state such as whoseTurn or feeds further events.
 */
using Project.Managers;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// A departure waits for the replays queued before it; moves that the server sent after it speak
/// of the renumbered seats and wait for the renumbering in turn.
/// </summary>
public class DepartureReplayOrderTests
{
    /// <summary>
    /// Rewrites a move so that its player stays on turn, as after a draw that is followed by a
    /// second move. The match is on the exact text, so a payload that spells the field differently
    /// comes back unchanged and without an error.
    /// </summary>
    private static string KeepTurn(string json) => json.Replace("\"changeTurn\":true", "\"changeTurn\":false", StringComparison.Ordinal);

    [Fact]
    public void Moves_sent_after_a_departure_are_replayed_on_the_renumbered_table()
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 4, turnPointer: 2));
        var manager = table.Table;
        // Card names are made of server seat, slot and local seat. Once seat 1 has left, "202"
        // must become "101", and "303" would become "202" if the exchange did not replace it.
        var stays = table.Find("202");
        var leaves = table.Find("303");

        // Seat 2's look is still on show when seat 1 leaves; seat 3, now seat 2, then draws and exchanges.
        manager.OnPlayerMove(TableFixture.Event("playerMove", SelectionTable.OthersMove("0x2x01", 2, 3)));
        manager.OnPlayerLeft(TableFixture.Event("playerLeft", RestorePayloads.Left(index: 1, newIndex: 0, turnPointer: 2)));
        table.Host.RunFor(0.5);
        table.Host.Enter();
        // Sent after the departure, so seat 2 here is the player who sat at 3. Replayed before the
        // renumbering, the draw and the exchange would go to the wrong player.
        manager.OnPlayerMove(TableFixture.Event("playerMove", KeepTurn(SelectionTable.OthersMove("0", 2, 2))));
        manager.OnPlayerMove(TableFixture.Event("playerMove", SelectionTable.OthersMove("00", 2, 0)));
        table.Host.RunFor(15);
        table.Host.Enter();

        Assert.Equal(["0", "1", "2"], manager.playerZones.Select(z => z.gameObject.name));
        Assert.Equal(0, TolvoManager.whoseTurn);
        Assert.True(CardManager.playerTurnLocal);
        Assert.Same(stays, table.Table.SlotCard(1, 0)!.gameObject);
        Assert.Equal("101", stays.name);
        Assert.False(leaves.exists, "The exchanged card of the player who moved down is still in their slot.");
        // The name "202" now belongs to the card that the exchange put into slot 0 of the player
        // who moved down.
        Assert.Equal("202", table.Table.SlotCard(2, 0)!.gameObject.name);
    }

    [Fact]
    public void A_move_sent_after_a_departure_waits_while_the_leavers_drawn_card_is_thrown()
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 4, turnPointer: 1));
        var manager = table.Table;

        // Seat 1 leaves holding its drawn card, which the server throws; seat 2, now seat 1, takes the open card at once.
        manager.OnPlayerMove(TableFixture.Event("playerMove", KeepTurn(SelectionTable.OthersMove("0", 1, 1))));
        manager.OnPlayerLeft(TableFixture.Event("playerLeft", RestorePayloads.Left(index: 1, newIndex: 0, turnPointer: 1, turnRecorder: "0", wlpt: true, closedTopCard: 28, openCard: 50)));
        // Seat 1 here is the former seat 2. The move has to wait for the throw caused by wlpt,
        // since both change the open deck.
        manager.OnPlayerMove(TableFixture.Event("playerMove", KeepTurn(SelectionTable.OthersMove("1", 1, 1))));
        manager.OnPlayerMove(TableFixture.Event("playerMove", SelectionTable.OthersMove("12", 1, 2)));
        table.Host.RunFor(15);
        table.Host.Enter();

        // Filtering by name as well as by tag counts only objects that act as the open deck. A
        // throw and a take that overlapped could leave two of them, or leave openDeck pointing at
        // the wrong one.
        var open = Tolvo.Engine.GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK).Where(card => card.name == TolvoManager.OPEN_DECK);
        Assert.Same(manager.openDeck, Assert.Single(open));
        Assert.Equal(2, TolvoManager.whoseTurn);
    }

    [Fact]
    public void A_departure_after_the_games_end_gives_no_turn_while_the_end_is_still_shown()
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 1, noOfPlayers: 3, turnPointer: 0));
        var manager = table.Table;

        // The local player's wrong burn ends the game; the caller leaves during its round trip.
        manager.OnPlayerMove(TableFixture.Event("playerMove", new MovePayload("xx13x", 1) { OthersMove = false, ChangeTurn = true, NextTurn = 1, GameEnd = true }.Json));
        // The payload's turnPointer of 1 is the local player's own seat, so applying it as in a
        // running game would hand out a turn after the end.
        manager.OnPlayerLeft(TableFixture.Event("playerLeft", RestorePayloads.Left(index: 2, newIndex: 1, turnPointer: 1, subState: 3, removeTolvo: 1)));
        table.Host.RunFor(8);
        table.Host.Enter();
        // This first check falls before the score table is asserted, and the second one, ten
        // seconds on, covers the time when gameOver is showing.
        Assert.False(CardManager.playerTurnLocal, "The table offers a turn in a game that is over.");

        table.Host.RunFor(10);
        table.Host.Enter();
        Assert.True(manager.gameOver!.activeSelf);
        Assert.False(CardManager.playerTurnLocal);
        Assert.False(manager.tolvoButton!.activeSelf);
    }

    [Fact]
    public void An_own_move_sent_after_a_departure_holds_up_none_of_the_moves_the_departure_waits_for()
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 4, turnPointer: 3));
        var manager = table.Table;

        // Seat 3's look is on show and its refusal queued when seat 1 leaves; the local player's draw comes back after.
        manager.OnPlayerMove(TableFixture.Event("playerMove", KeepTurn(SelectionTable.OthersMove("0x1x2", 3, 3))));
        manager.OnPlayerMove(TableFixture.Event("playerMove", SelectionTable.OthersMove("0x0", 3, 0)));
        manager.OnPlayerLeft(TableFixture.Event("playerLeft", RestorePayloads.Left(index: 1, newIndex: 0, turnPointer: 0)));
        // The answer to the local player's own draw arrives while the departure still waits for
        // seat 3's two moves. If it were held behind the departure and also blocked those moves,
        // neither could go on and moveQueue would never empty.
        manager.OnPlayerMove(TableFixture.Event("playerMove", SelectionTable.OwnAnswer("0", 0)));
        table.Host.RunFor(15);
        table.Host.Enter();

        Assert.Equal(["0", "1", "2"], manager.playerZones.Select(z => z.gameObject.name));
        Assert.Empty(manager.moveQueue);
        Assert.Equal(0, TolvoManager.whoseTurn);
    }

    /// <summary>
    /// Both codes end in 11, which is seat 1, slot 1: the card "111" that is tapped. Power 9 is
    /// used up by the look, while 13 goes on to a possible exchange.
    /// </summary>
    [Theory]
    [InlineData(9, "0x2x11")]
    [InlineData(13, "0x4x11")]
    public void A_look_asked_for_at_a_card_of_a_player_who_leaves_is_offered_again(int power, string look)
    {
        var table = SelectionTable.AfterThrow(power, players: 3);
        table.Tap("111");
        Assert.Equal(1, table.Sends("needCardInfo"));

        table.Host.Enter();
        // The leaver is the owner of the card asked about, and the turnRecorder "0x" says the
        // power is still unused. After the renumbering "111" names a card of the former seat 2, so
        // the same tap must be able to ask afresh.
        table.Table.OnPlayerLeft(TableFixture.Event("playerLeft", RestorePayloads.Left(index: 1, newIndex: 0, turnPointer: 0, turnRecorder: "0x")));
        table.Settle(1);

        Assert.Equal(power, TolvoManager.hasPower);
        table.AskAgainAndSee("111", look);
    }

    [Fact]
    public void A_restore_that_takes_over_a_waiting_departure_leaves_the_next_departure_waiting_for_its_moves()
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 4, turnPointer: 2));
        var manager = table.Table;
        manager.OnPlayerMove(TableFixture.Event("playerMove", KeepTurn(SelectionTable.OthersMove("0x1x2", 2, 2))));
        manager.OnPlayerLeft(TableFixture.Event("playerLeft", RestorePayloads.Left(index: 3, newIndex: 0, turnPointer: 2)));
        manager.OnPlayerMove(TableFixture.Event("playerMove", KeepTurn(SelectionTable.OthersMove("0x1x1", 2, 2))));
        // The restore already describes three players, so the departure still waiting must not
        // remove a further seat, and the move queued behind it is overtaken as well.
        manager.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: 2)));
        table.Host.RunFor(1);
        table.Host.Enter();
        Assert.Equal(3, manager.playerZones.Count);

        // A look is on show when seat 1 leaves: the departure waits for it.
        manager.OnPlayerMove(TableFixture.Event("playerMove", KeepTurn(SelectionTable.OthersMove("0x1x2", 2, 2))));
        manager.OnPlayerLeft(TableFixture.Event("playerLeft", RestorePayloads.Left(index: 1, newIndex: 0, turnPointer: 1)));
        table.Host.RunFor(1);
        table.Host.Enter();
        // Three zones here prove that the second departure really waits for the look. If the
        // restore left stale waiting state behind, it could be applied too early, or not at all by
        // the check for two zones below.
        Assert.Equal(3, manager.playerZones.Count);

        table.Host.RunFor(5);
        table.Host.Enter();
        Assert.Equal(2, manager.playerZones.Count);
    }
}
