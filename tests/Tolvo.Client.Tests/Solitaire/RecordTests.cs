/*
 * Checks what lasts beyond a single move: deal numbers, scores, options and statistics, and the
 * way a won game ends. Tests of saved data pass the same Prefs path to Table.Numbered repeatedly,
 * and a further table on that path stands for a restart of the program. Where a game has to be won
 * or a card sent up, the solver computes the moves from the deal number and SolverTests.Play
 * carries them out on the table. Search budgets are counted in nodes, not time, so a slow machine
 * gets the same moves.
 */
using SolitaireGame;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.SolitairePlay;

/// <summary>Numbered deals, scoring, statistics that outlive the program, hints, keys, and the finish of a won game.</summary>
public sealed class RecordTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so saved files never leak from
    /// one case into another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-").FullName;

    private string Prefs => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// The statistics lie next to the preferences file, which lets a test damage them directly.
    /// </summary>
    private string StatsFile => Path.Combine(folder, SolitaireStats.FILE_NAME);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_deal_number_brings_back_the_same_deal()
    {
        var table = Table.Numbered();
        Assert.True(table.Session.Replay("4"));
        table.WaitForDeal();
        table.Host.Step();
        Assert.Equal(4, table.Session.DealNumber);
        var first = table.Signature();
        AssertDealt(table, 4, 3);

        // Spaces around the number are accepted and lead to the same deal.
        Assert.True(table.Session.Replay(" 4 "));
        table.WaitForDeal();
        table.Host.Step();
        Assert.Equal(first, table.Signature());
    }

    /// <summary>
    /// The inputs are too small, too large, negative, not a number, empty, and a value of 14 digits
    /// that does not fit a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("1000001")]
    [InlineData("-5")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("99999999999999")]
    public void A_deal_number_out_of_range_is_refused_and_the_table_stays_as_it_is(string typed)
    {
        var table = Table.Numbered();
        var before = table.Signature();
        var deal = table.Session.DealNumber;

        Assert.False(table.Session.Replay(typed));
        table.Host.Step();

        Assert.Equal(DealNumbers.OutOfRange, table.Session.Notice);
        Assert.Equal(before, table.Signature());
        Assert.Equal(deal, table.Session.DealNumber);
        table.AssertConsistent();
    }

    [Fact]
    public void Statistics_survive_a_restart_and_a_damaged_file_is_set_aside()
    {
        var table = Table.Numbered(Prefs);
        WinDeal(table, 4);
        var won = table.Session.stats.DrawThree;
        Assert.Equal((1, 1, 1, 1), (won.Played, won.Won, won.CurrentStreak, won.BestStreak));
        Assert.NotNull(won.BestTime);
        Assert.NotNull(won.BestScore);

        // This table shares only the folder with the first, so matching figures must have come
        // from disk.
        var again = Table.Numbered(Prefs);
        var kept = again.Session.stats.DrawThree;
        Assert.Equal((1, 1, 1, won.BestTime, won.BestScore), (kept.Played, kept.Won, kept.CurrentStreak, kept.BestTime, kept.BestScore));
        // The stock is touched before the game is given up, and the abandoned game then counts as
        // a loss: two played, one won, the streak back to 0, the best still 1. One win in two
        // gives the rate of 50.
        again.TapStock();
        again.Session.NewGame();
        Assert.Equal((2, 1, 0, 1), (kept.Played, kept.Won, kept.CurrentStreak, kept.BestStreak));
        Assert.Equal(50, kept.WinRate);

        // The text breaks off before its braces close, so it cannot be parsed as JSON.
        File.WriteAllText(StatsFile, "{ \"DrawThree\": { \"Played\": -3");
        var fresh = Table.Numbered(Prefs);
        Assert.Equal(0, fresh.Session.stats.DrawThree.Played);
        Assert.Single(Directory.GetFiles(folder, SolitaireStats.FILE_NAME + ".damaged-*"));
        Assert.Contains(fresh.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("statistics file was damaged", StringComparison.Ordinal));
        // Counting must work again after the damage, and the last table proves that the new
        // figures were saved.
        fresh.TapStock();
        fresh.Session.NewGame();
        Assert.Equal(1, Table.Numbered(Prefs).Session.stats.DrawThree.Played);
    }

    [Fact]
    public void Options_are_remembered_and_apply_from_the_next_deal()
    {
        var table = Table.Numbered(Prefs);
        table.Session.options.DrawCount = 1;
        table.Session.options.Scoring = ScoringMode.Vegas;
        table.Session.options.Save();
        // The deal on the table keeps the three-card draw it started with; the saved options show
        // only in the next table.
        Assert.Equal(3, table.Session.DrawCount);

        var again = Table.Numbered(Prefs);
        Assert.Equal(1, again.Session.DrawCount);
        Assert.Equal(ScoringMode.Vegas, again.Session.Scoring);
        again.TapStock();
        Assert.Single(again.Shown());
    }

    [Fact]
    public void Vegas_stakes_52_pays_5_a_card_carries_over_and_allows_one_pass_in_draw_one()
    {
        var table = Table.Numbered(Prefs);
        table.Session.options.DrawCount = 1;
        table.Session.options.Scoring = ScoringMode.Vegas;
        // Replay starts a new deal, so the options set above take effect without being saved.
        Assert.True(table.Session.Replay("40"));
        table.WaitForDeal();
        table.Host.Step();
        Assert.Equal(-52, table.Session.Score);

        var moves = SolitaireSolver.Solve(SolverPosition.Dealt(DealNumbers.Pack(40), 1), SolverBudget.Nodes(20_000)).Moves;
        // This counts the moves before the first card goes up, and one more is taken to include
        // it. If five moves come first, six are played.
        var firstUp = moves.TakeWhile(m => m.Kind != SolverMoveKind.ToFoundation).Count();
        foreach (var move in moves.Take(firstUp + 1))
        {
            SolverTests.Play(table, move);
        }

        // One card has gone up: -52 + 5 = -47. Undo takes the 5 back.
        Assert.Equal(-47, table.Session.Score);
        table.Session.Undo();
        table.Host.Step();
        Assert.Equal(-52, table.Session.Score);

        // Through the stock once; the touch after the last card turns nothing back.
        while (table.Game.deckLocation < table.Game.trips)
        {
            table.TapStock();
        }

        // In draw one the stock may be gone through once, so the extra touch must leave the shown
        // cards alone and explain itself in the notice.
        var shown = table.Shown();
        table.TapStock();
        Assert.Equal(shown, table.Shown());
        Assert.Contains("Vegas", table.Session.Notice, StringComparison.Ordinal);

        // Leaving the game adds its score of -52 to the running total, which a table started
        // afterwards reads from disk.
        table.Session.NewGame();
        Assert.Equal(-52, table.Session.stats.VegasTotal);
        Assert.Equal(-52, Table.Numbered(Prefs).Session.stats.VegasTotal);
    }

    [Fact]
    public void Standard_scoring_pays_for_moves_and_turned_cards_and_undo_takes_the_points_back()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing([["HA"], ["H6"], ["S7"]]));
        table.DoubleTap("HA");
        Assert.Equal(10, table.History.Current!.Score);
        table.Tap("H6");
        table.Tap("S7");

        // Ten for the ace going up, five for the card H6 bared (the ace's pile is left empty).
        Assert.Equal(15, table.History.Current!.Score);
        // The move and the card it turned over are undone together, so the score drops from 15 to
        // 10 in one step.
        table.Session.Undo();
        table.Host.Step();
        Assert.Equal(10, table.History.Current!.Score);
    }

    [Fact]
    public void A_hint_picks_the_card_of_a_winning_move_and_on_a_lost_deal_says_so()
    {
        var table = Table.Numbered();
        table.Session.hintBudget = SolverBudget.Nodes(10_000);
        table.Session.Replay("4");
        table.WaitForDeal();
        table.Host.Step();

        // The search is not held back here, so ShowHint returns its result directly. While a
        // search is still pending it returns null.
        var hint = table.Session.ShowHint()!;
        Assert.NotNull(hint);
        Assert.Equal(hint.Text, table.Session.Notice);
        // A hint may come without a card, and then there is no selection or move to check.
        if (hint.Card is { } card)
        {
            Assert.True(table.Selected(card.name));
            Assert.True(TableMoves.TryMove(table.Input, card, hint.Target));
        }

        table.Session.options.DrawCount = 3;
        // This deal has no win with a three-card draw, which the search must establish within its
        // budget for NO_WIN to appear.
        table.Session.Replay("12");
        table.WaitForDeal();
        table.Host.Step();
        Assert.Null(table.Session.ShowHint());
        Assert.Equal(HintFinder.NO_WIN, table.Session.Notice);
        Assert.True(table.Session.Hopeless);
    }

    [Fact]
    public void Keys_move_the_focus_pick_a_card_drop_it_and_turn_the_stock()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing([["H6"], ["S7"]]));
        // The first arrow press puts the focus on pile 0, whose only card is H6. The second moves
        // it on to S7, where Return drops the picked card.
        table.Host.Press(KeyCode.RightArrow);
        table.Host.Press(KeyCode.Space);
        Assert.True(table.Selected("H6"));
        table.Host.Press(KeyCode.RightArrow);
        table.Host.Press(KeyCode.Return);
        table.Settle();
        Assert.Equal(["S7", "H6"], table.CardsOn(table.Game.bottomPos[1]).TakeLast(2));

        table.Host.Press(KeyCode.D);
        table.Settle();
        Assert.Equal(3, table.Shown().Count);
        table.AssertConsistent();
    }

    [Fact]
    public void A_game_with_nothing_left_to_turn_finishes_by_itself_refusing_undo_and_drags_then_shows_the_win()
    {
        // A deal whose winning line lays every card face up with the stock used up before the end.
        var (deal, moves) = Enumerable.Range(1, 40)
            .Select(n => (n, SolitaireSolver.Solve(SolverPosition.Dealt(DealNumbers.Pack(n), 3), SolverBudget.Nodes(10_000)).Moves))
            .Where(d => d.Moves.Count > 0)
            .MaxBy(d => LeftToFinish(DealNumbers.Pack(d.n), d.Moves));
        // The deal chosen above has the most cards left when the automatic finish can begin, which
        // leaves it running long enough for the attempts to interrupt it.
        var table = Table.Numbered();
        table.Session.Replay(deal.ToString(System.Globalization.CultureInfo.InvariantCulture));
        table.WaitForDeal();
        table.Host.Step();
        var finisher = table.Get<AutoComplete>("AutoComplete");
        // TakeWhile asks again before each move, after the previous one was played, so the loop
        // stops as soon as the table can finish alone.
        foreach (var move in moves.TakeWhile(_ => !finisher.CanFinish()))
        {
            SolverTests.Play(table, move);
        }

        Assert.True(table.Host.RunUntil(() => finisher.IsRunning, 10));
        var before = table.Signature();
        // Undo is tried through the session and then by keyboard, since both ways must be refused
        // while the finish runs.
        Assert.False(table.Session.Undo());
        table.Chord(KeyCode.Z, KeyCode.LeftControl);
        table.Host.Enter();
        // The top of an empty pile is not tagged as a card, so such piles are passed over to find
        // something to grab.
        var pile = table.Game.bottomPos.Select(TableMoves.TopOf).First(top => top.CompareTag("Card"));
        table.Press(pile.transform.position);
        // Press leaves the button down; releasing it by hand completes the attempted drag.
        table.Host.Input.PointerButtons[0] = false;
        table.Host.Step();
        table.AssertConsistent();

        Assert.True(table.Host.RunUntil(() => table.Session.IsWon, 1200));
        Assert.NotEqual(before, table.Signature());
        // The high score panel comes first, and the win box must stay hidden until later.
        Assert.True(table.Host.RunUntil(() => table.Shown("HighScorePanel"), 2));
        table.Host.Step();
        Assert.False(table.Shown("WinBox"));
        Assert.True(table.Host.RunUntil(() => table.Shown("WinBox"), 600));
        Assert.Contains("moves", table.Get<Project.Scenes.SolitaireHud>("Canvas").winDetails.text, StringComparison.Ordinal);
        Assert.False(table.Session.Undo());
        table.AssertConsistent();
        Assert.Empty(table.Errors());
    }

    /// <summary>
    /// Plays the solver's line until the game is won or the table can finish alone. Further moves
    /// would collide with the automatic finish, so the loop stops there and waits for the win.
    /// </summary>
    private static void WinDeal(Table table, int deal)
    {
        var moves = SolitaireSolver.Solve(SolverPosition.Dealt(DealNumbers.Pack(deal), 3), SolverBudget.Nodes(10_000)).Moves;
        Assert.True(table.Session.Replay(deal.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        table.WaitForDeal();
        table.Host.Step();
        foreach (var move in moves)
        {
            if (table.Session.IsWon || table.Get<AutoComplete>("AutoComplete").CanFinish())
            {
                break;
            }

            SolverTests.Play(table, move);
        }

        Assert.True(table.Host.RunUntil(() => table.Session.IsWon, 1200));
    }

    // Cards left on the piles when the line first leaves nothing face down and nothing in the stock.
    private static int LeftToFinish(List<string> pack, IReadOnlyList<SolverMove> moves)
    {
        var position = SolverPosition.Dealt(pack, 3);
        foreach (var move in moves)
        {
            // The position is checked before each move. With 20 cards on the foundations at that
            // point, the result is 52 - 20 = 32.
            if (position.StockCount == 0 && Enumerable.Range(0, 7).All(j => position.Down(j) == 0))
            {
                return 52 - Enumerable.Range(0, 4).Sum(position.Foundation);
            }

            position = position.After(move);
        }

        // A line that never reaches such a position before its last move counts as 0, so MaxBy
        // prefers other deals.
        return 0;
    }

    /// <summary>
    /// Compares the seven piles on the table with those computed from the deal number. The stock is
    /// not compared.
    /// </summary>
    private static void AssertDealt(Table table, int deal, int draw)
    {
        table.Host.Enter();
        var read = PositionReader.Read(table.Game)!;
        var dealt = SolverPosition.Dealt(DealNumbers.Pack(deal), draw);
        for (var j = 0; j < 7; j++)
        {
            Assert.Equal(dealt.Pile(j), read.Pile(j));
        }
    }
}
