/*
 * Checks the solitaire solver against numbered deals and against the real table. The same deal
 * number feeds the solver through DealNumbers.Pack and the table through DealNumbers.Generator, so
 * the two sides can be compared card by card. Play turns a solver move into the touches or drag a
 * player would make, and PositionReader turns the table back into a solver position. Node budgets,
 * not time, limit the searches.
 */
using SolitaireGame;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.SolitairePlay;

public sealed class SolverTests
{
    // Numbered deals the solver answers within a node budget, in one draw mode.
    [Theory]
    [InlineData(1, 3, 10_000, SolverOutcome.Won)]
    [InlineData(1, 40, 10_000, SolverOutcome.Won)]
    [InlineData(3, 4, 10_000, SolverOutcome.Won)]
    [InlineData(3, 37, 10_000, SolverOutcome.Won)]
    [InlineData(3, 12, 10_000, SolverOutcome.Lost)]
    [InlineData(3, 19, 50_000, SolverOutcome.Lost)]
    [InlineData(3, 5, 300, SolverOutcome.Undecided)]
    [InlineData(1, 5, 300, SolverOutcome.Undecided)]
    public void Known_deals_are_won_proven_lost_or_left_open_within_the_budget(int draw, int deal, int nodes, SolverOutcome expected)
    {
        var result = SolitaireSolver.Solve(SolverPosition.Dealt(DealNumbers.Pack(deal), draw), SolverBudget.Nodes(nodes));

        Assert.Equal(expected, result.Outcome);
        // Moves are given only for a won deal; a lost or undecided one must come back with an
        // empty list.
        Assert.Equal(expected == SolverOutcome.Won, result.Moves.Count > 0);
        // The search may count one node beyond its budget before it stops, so a budget of 300
        // allows up to 301.
        Assert.True(result.Nodes <= nodes + 1);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(1, 40)]
    [InlineData(3, 4)]
    [InlineData(3, 37)]
    public void The_solvers_moves_win_the_real_game_by_touch(int draw, int deal)
    {
        var result = SolitaireSolver.Solve(SolverPosition.Dealt(DealNumbers.Pack(deal), draw), SolverBudget.Nodes(10_000));
        // The lambda makes a new generator on each call, so a repeated deal starts from the same
        // number instead of continuing a used sequence.
        var table = Table.Dealt(() => DealNumbers.Generator(deal), draw);

        // The solver's own idea of the table, advanced with After alongside the real moves.
        // Comparing the two before a move shows the first step where they part, rather than a
        // failure many moves later.
        var expected = SolverPosition.Dealt(DealNumbers.Pack(deal), draw);
        SolverMove? last = null;
        foreach (var move in result.Moves)
        {
            // Once nothing is face down and the stock is used up, the table finishes by itself.
            var finisher = table.Get<AutoComplete>("AutoComplete");
            if (finisher.IsRunning || finisher.CanFinish() || table.Get<ScoreKeeper>("ScoreKeeper").HasWon())
            {
                break;
            }

            table.Host.Enter();
            var seen = PositionReader.Read(table.Game)!;
            for (var j = 0; j < 7; j++)
            {
                Assert.True(expected.Pile(j).SequenceEqual(seen.Pile(j)), $"before {move} after {last}: pile {j} {string.Join(",", expected.Pile(j).Select(SolverCard.Name))} vs {string.Join(",", seen.Pile(j).Select(SolverCard.Name))}; game: {string.Join(" / ", Enumerable.Range(0, 7).Select(k => string.Join(",", seen.Pile(k).Select(SolverCard.Name))))}");
            }

            Assert.True(expected.Shown.SequenceEqual(seen.Shown), $"before {move}: shown {string.Join(",", expected.Shown.Select(SolverCard.Name))} vs {string.Join(",", seen.Shown.Select(SolverCard.Name))}");
            expected = expected.After(move);
            last = move;
            Play(table, move);
            table.AssertConsistent();
        }

        // The loop may have stopped early because the table can finish by itself, so the win is
        // waited for here and not expected at once.
        Assert.True(table.Host.RunUntil(() => table.Get<ScoreKeeper>("ScoreKeeper").HasWon(), 1200), "the moves did not win");
        table.AssertConsistent();
        Assert.Empty(table.Errors());
    }

