namespace SolitaireGame;

/// <summary>
/// A whole table as the solver sees it, by the game's own rules: seven piles (cards bottom first,
/// the lowest <see cref="Down"/> of them face down), the foundations by suit, and the stock as the
/// game keeps it: the groups of the current pass still to turn, the group shown beside it (only
/// its last card can be played, and playing the whole group uncovers nothing) and the cards put
/// aside, which become the next pass. Arrays are never changed once made, so positions share them.
/// </summary>
public sealed class SolverPosition
{
    internal byte[][] piles = new byte[7][];
    internal int[] down = new int[7];
    internal int[] found = new int[4];
    internal byte[][] groups = [];
    internal int location;
    internal byte[] shown = [];
    internal byte[] aside = [];
    internal int passes;

    /// <summary>Cards a stock touch turns over: 1 or 3.</summary>
    public int DrawCount { get; init; } = 3;

    /// <summary>Times the put-aside cards may become the stock again; null for no limit.</summary>
    public int? MaxRestacks { get; init; }

    public IReadOnlyList<byte> Pile(int index) => piles[index];

    public int Down(int index) => down[index];

    /// <summary>The rank on the foundation of this suit (0 when empty).</summary>
    public int Foundation(int suit) => found[suit];

    public IReadOnlyList<byte> Shown => shown;

    /// <summary>Cards still in the stock: to turn, shown or put aside.</summary>
    public int StockCount
    {
        get
        {
            var count = shown.Length + aside.Length;
            for (var g = location; g < groups.Length; g++)
            {
                count += groups[g].Length;
            }

            return count;
        }
    }

    public bool IsWon => found[0] + found[1] + found[2] + found[3] == 52;

    /// <summary>The position a deal leaves: the piles of <paramref name="pack"/> as the game deals them and the stock in groups.</summary>
    public static SolverPosition Dealt(IReadOnlyList<string> pack, int drawCount, int? maxRestacks = null)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var deck = pack.Select(SolverCard.Of).ToList();
        var piles = new List<byte>[7];
        for (var j = 0; j < 7; j++)
        {
            piles[j] = [];
        }

        // The deal takes cards from the end of the pack, row by row, as the table does.
        for (var i = 0; i < 7; i++)
        {
            for (var j = i; j < 7; j++)
            {
                piles[j].Add(deck[^1]);
                deck.RemoveAt(deck.Count - 1);
            }
        }

        var position = new SolverPosition { DrawCount = drawCount, MaxRestacks = maxRestacks };
        for (var j = 0; j < 7; j++)
        {
            position.piles[j] = [.. piles[j]];
            position.down[j] = j;
        }

