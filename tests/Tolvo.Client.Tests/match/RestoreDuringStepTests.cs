/*
 * Starts an exchange by the local player through taps, lets it run for part of its glide, and then
 * hands the table a restore that gives the turn to seat 1. Eight more seconds let leftovers of the
 * step do their damage before the checks. These look for a full two-seat table, one open deck, no
 * logged exception and a selection that no longer counts a step as under way.
 */
using Project.Managers;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

/// <summary>A dropped line restored while the local player's own step is still gliding across the table.</summary>
public class RestoreDuringStepTests
{
    [Theory]
    [InlineData("draw and exchange", 0.5)]
    [InlineData("draw and exchange", 1.2)]
    [InlineData("take and exchange", 0.5)]
    [InlineData("blind exchange", 0.5)]
    public void A_restore_in_the_middle_of_an_own_step_leaves_one_sound_table_and_no_exception(string step, double seconds)
    {
        // The blind exchange taps a card of both seats, so it starts from a table where card 11
        // was just thrown instead of from a plain own turn.
        var t = step == "blind exchange" ? SelectionTable.AfterThrow(11) : SelectionTable.OwnTurn();
        NetworkClient.LatestGameState = SceneList.GAME;
        switch (step)
        {
            case "draw and exchange":
                t.DrawCard();
                t.Host.Tap("000");
                t.Host.Tap("Exchange");
                break;
            case "take and exchange":
                t.Host.Tap(TolvoManager.OPEN_DECK);
                t.Host.RunFor(0.2);
                t.Host.Tap("010");
                break;
            default:
                t.Host.Tap("000");
                t.Host.Tap("101");
                break;
        }

        t.Host.RunFor(seconds);
        t.Host.Enter();
        t.Table.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 2, turnPointer: 1)));
        t.Host.RunFor(8);

        Assert.False(t.Host.Log.Contains("Exception"));
        t.Host.Enter();
        Assert.Single(GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK), card => card.name == TolvoManager.OPEN_DECK);
        for (var seat = 0; seat < 2; seat++)
        {
            Assert.All(Enumerable.Range(0, 4), slot => Assert.Equal($"{seat}{slot}{seat}", t.Table.SlotCard(seat, slot)!.gameObject.name));
        }

        // A card of the broken-off exchange that kept this tag would make the count five.
        Assert.Equal(4, GameObject.FindGameObjectsWithTag(TolvoManager.OWN_CARD).Length);
        Assert.False(t.Selection.StepUnderWay);
        Assert.Equal(1, TolvoManager.whoseTurn);
    }
}
