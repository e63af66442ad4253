/*
 * Sends seat 1's move two frames after the answer to the local seat's burn and checks the table
 * once both have had time to finish. In a burn code a leading 0 means a card was drawn first, and
 * a trailing x that the burn was wrong. The checks look at the end state, so they hold whatever
 * the exact timing of the flights.
 */
using Project.Managers;
using Tolvo.Engine;
using static Tolvo.Client.Tests.match.ReplayTable;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// The next player's move arriving while the local player's burn is still being shown: the server
/// passes the turn at once, the burn's flights and the wrong burn's round trip take seconds.
/// </summary>
public class OwnBurnOverlapTests
{
    public static TheoryData<string, string[]> Overlaps => new()
    {
        { "0xx1x", ["12"] },
        { "0xx1", ["12"] },
        { "xx1x", ["12"] },
        { "xx1", ["0", "0x"] },
        { "0xx1x", ["0", "03"] },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void The_next_players_move_waits_for_the_own_burn_and_leaves_one_open_card_and_every_card_in_its_place(string burn, string[] next)
    {
        var t = new ReplayTable();
        // These codes burn with a drawn card in hand, so that card has to exist before the move
        // arrives.
        if (burn.StartsWith('0'))
            ReplayBurnTests.Draw(t, own: true);

        t.Receive(new MovePayload(burn, 0) { OthersMove = false, ChangeTurn = true, NextTurn = 1 });
        t.Host.StepFrames(2);
        // Only the last code passes the turn: of 0 and 0x, the 0 keeps seat 1 on turn and the 0x
        // hands over to seat 0.
        foreach (var move in next)
            t.Receive(new MovePayload(move, 1) { ChangeTurn = move == next[^1], NextTurn = 0 });

        t.Host.RunFor(20);
        t.Host.Enter();
        Assert.Single(GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK), card => card.name == TolvoManager.OPEN_DECK);
        Assert.Same(t.Table.openDeck, GameObject.Find(TolvoManager.OPEN_DECK));
        Assert.True(GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK).Length <= 2);
        for (var seat = 0; seat < 2; seat++)
        {
            for (var slot = 0; slot < 4; slot++)
            {
                var place = t.Slot(seat, slot);
                Assert.True(place.childCount <= 1, $"slot {slot} of seat {seat} holds {place.childCount} cards");
                if (place.childCount == 1)
                    Assert.Equal($"{seat}{slot}{seat}", place.GetChild(0).gameObject.name);
            }
        }

        // Seat 1 only throws or exchanges, which keeps its four slots filled. Seat 0 may have lost
        // the burned card, so its slots are not counted.
        Assert.Equal(4, Enumerable.Range(0, 4).Count(slot => t.Slot(1, slot).childCount == 1));
        Assert.Empty(t.Table.moveQueue);
        Assert.Equal(0, TolvoManager.whoseTurn);
    }
}
