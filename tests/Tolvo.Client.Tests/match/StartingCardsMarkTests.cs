/*
 * Checks which slots of the local zone carry a glow, after a fresh deal and after a restored game.
 * MarkedSlots works from positions: it compares each active glow with the four slots through Lies,
 * so the tests follow where a glow really lies and not what the mark says about itself.
 */
using Project.Managers;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

public class StartingCardsMarkTests
{
    /// <summary>The slots of the local zone that a shown glow lies on.</summary>
    private static int[] MarkedSlots(TableFixture table)
    {
        var mark = table.Find("StartingCardsMark").GetComponent<StartingCardsMark>()!;
        var zone = table.Zone(0);
        // Slots come out in the order of the glows, so [0, 3] fixes that order too; a glow on none
        // of the four slots adds nothing.
        return [.. mark.glows.Where(glow => glow.gameObject.activeInHierarchy)
            .SelectMany(glow => Enumerable.Range(0, 4).Where(slot => Lies(glow.transform.position, zone.GetChild(slot).position)))];
    }

    /// <summary>
    /// X and Y may differ by rounding, but Z must be strictly smaller than the slot's.
    /// </summary>
    private static bool Lies(System.Numerics.Vector3 glow, System.Numerics.Vector3 slot) =>
        MathF.Abs(glow.X - slot.X) < 1e-4f && MathF.Abs(glow.Y - slot.Y) < 1e-4f && glow.Z < slot.Z;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_two_starting_cards_glow_in_the_ready_phase_until_ready_or_play(bool playStartsFirst)
    {
        var table = new TableFixture();
        table.StartDeal(TableFixture.StartPayload(playerIndex: 1, noOfPlayers: 3));
        table.Host.StepFrames(3);
        // StartDeal returns while cards are still being dealt, and no glow may show yet.
        Assert.Empty(MarkedSlots(table));
        table.FinishDeal();
        table.Host.StepFrames(1);

        Assert.Equal([0, 3], MarkedSlots(table));
        if (playStartsFirst)
        {
            table.Table.OnStartPlay(TableFixture.Event("startPlay", "{}"));
        }
        else
        {
            table.Host.Tap("ReadyToPlay");
        }

        table.Host.StepFrames(1);
        Assert.Empty(MarkedSlots(table));
    }

    /// <summary>
    /// In the second row seat 0, the local player, is already ready, so nothing glows although the
    /// phase is the same.
    /// </summary>
    [Theory]
    [InlineData(2, null, new[] { 0, 3 })]
    [InlineData(2, new[] { 1, 0, 0 }, new int[0])]
    [InlineData(1, null, new int[0])]
    public void A_restore_shows_the_glow_only_in_the_ready_phase_before_ready(int subState, int[]? ready, int[] marked)
    {
        var table = new TableFixture();
        // Play has begun before the restore, so a glow seen afterwards comes from the restore.
        table.DealAndPlay(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3));
        table.Host.Enter();
        table.Table.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState, playerIndex: 0, noOfPlayers: 3, ready: ready)));
        table.Host.StepFrames(2);
        table.Host.RunFor(1);

        Assert.Equal(marked, MarkedSlots(table));
    }
}
