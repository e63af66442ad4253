/*
 * Holds solver searches back with HeldSearches so that a test can act between the start of a
 * search and its result. Starting a new game or asking for a hint only queues the work;
 * held.Finish computes it, and the next Host.Step delivers it to the table. The tests check that a
 * result is used only while it is still wanted.
 */
using SolitaireGame;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.SolitairePlay;

/// <summary>The solver's searches away from the frame: what the table does while one runs, and results that come too late.</summary>
public sealed class SearchTests
{
    [Fact]
    public void A_winnable_deal_is_looked_for_while_the_table_waits_and_Escape_cancels_it_keeping_the_game_on_the_table()
    {
        var table = Table.Numbered();
        var held = HeldSearches.On(table);
        table.Session.options.WinnableOnly = true;
        table.Session.deals.perDeal = SolverBudget.Nodes(10_000);
        var before = table.Signature();
        var number = table.Session.DealNumber;

        // With WinnableOnly set this only starts the search, so the old game stays on the table
        // and the touch on the stock below must do nothing.
        table.Session.NewGame();
        table.Host.Step();
        Assert.Equal(SolitaireSession.FINDING_DEAL, table.Session.Notice);
        table.TapStock();
        Assert.Equal(before, table.Signature());

        Assert.True(table.Host.RunUntil(() => table.Shown("CancelSearchButton"), 60));
        // Escape must stop the search alone; without one running it could be taken as a wish to
        // leave, hence the check on LeaveDialog.
        table.Host.Press(KeyCode.Escape);
        Assert.False(table.Session.FindingDeal);
        Assert.False(table.Shown("CancelSearchButton"));
        Assert.False(table.Shown("LeaveDialog"));
        // The cancelled search still completes, and its late result must be dropped without
        // dealing.
        held.Finish();
        table.Host.Step();
        Assert.Equal(before, table.Signature());
        Assert.Equal(number, table.Session.DealNumber);

        table.Session.NewGame();
        held.Finish();
        table.Host.Step();
        table.WaitForDeal();
        Assert.True(table.Session.deals.ProvenWinnable);
        Assert.NotEqual(before, table.Signature());
        table.AssertConsistent();
    }

    /// <summary>
    /// The hint survives only when the position is the same again: undo followed by redo restores
    /// it, while a replayed deal lacks the stock turn made before the search.
    /// </summary>
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("turn the stock", false)]
    [InlineData("undo", false)]
    [InlineData("undo and redo", true)]
    [InlineData("replay the deal", false)]
    public void A_hint_is_shown_only_if_the_table_is_still_the_one_it_was_found_for(string meanwhile, bool shown)
    {
        var table = Table.Numbered();
        table.Session.hintBudget = SolverBudget.Nodes(10_000);
        table.Session.Replay("4");
        table.WaitForDeal();
        table.Host.Step();
        // This turn gives the undo cases a move to take back.
        table.TapStock();
        var held = HeldSearches.On(table);

        // The search is held, so there is no hint to return yet, only the notice.
        Assert.Null(table.Session.ShowHint());
        Assert.Equal(SolitaireSession.THINKING, table.Session.Notice);
        switch (meanwhile)
        {
            case "turn the stock":
                table.TapStock();
                break;
            case "undo":
                table.Undo();
                break;
            case "undo and redo":
                table.Undo();
                table.Redo();
                break;
            case "replay the deal":
                table.Session.Replay("4");
                table.WaitForDeal();
                break;
        }

        held.Finish();
        table.Host.Step();
        Assert.Equal(shown, table.Session.LastHint is not null);
        Assert.Equal(shown, table.Shown("HintFrame"));
        // Even a discarded result must clear the thinking notice, or the table would seem to
        // search forever.
        Assert.NotEqual(SolitaireSession.THINKING, table.Session.Notice);
        Assert.Empty(table.Errors());
        table.AssertConsistent();
    }
}