    // Touches alone go round a stock that passes without end, so the solver may take all those
    // positions for one; with a limit on passes each touch brings the limit nearer and they differ.
    [Theory]
    [InlineData(1, null, true)]
    [InlineData(3, null, true)]
    [InlineData(1, 2, false)]
    [InlineData(3, 2, false)]
    public void Touches_alone_leave_the_position_the_same_only_while_the_stock_goes_round_without_end(int draw, int? maxRestacks, bool same)
    {
        // The stock holds 24 cards, which is 24 turns at draw one and 8 at draw three. Thirty
        // touches therefore run past the end of the stock in both modes, and the set keeps one
        // entry per distinct key.
        var position = SolverPosition.Dealt(DealNumbers.Pack(4), draw, maxRestacks);
        var keys = new HashSet<(ulong, ulong)>();
        for (var touch = 0; touch < 30; touch++)
        {
            keys.Add(position.Key());
            position = position.After(SolverMove.Turn);
        }

        Assert.Equal(same, keys.Count == 1);
    }

    [Fact]
    public void A_position_read_from_the_table_is_the_deal_the_solver_deals()
    {
        var table = Table.Dealt(() => DealNumbers.Generator(4), 3);
        table.Host.Enter();
        var read = PositionReader.Read(table.Game)!;
        var dealt = SolverPosition.Dealt(DealNumbers.Pack(4), 3);
        for (var j = 0; j < 7; j++)
        {
            Assert.Equal(dealt.Pile(j), read.Pile(j));
            // Pile j is dealt with j face-down cards under a single open one, so pile 0 has none
            // and pile 6 has six.
            Assert.Equal(j, read.Down(j));
        }

        // Solving both positions also covers what the pile checks leave out, such as the stock,
        // since a difference there could lead to other moves. This deal is won at draw three
        // within 10,000 nodes, so the lists compared are not empty.
        Assert.Equal(SolitaireSolver.Solve(dealt, SolverBudget.Nodes(10_000)).Moves, SolitaireSolver.Solve(read, SolverBudget.Nodes(10_000)).Moves);
    }

    /// <summary>Plays one solver move through the table's own touches (and a drag for a foundation card coming down).</summary>
    internal static void Play(Table table, SolverMove move)
    {
        var name = SolverCard.Name(move.Card);
        switch (move.Kind)
        {
            case SolverMoveKind.Turn:
                table.TapStock();
                break;
            case SolverMoveKind.ToFoundation:
                table.DoubleTap(name);
                Assert.True(table.Of(name).top, $"{name} did not go up");
                break;
            case SolverMoveKind.FoundationToPile:
                // A tap on a foundation card picks nothing up, so this move has to be a drag.
                table.DragOnto(name, TargetName(table, move.To));
                break;
            default:
                // Lets earlier touches time out; otherwise this tap could count as the second half
                // of a double touch and send the card to a foundation.
                table.Host.RunFor(0.4);
                table.Tap(name);
                Assert.True(table.Selected(name), $"{move}: {name} not picked; picked {table.Input.slot1.name}");
                var target = TargetName(table, move.To);
                // An empty pile gives the name of its place instead of a card. Tap accepts only
                // objects tagged as cards, so the place needs TapPlace.
                if (target.StartsWith("Bottom", StringComparison.Ordinal))
                {
                    table.TapPlace(target);
                }
                else
                {
                    table.Tap(target);
                }

                Assert.True(table.CardsOn(table.Game.bottomPos[move.To]).Contains(name), $"{move} failed (target {target})");
                break;
        }
    }

    /// <summary>
    /// Gives the name of the pile's last card, or of the place itself when the pile is empty. It
    /// has to be asked just before the move, because earlier moves change the answer.
    /// </summary>
    private static string TargetName(Table table, int pile)
    {
        table.Host.Enter();
        return TableMoves.TopOf(table.Game.bottomPos[pile]).name;
    }
}
