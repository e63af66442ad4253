namespace SolitaireGame;

/// <summary>
/// The moves worth trying in a position, best first, and the foundation moves that can never
/// hurt. Moves that only shuffle the table are left out: a king that already lies at the bottom
/// of its pile is not moved to another empty pile, a run is split only when the card it bares can
/// go up or take a card from elsewhere, and of several empty piles only the first is offered.
/// </summary>
internal static class SolverMoves
{
    /// <summary>A foundation move that no later play can need undone: nothing on the table is left that the card could hold.</summary>
    public static bool IsSafeUp(SolverPosition p, byte card) => p.found[SolverCard.Suit(card)] == SolverCard.Rank(card) - 1 && NothingNeeds(p.found, card);

    // Every card that could ever lie on this one is up already (the opposite colour one rank down,
    // and what could lie on those), so the table can never need it again.
    private static bool NothingNeeds(int[] found, byte card)
    {
        var rank = SolverCard.Rank(card);
        if (rank <= 2)
        {
            return true;
        }

        var oppositeLow = SolverCard.IsRed(card) ? Math.Min(found[0], found[3]) : Math.Min(found[1], found[2]);
        var sameOther = found[SameColourPartner(SolverCard.Suit(card))];
        return oppositeLow >= rank - 1 && sameOther >= rank - 2;
    }

    /// <summary>The first safe foundation move, if any.</summary>
    public static SolverMove? SafeUp(SolverPosition p)
    {
        for (var j = 0; j < 7; j++)
        {
            var pile = p.piles[j];
            if (pile.Length > 0 && IsSafeUp(p, pile[^1]))
            {
                return new SolverMove(SolverMoveKind.ToFoundation, pile[^1], j, -1);
            }
        }

        if (p.shown.Length > 0 && IsSafeUp(p, p.shown[^1]))
        {
            return new SolverMove(SolverMoveKind.ToFoundation, p.shown[^1], SolverMove.FromShown, -1);
        }

        return null;
    }

    public static void Generate(SolverPosition p, List<SolverMove> moves)
    {
        moves.Clear();
        var firstEmpty = -1;
        for (var j = 0; j < 7 && firstEmpty < 0; j++)
        {
            firstEmpty = p.piles[j].Length == 0 ? j : -1;
        }

        // Up to the foundations first.
        for (var j = 0; j < 7; j++)
        {
            var pile = p.piles[j];
            if (pile.Length > 0 && CanGoUp(p, pile[^1]))
            {
                moves.Add(new SolverMove(SolverMoveKind.ToFoundation, pile[^1], j, -1));
            }
        }

        var top = p.shown.Length > 0 ? p.shown[^1] : (byte?)null;
        if (top is { } shownUp && CanGoUp(p, shownUp))
        {
            moves.Add(new SolverMove(SolverMoveKind.ToFoundation, shownUp, SolverMove.FromShown, -1));
        }

        // Whole face-up runs that bare a face-down card, most face-down cards first.
        Span<int> order = stackalloc int[7];
        var count = 0;
        for (var j = 0; j < 7; j++)
        {
            if (p.piles[j].Length > 0)
            {
                var at = count++;
                while (at > 0 && p.down[order[at - 1]] < p.down[j])
                {
                    order[at] = order[at - 1];
                    at--;
                }

                order[at] = j;
            }
        }

        order = order[..count];
        foreach (var j in order)
        {
            if (p.down[j] > 0)
            {
                AddRunMoves(p, j, p.down[j], firstEmpty, moves);
            }
        }

        // The shown card onto the table.
        if (top is { } shownCard)
        {
            for (var q = 0; q < 7; q++)
            {
                var pile = p.piles[q];
                if (pile.Length > 0 ? SolverCard.Fits(shownCard, pile[^1]) : q == firstEmpty && SolverCard.Rank(shownCard) == 13)
                {
                    moves.Add(new SolverMove(SolverMoveKind.ToPile, shownCard, SolverMove.FromShown, q));
                }
            }
        }

        AddStockMoves(p, firstEmpty, moves);

        // Runs that empty a pile (worth it only if something can fill it), then split runs.
        foreach (var j in order)
        {
            var pile = p.piles[j];
            if (p.down[j] == 0 && SolverCard.Rank(pile[0]) != 13)
            {
                AddRunMoves(p, j, 0, firstEmpty, moves);
            }

            for (var k = p.down[j] + 1; k < pile.Length; k++)
            {
                if (BaredCardIsUseful(p, j, pile[k - 1]))
                {
                    AddRunMoves(p, j, k, firstEmpty, moves);
                }
            }
        }

        // A card back down from a foundation, when some card could then go onto it.
        for (var s = 0; s < 4; s++)
        {
            var rank = p.found[s];
            if (rank < 3)
            {
                continue;
            }

            var card = (byte)((s * 13) + rank - 1);
            if (NothingNeeds(p.found, card) || !SomethingFits(p, card, -1))
            {
                continue;
            }

            for (var q = 0; q < 7; q++)
            {
                var pile = p.piles[q];
                if (pile.Length > 0 ? SolverCard.Fits(card, pile[^1]) : q == firstEmpty && rank == 13)
                {
                    moves.Add(new SolverMove(SolverMoveKind.FoundationToPile, card, SolverMove.FromFoundation, q));
                }
            }
        }
    }

