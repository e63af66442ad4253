using Project.Managers;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// The next player's draw can arrive while the local player's drawn card is still on its way to the
/// open deck (a quick refusal of a power, a fast computer player): each card must end where it belongs.
/// </summary>
public class DrawnCardRaceTests
{
    [Theory]
    [InlineData("throw")]
    [InlineData("burn after the draw")]
    public void The_next_players_draw_during_the_flight_keeps_its_own_card(string how)
    {
        var table = SelectionTable.OwnTurn();
        table.DrawCard();
        var own = table.Table.closedDeckCard!;
        if (how == "throw")
        {
            table.Host.Tap("Throw");
            table.Host.Enter();
            table.Table.OnPlayerMove(TableFixture.Event("playerMove", new MovePayload("0x", 0) { OthersMove = false, ChangeTurn = true, NextTurn = 1 }.Json));
        }
        else
        {
            table.Host.Tap("010");
            table.Host.Tap("Burn");
            table.Host.Enter();
            table.Table.OnPlayerMove(TableFixture.Event("playerMove", new MovePayload("0xx1", 0) { OthersMove = false, ChangeTurn = true, NextTurn = 1, PlayerCards = [7, 0, 11, 45] }.Json));
        }

        table.Host.StepFrames(3);
        table.Host.Enter();
        table.Table.OnPlayerMove(TableFixture.Event("playerMove", new MovePayload("0", 1).Json));
        table.Settle();

        table.Host.Enter();
        var theirs = table.Table.closedDeckCard;
        Assert.True(GameObject.Exists(theirs), "The next player's drawn card was destroyed by the local player's move.");
        Assert.NotSame(own, theirs);
        Assert.False(GameObject.Exists(own));
        Assert.Single(GameObject.FindGameObjectsWithTag(TolvoManager.CLOSED_DECK), o => o.name == TolvoManager.CLOSED_DECK_CARD);
    }
}
