using Project.Managers;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

/// <summary>A table that no longer matches the server's match drops the line, once, for the server's restore to lay it anew.</summary>
public class TableTrustTests
{
    public static TheoryData<string> Faults() => ["a card the table lacks", "a move of a seat not on turn"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_table_that_no_longer_matches_the_server_reconnects_once_until_it_is_restored(string fault)
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2, turnPointer: fault == "a card the table lacks" ? 1 : 0));
        var manager = table.Table;
        if (fault == "a card the table lacks")
        {
            Component.Destroy(table.Find("101"));
        }

        Receive(table, new MovePayload("0", 1).Json);
        Receive(table, new MovePayload("00", 1) { ChangeTurn = true, NextTurn = 0 }.Json);
        table.Host.RunFor(5);

        Assert.Single(table.Link.Reconnects);
        Assert.Single(table.Host.Log.Entries, e => e.Text.EndsWith("reconnecting for the server's restore", StringComparison.Ordinal));

        // The same fault again before the restore asks for nothing more: the restore is on its way.
        Receive(table, new MovePayload("0x", 1) { ChangeTurn = true, NextTurn = 0 }.Json);
        table.Host.RunFor(5);
        Assert.Single(table.Link.Reconnects);

        table.Host.Enter();
        manager.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 2, turnPointer: 0)));
        table.Host.RunFor(2);
        table.Find("101");
        Receive(table, new MovePayload("0", 1).Json);
        table.Host.RunFor(2);
        Assert.Equal(2, table.Link.Reconnects.Count);
    }

    [Fact]
    public void A_table_whose_line_is_down_waits_for_the_restore_that_the_reconnection_brings()
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2, turnPointer: 0));
        table.Link.IsConnected = false;

        Receive(table, new MovePayload("0", 1).Json);
        table.Host.RunFor(2);

        Assert.Empty(table.Link.Reconnects);
    }

    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(0, 2, false)]
    public void An_own_move_that_crossed_a_departure_renumbering_the_local_seat_is_rebuilt_from_the_servers_restore(int playerIndex, int leaver, bool renumbered)
    {
        // The local player takes the open card and exchanges it; a player leaves while the exchange
        // is on its way, carrying the old number of the turn, which a renumbered server refuses.
        var table = SelectionTable.OwnTurn(playerIndex, players: 3);
        table.Tap(TolvoManager.OPEN_DECK);
        Receive(table.Fixture, SelectionTable.OwnAnswer("1", playerIndex));
        table.Tap(TolvoManager.CardName(playerIndex, 1, 0));
        Assert.Equal(["1", "11"], table.MoveCodes());

        var newIndex = renumbered ? playerIndex - 1 : playerIndex;
        table.Host.Enter();
        table.Table.OnPlayerLeft(TableFixture.Event("playerLeft", RestorePayloads.Left(leaver, newIndex, turnPointer: newIndex, turnRecorder: "1")));
        table.Settle();

        Assert.Equal(renumbered ? 1 : 0, table.Fixture.Link.Reconnects.Count);
    }

    private static void Receive(TableFixture table, string json)
    {
        table.Host.Enter();
        table.Table.OnPlayerMove(TableFixture.Event("playerMove", json));
    }
}
