/*
 * Checks what happens around a replay: switching off the mover's marker, storing the broadcast
 * cards, passing the turn, ending the game and reshuffling. The turn tests use codes that show
 * nothing, so the hand-over is seen without any card flights. Marker and stored cards change when
 * the broadcast changes the turn and stay as they are when it does not.
 */
using Project.Managers;
using Tolvo.Engine;
using static Tolvo.Client.Tests.match.ReplayTable;

namespace Tolvo.Client.Tests.match;

public class ReplayHandOverTests
{
    /// <summary>Codes that show nothing at a table of two: another player's, or own ones the card selection already showed.</summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("9", true)]
    [InlineData("0x0", true)]
    [InlineData("0x4x01xx", true)]
    [InlineData("0x5x01", true)]
    [InlineData("0y1x1", true)]
    [InlineData("", true)]
    [InlineData("01", false)]
    [InlineData("1x", false)]
    [InlineData("0x3x10x2", false)]
    public void A_move_with_nothing_to_show_moves_no_card_and_still_passes_the_turn(string code, bool othersMove)
    {
        var t = new ReplayTable();
        var (mover, next) = othersMove ? (1, 0) : (0, 1);
        // Children 0 to 3 of a zone are its card slots; child 4 is the marker that goes off when
        // the seat's turn passes.
        var marker = t.Table.playerZones[mover].GetChild(4).gameObject;
        marker.SetActive(true);
        var before = t.PlayerCards();

        // The card values all differ from the deal's 20, 5 and 1 to 4, so finding them stored
        // shows that they came from this broadcast.
        t.Receive(new MovePayload(code, mover) { OthersMove = othersMove, ChangeTurn = true, NextTurn = next, ClosedTopCard = 40, OpenCard = 41, PlayerCards = [9, 10, 11, 12] });
        t.Settle();

        Assert.Equal(before, t.PlayerCards());
        Assert.False(marker.activeSelf);
        Assert.Equal(next, TolvoManager.whoseTurn);
        Assert.Equal((40, 41), (t.Table.gameStartData.closedTopCard, t.Table.gameStartData.openCard));
        Assert.Equal([9, 10, 11, 12], t.Table.gameStartData.playerCards);
        Assert.Empty(t.Table.moveQueue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_move_that_keeps_the_turn_changes_neither_the_turn_nor_the_stored_cards(bool othersMove)
    {
        var t = new ReplayTable();
        var marker = t.Table.playerZones[othersMove ? 1 : 0].GetChild(4).gameObject;
        marker.SetActive(true);

        // ChangeTurn stays false, so these differing PlayerCards must not be stored.
        t.Receive(new MovePayload("0x0", othersMove ? 1 : 0) { OthersMove = othersMove, NextTurn = 1, PlayerCards = [9, 10, 11, 12] });
        t.Settle();

        Assert.True(marker.activeSelf);
        Assert.Equal(OwnCards, t.Table.gameStartData.playerCards);
    }

    [Theory]
    [InlineData(true, 0.0)]
    [InlineData(false, 2.0)]
    public void The_game_ends_at_once_after_another_players_move_and_two_seconds_after_an_own_move(bool othersMove, double seconds)
    {
        var t = new ReplayTable();

        t.Receive(new MovePayload("0x0", othersMove ? 1 : 0) { OthersMove = othersMove, GameEnd = true, Winners = [1] });

        // The first firework is taken as the start of the game end. At 60 frames a second the 0.05
        // seconds of slack are three frames.
        var ended = t.SecondsUntil(() => t.Table.fireworkObjects.Count > 0);
        Assert.InRange(ended, seconds, seconds + 0.05);
    }

    [Fact]
    public void A_reshuffle_runs_beside_the_replay_of_its_move()
    {
        var t = new ReplayTable();

        t.Receive(new MovePayload("0x1x1", 1) { Reshuffle = 1 });

        // No frame is stepped after Receive, so sound and highlight must both begin while the
        // broadcast is handled, neither waiting for the other.
        Assert.Single(t.Host.SoundsPlayed, s => s.Clip == "Shuffle");
        Assert.NotEqual(Color.white, TintOf(t.Card("111")));
    }
}