        position.groups = Split(deck, drawCount);
        return position;
    }

    /// <summary>A position made of its parts, for reading a table under way.</summary>
    public static SolverPosition Of(
        IReadOnlyList<byte[]> piles,
        IReadOnlyList<int> down,
        IReadOnlyList<int> foundations,
        IReadOnlyList<byte[]> groupsToTurn,
        IReadOnlyList<byte> shown,
        IReadOnlyList<byte> aside,
        int drawCount,
        int passes = 0,
        int? maxRestacks = null)
    {
        ArgumentNullException.ThrowIfNull(piles);
        ArgumentNullException.ThrowIfNull(down);
        ArgumentNullException.ThrowIfNull(foundations);
        var position = new SolverPosition { DrawCount = drawCount, MaxRestacks = maxRestacks };
        for (var j = 0; j < 7; j++)
        {
            position.piles[j] = [.. piles[j]];
            position.down[j] = down[j];
        }

        for (var s = 0; s < 4; s++)
        {
            position.found[s] = foundations[s];
        }

        position.groups = [.. groupsToTurn];
        position.shown = [.. shown];
        position.aside = [.. aside];
        position.passes = passes;
        return position;
    }

    internal static byte[][] Split(IReadOnlyList<byte> deck, int size)
    {
        var groups = new byte[(deck.Count + size - 1) / size][];
        for (var g = 0; g < groups.Length; g++)
        {
            var group = new byte[Math.Min(size, deck.Count - (g * size))];
            for (var i = 0; i < group.Length; i++)
            {
                group[i] = deck[(g * size) + i];
            }

            groups[g] = group;
        }

        return groups;
    }

    internal SolverPosition Copy()
    {
        var copy = new SolverPosition { DrawCount = DrawCount, MaxRestacks = MaxRestacks };
        Array.Copy(piles, copy.piles, 7);
        Array.Copy(down, copy.down, 7);
        Array.Copy(found, copy.found, 4);
        copy.groups = groups;
        copy.location = location;
        copy.shown = shown;
        copy.aside = aside;
        copy.passes = passes;
        return copy;
    }

    /// <summary>
    /// Whether the stock is a ring: passes without end, and touches alone would come round to this
    /// very stock again. In draw one it always is. In draw three it is once the pass under way still
    /// turns the groups the next pass will (no group before the one on show was played from, and
    /// that one is whole or the last): then the stock is the same for play wherever in the pass it stands.
    /// </summary>
    internal bool StockIsRing =>
        MaxRestacks is null
        && (DrawCount == 1 || (aside.Length % DrawCount == 0 && (shown.Length == DrawCount || shown.Length == 0 || location == groups.Length)));

    /// <summary>Whether touching the stock would change anything.</summary>
    internal bool CanTurn =>
        location < groups.Length
        || ((shown.Length > 0 || aside.Length > 0) && (MaxRestacks is not { } max || passes < max));

    /// <summary>The position after <paramref name="move"/>, which must be legal; a newly bared face-down card turns up.</summary>
    internal SolverPosition After(SolverMove move)
    {
        var next = Copy();
        for (var t = 0; t < move.Turns; t++)
        {
            next.Turn();
        }

        next.Play(move);
        return next;
    }

    private void Play(SolverMove move)
    {
        var next = this;
        switch (move.Kind)
        {
            case SolverMoveKind.Turn:
                next.Turn();
                break;
            case SolverMoveKind.ToFoundation:
                next.TakeFrom(move.From, 1);
                next.found[SolverCard.Suit(move.Card)]++;
                break;
            case SolverMoveKind.FoundationToPile:
                next.found[SolverCard.Suit(move.Card)]--;
                next.piles[move.To] = [.. piles[move.To], move.Card];
                break;
            default:
                var run = move.From == SolverMove.FromShown ? [move.Card] : piles[move.From][Array.IndexOf(piles[move.From], move.Card)..];
                next.TakeFrom(move.From, run.Length);
                next.piles[move.To] = [.. piles[move.To], .. run];
                break;
        }
    }

    private void TakeFrom(int from, int count)
    {
        if (from == SolverMove.FromShown)
        {
            shown = shown[..^1];
            return;
        }

        var pile = piles[from][..^count];
        piles[from] = pile;

        // The table turns a bared card over by itself.
        if (down[from] >= pile.Length && pile.Length > 0)
        {
            down[from] = pile.Length - 1;
        }
        else if (pile.Length == 0)
        {
            down[from] = 0;
        }
    }

    private void Turn()
    {
        if (shown.Length > 0)
        {
            aside = [.. aside, .. shown];
            shown = [];
        }

        if (location < groups.Length)
        {
            shown = groups[location];
            location++;
            return;
        }

        // After the last group the touch only restacks; the next one shows the first group.
        groups = Split(aside, DrawCount);
        aside = [];
        location = 0;
        passes++;
    }

    /// <summary>
    /// A 128-bit fingerprint of what matters for winning: the piles as a set (their order on the
    /// table changes nothing), the foundations and the stock in play order.
    /// </summary>
    internal (ulong, ulong) Key()
    {
        Span<ulong> pileKeys = stackalloc ulong[7];
        for (var j = 0; j < 7; j++)
        {
            var h = 0x9E3779B97F4A7C15UL ^ (ulong)down[j];
            foreach (var card in piles[j])
            {
                h = Mix(h + card + 1);
            }

            pileKeys[j] = h;
        }

        pileKeys.Sort();
        ulong a = 0xCBF29CE484222325UL, b = 0x84222325CBF29CE4UL;
        foreach (var k in pileKeys)
        {
            a = Mix(a ^ k);
            b = (b ^ k) * 0x100000001B3UL;
        }

        for (var s = 0; s < 4; s++)
        {
            Add(ref a, ref b, (ulong)found[s]);
        }

        if (StockIsRing)
        {
            AddRing(ref a, ref b);
            return (a, b);
        }

        Add(ref a, ref b, 100);
        for (var g = location; g < groups.Length; g++)
        {
            foreach (var card in groups[g])
            {
                Add(ref a, ref b, card);
            }

            Add(ref a, ref b, 101);
        }

        Add(ref a, ref b, 102);
        foreach (var card in shown)
        {
            Add(ref a, ref b, card);
        }

        Add(ref a, ref b, 103);
        foreach (var card in aside)
        {
            Add(ref a, ref b, card);
        }

        if (MaxRestacks is not null)
        {
            Add(ref a, ref b, 104 + (ulong)passes);
        }

        return (a, b);
    }

    // The stock of a ring by its cards in the order of the next pass; in draw one also without
    // regard to where the ring starts, since single cards come round the same way from any of them.
    private void AddRing(ref ulong a, ref ulong b)
    {
        Span<byte> ring = stackalloc byte[52];
        var count = 0;
        foreach (var card in aside)
        {
            ring[count++] = card;
        }

        foreach (var card in shown)
        {
            ring[count++] = card;
        }

        for (var g = location; g < groups.Length; g++)
        {
            foreach (var card in groups[g])
            {
                ring[count++] = card;
            }
        }

        var first = 0;
        if (DrawCount == 1)
        {
            for (var i = 1; i < count; i++)
            {
                first = ring[i] < ring[first] ? i : first;
            }
        }

        Add(ref a, ref b, 105);
        for (var i = 0; i < count; i++)
        {
            Add(ref a, ref b, ring[(first + i) % count]);
        }
    }

    private static void Add(ref ulong a, ref ulong b, ulong value)
    {
        a = Mix(a ^ (value + 0x51));
        b = (b ^ (value + 7)) * 0x100000001B3UL;
    }

    private static ulong Mix(ulong x)
    {
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return x;
    }
}
