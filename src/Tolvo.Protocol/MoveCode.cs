namespace Tolvo.Protocol;

/// <summary>
/// A move code as the server reads what a client sends: only the forms of the language pass. <see cref="OwnSlots"/> holds s (or the burned slots S in order);
/// <see cref="OtherSeat"/> and <see cref="OtherSlot"/> hold P and C, or −1.
/// </summary>
public sealed record MoveCode(MoveKind Kind, string Text, IReadOnlyList<int> OwnSlots, int OtherSeat, int OtherSlot)
{
    /// <summary>Longest code a client composes (a black-king exchange).</summary>
    public const int MaxLength = MoveGrammar.MaxLength;

    private static readonly int[] NoSlots = [];

    /// <summary>How many card numbers the sender must put in "cardValue" for this code.</summary>
    public int CardValueCount => Kind switch
    {
        MoveKind.Refuse or MoveKind.KingKeep or MoveKind.Call => 0,
        MoveKind.ExchangeTaken or MoveKind.ExchangeDrawn or MoveKind.BlindSwap or MoveKind.KingSwap => 2,
        MoveKind.DrawBurn or MoveKind.Burn => OwnSlots.Count,
        _ => 1,
    };

    /// <summary>The own slot s of a single-slot code.</summary>
    public int OwnSlot => OwnSlots.Count > 0 ? OwnSlots[0] : -1;

    /// <summary>Reads a code as a client sends it; null when it is not one of the forms.</summary>
    public static MoveCode? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
            return null;
        switch (text)
        {
            case MoveGrammar.Draw: return Plain(MoveKind.Draw, text);
            case MoveGrammar.Take: return Plain(MoveKind.Take, text);
            case MoveGrammar.Call: return Plain(MoveKind.Call, text);
            case MoveGrammar.PutBack: return Plain(MoveKind.PutBack, text);
            case MoveGrammar.Throw: return Plain(MoveKind.Throw, text);
            case MoveGrammar.Refuse: return Plain(MoveKind.Refuse, text);
        }
        if (text.Length == 2 && text[0] is '0' or '1' && IsSlot(text[1]))
            return new MoveCode(text[0] == '0' ? MoveKind.ExchangeDrawn : MoveKind.ExchangeTaken, text, [Digit(text[1])], -1, -1);
        if (text.StartsWith(MoveGrammar.DrawBurnPrefix, StringComparison.Ordinal))
            return Burn(MoveKind.DrawBurn, text, MoveGrammar.DrawBurnPrefix.Length);
        if (text.StartsWith(MoveGrammar.BurnPrefix, StringComparison.Ordinal))
            return Burn(MoveKind.Burn, text, MoveGrammar.BurnPrefix.Length);
        return text.Length >= 5 && text.StartsWith(MoveGrammar.Throw, StringComparison.Ordinal) && text[3] == 'x' ? Power(text) : null;
    }

    private static MoveCode? Power(string text)
    {
        var cls = text[2];
        if (cls == '1')
            return text.Length == 5 && IsSlot(text[4]) ? new MoveCode(MoveKind.LookOwn, text, [Digit(text[4])], -1, -1) : null;
        if (text.Length < 6 || !char.IsAsciiDigit(text[4]) || !IsSlot(text[5]))
            return null;
        int p = Digit(text[4]), c = Digit(text[5]);
        return (cls, text.Length) switch
        {
            ('2', 6) => new MoveCode(MoveKind.LookOther, text, NoSlots, p, c),
            ('4', 6) => new MoveCode(MoveKind.KingLook, text, NoSlots, p, c),
            ('3', 8) when text[6] == 'x' && IsSlot(text[7]) => new MoveCode(MoveKind.BlindSwap, text, [Digit(text[7])], p, c),
            ('4', 8) when text[6] == 'x' && IsSlot(text[7]) => new MoveCode(MoveKind.KingSwap, text, [Digit(text[7])], p, c),
            ('4', 8) when text[6] == 'x' && text[7] == 'x' => new MoveCode(MoveKind.KingKeep, text, NoSlots, p, c),
            _ => null,
        };
    }

    private static MoveCode? Burn(MoveKind kind, string text, int offset)
    {
        var count = text.Length - offset;
        if (count is < 1 or > MoveGrammar.HandSize)
            return null;
        var slots = new int[count];
        for (var k = 0; k < count; k++)
        {
            if (!IsSlot(text[offset + k]))
                return null;
            slots[k] = Digit(text[offset + k]);
            if (Array.IndexOf(slots, slots[k], 0, k) >= 0)
                return null;
        }
        return new MoveCode(kind, text, slots, -1, -1);
    }

    private static MoveCode Plain(MoveKind kind, string text) => new(kind, text, NoSlots, -1, -1);

    private static bool IsSlot(char c) => MoveGrammar.IsSlot(c);

    private static int Digit(char c) => c - '0';
}
