/*
 * Checks how arriving moves share the table: another player's moves line up in moveQueue and
 * piQueue and play one at a time, while an own move is handled at once. An entry stays queued
 * until its replay ends, so the counts include the move being shown. Looks serve as the measuring
 * move, because the tint shows when one starts and ends. A replay that fails must leave the queue
 * too, or the moves behind it would never start.
 */
using Project.Managers;
using Tolvo.Engine;
using static Tolvo.Client.Tests.match.ReplayTable;

namespace Tolvo.Client.Tests.match;

public class ReplayQueueTests
{
    private const double LOOK_SECONDS = 4.4;

    [Fact]
    public void Two_moves_arriving_in_one_frame_play_one_after_the_other()
    {
        var t = new ReplayTable();
        t.Receive(new MovePayload("0x1x0", 1));
        t.Receive(new MovePayload("0x1x1", 1));

        Assert.NotEqual(Color.white, TintOf(t.Card("101")));
        Assert.Equal(Color.white, TintOf(t.Card("111")));
        // One move playing and one waiting make two; piQueue holds the mover's seat for each.
        Assert.Equal(2, t.Table.moveQueue.Count);
        Assert.Equal([1, 1], t.Table.piQueue);

        var secondStarts = t.SecondsUntil(() => TintOf(t.Card("111")) != Color.white);

        Assert.InRange(secondStarts, LOOK_SECONDS, LOOK_SECONDS + 0.1);
        Assert.Equal(Color.white, TintOf(t.Card("101")));
        Assert.True(t.Host.Log.Contains("Waiting for previous move to get over"));
        Assert.Single(t.Table.moveQueue);
        t.Settle();
        Assert.Empty(t.Table.moveQueue);
        Assert.Empty(t.Table.piQueue);
    }

    [Fact]
    public void Two_identical_moves_of_one_seat_still_play_one_after_the_other()
    {
        var t = new ReplayTable();
        t.Receive(new MovePayload("0x1x0", 1));
        // With equal code and seat, only the place in the queue tells the two moves apart.
        t.Receive(new MovePayload("0x1x0", 1));

        // One look lasts 4.4 seconds: the card pulses without a break for two of them.
        t.Host.RunFor(LOOK_SECONDS - 0.1);
        Assert.Equal(2, t.Table.moveQueue.Count);
        t.Host.RunFor(0.2);
        Assert.Single(t.Table.moveQueue);
        Assert.NotEqual(Color.white, TintOf(t.Card("101")));
        var rest = t.SecondsUntil(() => TintOf(t.Card("101")) == Color.white);
        // Two looks last 8.8 seconds and 4.5 have passed, so about 4.3 remain.
        Assert.InRange(rest, LOOK_SECONDS - 0.2, LOOK_SECONDS - 0.05);
        t.Host.StepFrames(3);
        Assert.Empty(t.Table.moveQueue);
    }

    /// <summary>Codes of seat 1 that name its slot-1 card, or a seat that is not at a table of two.</summary>
    [Theory]
    [InlineData("01")]
    [InlineData("11")]
    [InlineData("0x1x1")]
    [InlineData("0x2x31")]
    [InlineData("0x3x01x1")]
    [InlineData("0x3x30x0")]
    [InlineData("0x4x01x1")]
    [InlineData("xx1")]
    [InlineData("xx01")]
    [InlineData("0xx1")]
    [InlineData("xx1x")]
    [InlineData("0xx1x")]
    public void A_replay_that_names_a_missing_card_stops_hands_the_turn_over_and_leaves_the_queue(string code)
    {
        var t = new ReplayTable();
        t.Host.Enter();
        // The step afterwards lets the destruction take effect before a move names this card.
        Component.Destroy(t.Card("111"));
        t.Host.Step();

        t.Receive(new MovePayload(code, 1) { ChangeTurn = true, NextTurn = 0, PlayerCards = [9, 10, 11, 12] });
        // This look at an existing card shows that the queue goes on: its highlight can start only
        // once the broken replay has left.
        t.Receive(new MovePayload("0x1x0", 1));

        var next = t.SecondsUntil(() => TintOf(t.Card("101")) != Color.white);
        Assert.InRange(next, 0, 2);
        Assert.True(t.Host.Log.Contains("stopped", LogLevel.Warning));
        // The cards of the stopped move are stored all the same; the second move keeps the turn,
        // so its own cards do not replace them.
        Assert.Equal([9, 10, 11, 12], t.Table.gameStartData.playerCards);
        t.Settle();
        Assert.Empty(t.Table.moveQueue);
        Assert.Empty(t.Table.piQueue);
    }

    [Fact]
    public void An_own_move_coming_back_during_another_players_replay_is_shown_at_once()
    {
        var t = new ReplayTable();
        t.Receive(new MovePayload("0x1x1", 1));
        t.Host.RunFor(0.5);

        t.Receive(new MovePayload("0x", 0) { OthersMove = false, AllotPower = 9 });

        Assert.Equal(9, TolvoManager.hasPower);
        Assert.True(t.Table.powerUI!.activeSelf);
        // The one entry is the look still running: the own answer neither waits behind it nor ends
        // its highlight.
        Assert.Single(t.Table.moveQueue);
        Assert.NotEqual(Color.white, TintOf(t.Card("111")));
    }
}