    // Every card the stock can show by touching it again and again (the rest of this pass, the
    // restack and one whole pass more), played where it can go: one move each, the touches folded in.
    private static void AddStockMoves(SolverPosition p, int firstEmpty, List<SolverMove> moves)
    {
        var size = Math.Max(1, p.DrawCount);
        var total = p.StockCount;
        if (total == 0)
        {
            return;
        }

        // The stock alone, turned without copying the table: the groups of the pass, where the pass
        // is, how many cards of the current group remain on show, and the cards put aside so far.
        var groups = p.groups;
        var location = p.location;
        var shownCount = p.shown.Length;
        var aside = new List<byte>(p.aside);
        var current = p.shown;
        var passes = p.passes;
        var limit = (groups.Length - location) + 2 + ((total + size - 1) / size);

        // Round a ring of single cards, each but the one on show comes up once before the stock repeats itself.
        var fresh = p.StockIsRing && size == 1 ? total - p.shown.Length : int.MaxValue;
        for (var turns = 1; turns <= limit && fresh > 0; turns++)
        {
            for (var i = 0; i < shownCount; i++)
            {
                aside.Add(current[i]);
            }

            if (location < groups.Length)
            {
                current = groups[location];
                shownCount = current.Length;
                location++;
            }
            else
            {
                if (aside.Count == 0 || (p.MaxRestacks is { } max && passes >= max))
                {
                    return;
                }

                groups = SolverPosition.Split(aside, size);
                aside.Clear();
                location = 0;
                current = [];
                shownCount = 0;
                passes++;
                continue;
            }

            var card = current[shownCount - 1];
            fresh--;
            if (CanGoUp(p, card))
            {
                moves.Add(new SolverMove(SolverMoveKind.ToFoundation, card, SolverMove.FromShown, -1) { Turns = turns });
            }

            for (var q = 0; q < 7; q++)
            {
                var pile = p.piles[q];
                if (pile.Length > 0 ? SolverCard.Fits(card, pile[^1]) : q == firstEmpty && SolverCard.Rank(card) == 13)
                {
                    moves.Add(new SolverMove(SolverMoveKind.ToPile, card, SolverMove.FromShown, q) { Turns = turns });
                }
            }
        }
    }

    private static void AddRunMoves(SolverPosition p, int from, int start, int firstEmpty, List<SolverMove> moves)
    {
        var pile = p.piles[from];
        var card = pile[start];
        for (var q = 0; q < 7; q++)
        {
            if (q == from)
            {
                continue;
            }

            var target = p.piles[q];
            if (target.Length > 0 ? SolverCard.Fits(card, target[^1]) : q == firstEmpty && SolverCard.Rank(card) == 13 && start > 0)
            {
                moves.Add(new SolverMove(SolverMoveKind.ToPile, card, from, q));
            }
        }
    }

    private static bool CanGoUp(SolverPosition p, byte card) => p.found[SolverCard.Suit(card)] == SolverCard.Rank(card) - 1;

    // Splitting a run is worth it when the card it bares can go up or take a card from elsewhere.
    private static bool BaredCardIsUseful(SolverPosition p, int pile, byte bared) =>
        CanGoUp(p, bared) || SomethingFits(p, bared, pile);

    /// <summary>Whether a playable card outside pile <paramref name="except"/> could go onto <paramref name="onto"/>.</summary>
    private static bool SomethingFits(SolverPosition p, byte onto, int except)
    {
        if (p.shown.Length > 0 && SolverCard.Fits(p.shown[^1], onto))
        {
            return true;
        }

        for (var j = 0; j < 7; j++)
        {
            if (j == except)
            {
                continue;
            }

            var pile = p.piles[j];
            for (var k = p.down[j]; k < pile.Length; k++)
            {
                if (SolverCard.Fits(pile[k], onto))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static int SameColourPartner(int suit) => suit switch
    {
        0 => 3,
        3 => 0,
        1 => 2,
        _ => 1,
    };
}
