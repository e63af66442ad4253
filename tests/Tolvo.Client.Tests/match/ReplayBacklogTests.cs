using Project.Managers;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// After a call the last turns come at once, computer players' in one frame, and take longer to
/// show than any single move: the table is behind the server for seconds, then catches up.
/// </summary>
public class ReplayBacklogTests
{
    [Fact]
    public void The_last_turns_after_a_call_are_shown_one_after_the_other_and_reach_the_score_table()
    {
        var t = new ReplayTable(playerIndex: 0, noOfPlayers: 4);
        var table = t.Table;
        t.Host.Enter();
        table.OnStartPlay(TableFixture.Event("startPlay", "{}"));
        t.Host.RunFor(1);

        // The local call, a wrong burn, a draw and exchange, and a draw, throw and refused look ending the game.
        t.Receive(new MovePayload("2", 0) { OthersMove = false, ChangeTurn = true, NextTurn = 1 });
        t.Receive(new MovePayload("xx3x", 1) { ChangeTurn = true, NextTurn = 2 });
        t.Receive(new MovePayload("0", 2));
        t.Receive(new MovePayload("02", 2) { ChangeTurn = true, NextTurn = 3, ClosedTopCard = 7, OpenCard = 48 });
        t.Receive(new MovePayload("0", 3));
        t.Receive(new MovePayload("0x", 3) { ClosedTopCard = 0, OpenCard = 7, AllotPower = 7 });
        t.Host.Enter();
        table.OnPlayerMove(TableFixture.Event("playerMove", GameEnd("0x0", seat: 3, openCard: 7)));

        // Well past one move's longest replay, the table is still showing them in order.
        t.Host.RunFor(10);
        Assert.NotEmpty(table.moveQueue);

        var caughtUp = t.SecondsUntil(() => table.moveQueue.Count == 0);
        Assert.InRange(caughtUp, 0, 10);
        Assert.Same(t.Face(7), table.openDeck!.GetComponent<SpriteRenderer>()!.sprite);
        t.Host.RunFor(TolvoManager.REVEAL_SECONDS + 1);
        Assert.True(table.gameOver!.activeSelf);
    }

    private static string GameEnd(string move, int seat, int openCard) =>
        new MovePayload(move, seat) { ChangeTurn = true, NextTurn = seat, ClosedTopCard = 0, OpenCard = openCard }.Json
            .Replace("\"gameEnd\":false", "\"gameEnd\":true", StringComparison.Ordinal)
            .TrimEnd('}')
            + ""","winners":[3],"allPlayersCards":[[1,2,3,4],[5,6,8,9],[10,11,12,14],[0,29,41,27]],"finalTotals":[10,28,38,9],"finalPenalty":[0,5,0,0]}""";
}
