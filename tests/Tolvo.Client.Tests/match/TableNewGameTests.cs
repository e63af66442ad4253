/*
 * Checks that state kept outside a single game, such as the static fields of TolvoManager and
 * CardManager, the selection and running timers, does not leak past a restart or the end of a
 * match. Each test first brings the table into the middle of something, a power, a look, a pending
 * score table or a deal, and then sends the message that cuts it short. Some go on to deliver a
 * late answer or let time run, because leftovers may show only then.
 */
using Project.Managers;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

/// <summary>The next game at the same table starts with nothing of the last, and a match that ends leaves no turn open.</summary>
public class TableNewGameTests
{
    [Fact]
    public void A_restart_forgets_the_last_game_s_power_and_selection()
    {
        var table = SelectionTable.AfterThrow(13, players: 3);
        table.Tap("111");
        // Proves that a look is under way, so the zeros checked after the restart mean that
        // something was cleared.
        Assert.Equal(1, table.Selection.alreadyRequested);

        table.Fixture.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3, restart: 1));

        var selection = table.Selection;
        Assert.Equal(0, TolvoManager.hasPower);
        Assert.Equal("", CardManager.moveCode);
        Assert.False(CardManager.playerTurnLocal);
        Assert.Empty(selection.selectedCardObjects);
        Assert.Empty(selection.exchangeCardsSelected);
        Assert.Empty(selection.ownCardsSelected);
        Assert.Equal(0, selection.alreadyRequested);
        Assert.False(table.Shown("PowerUI"));
        Assert.False(table.Shown("ThrowBurnButton"));
        Assert.Equal(CardManager.SKIP_LABEL, table.RefuseLabel);

        // The answer to the old game's look comes too late to be shown.
        table.CardValueArrives(30);
        table.Fixture.Table.OnStartPlay(TableFixture.Event("startPlay", "{}"));
        table.Settle(1);
        table.DrawCard();
        // The first draw of the new game must send exactly "0", with nothing carried over from the
        // interrupted turn.
        Assert.Equal(["0"], table.MoveCodes());
    }

    [Fact]
    public void A_restart_takes_the_looking_mark_and_the_pending_score_table_away()
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3, turnPointer: 1));
        // Keeps the turn with seat 1, so its looking mark stays up. Replace changes nothing when
        // the text does not match exactly, so this depends on the spacing of OthersMove's JSON.
        table.Table.OnPlayerMove(TableFixture.Event("playerMove", SelectionTable.OthersMove("0", 1, 1).Replace("\"changeTurn\":true", "\"changeTurn\":false", StringComparison.Ordinal)));
        table.Host.RunFor(2);
        table.Host.Enter();
        // Held from before the restart, since the manager's own field may no longer lead to the
        // old mark afterwards.
        var glasses = table.Table.glassesBlinking;
        Assert.True(glasses is { exists: true });
        table.Table.OnGameEnd(TableFixture.GameEnd([4, 9, 2], null, 2));
        table.Host.RunFor(5);

        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3, restart: 1));
        // The score table is due about 10 seconds after the game's end. With 5 seconds gone before
        // the restart and 6 after it, a timer that survived would have fired by now.
        table.Host.RunFor(6);
        table.Host.Enter();

        Assert.False(glasses!.exists);
        Assert.False(table.Table.gameOver!.activeSelf);
        Assert.Empty(GameObject.FindGameObjectsWithTag(TolvoManager.SCORE_PLAYER));
    }

    [Fact]
    public void A_restart_during_a_deal_deals_only_the_new_table()
    {
        var table = new TableFixture();
        table.StartDeal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 4));
        table.Host.RunFor(1);

        table.Deal(TableFixture.StartPayload(playerIndex: 1, noOfPlayers: 3, restart: 1));
        // Long enough for a first deal that was not stopped to go on placing zones and cards,
        // which the counts below would reveal.
        table.Host.RunFor(30);
        table.Host.Enter();

        var manager = table.Table;
        Assert.Equal(["1", "2", "0"], manager.playerZones.Select(z => z.gameObject.name));
        Assert.Equal(3, manager.playersParentZone!.transform.childCount);
        // One card to a slot: a second child would be a card dealt by the abandoned deal.
        Assert.All(manager.playerZones, zone => Assert.All(Enumerable.Range(0, 4), slot => Assert.Equal(1, zone.GetChild(slot).childCount)));
        // 3 players with 4 cards each make 12, own and others' cards together.
        Assert.Equal(12, GameObject.FindGameObjectsWithTag(TolvoManager.OWN_CARD).Length + GameObject.FindGameObjectsWithTag(TolvoManager.OTHERS_CARD).Length);
        Assert.Single(GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK));
    }

    public static TheoryData<string, string> EndsOfTheMatch() => new()
    {
        { "playerLeft", RestorePayloads.Left(index: 1, newIndex: 0) },
        { "rag", RestorePayloads.GameOver([10, 20], ["P0", "P1"]) },
    };

    [Theory]
    [MemberData(nameof(EndsOfTheMatch))]
    public void A_match_that_ends_under_the_local_player_s_power_puts_the_power_away(string eventName, string json)
    {
        var table = SelectionTable.AfterThrow(9);
        table.Tap("111");
        Assert.Equal(1, table.Selection.alreadyRequested);

        table.Host.Enter();
        var received = TableFixture.Event(eventName, json);
        // The two endings arrive through different handlers, and both must put the power away.
        if (eventName == "rag")
        {
            table.Table.OnReassignedGame(received);
        }
        else
        {
            table.Table.OnPlayerLeft(received);
        }

        table.Settle(1);

        // The answer to the look, should it still come, belongs to a match that is over.
        table.CardValueArrives(30);
        table.Settle();
        // The power has to end without a move being sent on the player's behalf.
        Assert.Empty(table.Moves());
        Assert.False(CardManager.playerTurnLocal);
        Assert.False(table.Shown("PowerUI"));
        Assert.Equal(0, TolvoManager.hasPower);
    }
}
