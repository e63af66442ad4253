using Project.Utility;
using Tolvo.Protocol;

namespace Project.Networking;

/// <summary>
/// The move language: composing each code with its card values, and reading codes back the way the
/// replay, the own-move answer and the restore of a turn under way read them. Codes are built from
/// digits and "x"; s is an own slot (0 to 3), P a server seat (0 to 9), C a slot of that seat.
/// The words themselves are <see cref="MoveGrammar"/>'s, shared with the server; the names here are
/// the ones the game code reads.
/// </summary>
public static class MoveCodes
{
    public const string DRAW = MoveGrammar.Draw;
    public const string TAKE_OPEN = MoveGrammar.Take;
    public const string PUT_BACK = MoveGrammar.PutBack;
    public const string THROW = MoveGrammar.Throw;
    public const string REFUSE_POWER = MoveGrammar.Refuse;
    public const string CALL = MoveGrammar.Call;

    /// <summary>The departure's "turnRecorder" when no turn is under way.</summary>
    public const string NO_TURN = MoveGrammar.NoTurn;

    /// <summary>Sent for a card this client has not seen.</summary>
    public const int UNSEEN = MoveGrammar.Unseen;

    public static MoveCode Draw(int closedTopCard) => new(DRAW, [closedTopCard]);

    public static MoveCode TakeOpen(int openCard) => new(TAKE_OPEN, [openCard]);

    public static MoveCode PutBack(int openCard) => new(PUT_BACK, [openCard]);

    /// <summary>"1" + s: the taken open card exchanged with own slot s.</summary>
    public static MoveCode ExchangeOpen(int slot, int openCard, int ownCard) => new(MoveGrammar.ExchangeTaken(slot), [openCard, ownCard]);

    /// <summary>"0" + s: the drawn card exchanged with own slot s.</summary>
    public static MoveCode ExchangeDrawn(int slot, int closedTopCard, int ownCard) => new(MoveGrammar.ExchangeDrawn(slot), [closedTopCard, ownCard]);

    public static MoveCode Throw(int closedTopCard) => new(THROW, [closedTopCard]);

    /// <summary>"0xx" + S: the drawn card thrown and own slots S burned onto it.</summary>
    /// <param name="slots">The own slots in selection order.</param>
    /// <param name="playerCards">Own card numbers by slot.</param>
    public static MoveCode ThrowAndBurn(IReadOnlyList<int> slots, IReadOnlyList<int> playerCards) => BurnCode(MoveGrammar.DrawBurn, slots, playerCards);

    /// <summary>"xx" + S: own slots S burned without drawing.</summary>
    /// <param name="slots">The own slots in selection order.</param>
    /// <param name="playerCards">Own card numbers by slot.</param>
    public static MoveCode Burn(IReadOnlyList<int> slots, IReadOnlyList<int> playerCards) => BurnCode(MoveGrammar.Burn, slots, playerCards);

    public static MoveCode RefusePower() => new(REFUSE_POWER, []);

    /// <summary>"0x1x" + s: power 7 or 8, a look at own slot s.</summary>
    public static MoveCode LookOwn(int slot, int ownCard) => new(MoveGrammar.LookOwn(slot), [ownCard]);

    /// <summary>"0x2x" + P + C: power 9 or 10, sent with the card number received for the look.</summary>
    public static MoveCode LookOther(int seat, int card, int cardReceived) => new(MoveGrammar.LookOther(seat, card), [cardReceived]);

    /// <summary>"0x3x" + P + C + "x" + s: power 11 or 12, own slot s exchanged unseen with card C of seat P.</summary>
    public static MoveCode BlindExchange(int seat, int card, int slot, int ownCard) =>
        new(MoveGrammar.BlindSwap(seat, card, slot), [UNSEEN, ownCard]);

    /// <summary>"0x4x" + P + C: power 13, step one, sent with the card number received for the look.</summary>
    public static MoveCode KingLook(int seat, int card, int cardReceived) => new(MoveGrammar.KingLook(seat, card), [cardReceived]);

    /// <summary>"0x4x" + P + C + "x" + s: power 13, the seen card exchanged with own slot s.</summary>
    public static MoveCode KingExchange(int seat, int card, int slot, int ownCard) =>
        new(MoveGrammar.KingSwap(seat, card, slot), [UNSEEN, ownCard]);

    /// <summary>"0x4x" + P + C + "xx": power 13, every card kept.</summary>
    public static MoveCode KingKeep(int seat, int card) => new(MoveGrammar.KingKeep(seat, card), []);

    public static MoveCode Call() => new(CALL, []);

    /// <summary>The power a thrown card grants: its value when that is 7 or more, else 0.</summary>
    public static int PowerOfThrownCard(int cardNumber)
    {
        var value = CardCodes.Value(cardNumber);
        return value >= 7 ? value : 0;
    }

    /// <summary>The "PowerInfo" prompt of a power number 7 to 13; null for any other number.</summary>
    public static string? PowerPrompt(int power) => power switch
    {
        7 or 8 => "Power - See 1 Own Card",
        9 or 10 => "Power - See 1 Opponent Card",
        11 or 12 => "Power - Exchange 1 card",
        13 => "Power - Exchange 1 card after looking 1 opponent card",
        _ => null,
    };

    /// <summary>Another player's code, as the replay reads it; first match wins.</summary>
    public static MoveReading<OtherMoveKind> ClassifyOther(string? code)
    {
        var none = MoveReading<OtherMoveKind>.Of(OtherMoveKind.None);
        if (string.IsNullOrEmpty(code))
            return none;
        if (code.Length == 1)
        {
            return code switch
            {
                DRAW => MoveReading<OtherMoveKind>.Of(OtherMoveKind.Draw),
                CALL => MoveReading<OtherMoveKind>.Of(OtherMoveKind.Call),
                _ => none,
            };
        }
        if (code.Length == 2)
        {
            if (code.Contains('x', StringComparison.Ordinal))
                return MoveReading<OtherMoveKind>.Of(OtherMoveKind.Throw);
            if (!TrySlot(code, 1, out var s))
                return none;
            return MoveReading<OtherMoveKind>.Of(code[0] == '0' ? OtherMoveKind.ExchangeDrawn : OtherMoveKind.ExchangeOpen, slot: s);
        }
        if (!IsBurn(code))
            return ReadPower(code) ?? none;
        return ReadBurn(code, out var slots, out var afterDraw, out var wrong)
            ? new(wrong ? OtherMoveKind.WrongBurn : OtherMoveKind.Burn, -1, -1, -1, slots, afterDraw)
            : none;
    }

    /// <summary>The local player's own code coming back from the server; first match wins.</summary>
    public static MoveReading<OwnMoveKind> ClassifyOwn(string? code)
    {
        var none = MoveReading<OwnMoveKind>.Of(OwnMoveKind.None);
        if (string.IsNullOrEmpty(code))
            return none;
        if (code == CALL)
            return MoveReading<OwnMoveKind>.Of(OwnMoveKind.Reveal);
        if (code.Length == 2 && code.Contains('x', StringComparison.Ordinal))
            return MoveReading<OwnMoveKind>.Of(OwnMoveKind.PowerAnswer);
        if (!IsBurn(code))
            return none;
        return ReadBurn(code, out var slots, out var afterDraw, out var wrong)
            ? new(wrong ? OwnMoveKind.WrongBurn : OwnMoveKind.Burn, -1, -1, -1, slots, afterDraw)
            : none;
    }

    /// <summary>A recorded code of the turn under way, as a restore or a departure reads it.</summary>
    public static MoveReading<RecordedMoveKind> ClassifyRecorded(string? code)
    {
        var none = MoveReading<RecordedMoveKind>.Of(RecordedMoveKind.None);
        switch (code)
        {
            case DRAW:
                return MoveReading<RecordedMoveKind>.Of(RecordedMoveKind.DrawnHeld);
            case THROW:
                return MoveReading<RecordedMoveKind>.Of(RecordedMoveKind.DrawnThrown);
            case not null when code.StartsWith(MoveGrammar.KingPrefix, StringComparison.Ordinal):
                return TrySeat(code, 4, out var p) && TrySlot(code, 5, out var c)
                    ? MoveReading<RecordedMoveKind>.Of(RecordedMoveKind.KingLook, seat: p, card: c)
                    : none;
            default:
                return none;
        }
    }

    private static MoveReading<OtherMoveKind>? ReadPower(string code)
    {
        // Only "0x" + class digit + "x" … names a power; any other text would replay a swap or a look nobody made.
        if (!code.StartsWith(THROW, StringComparison.Ordinal) || (code[2] != '0' && (code.Length < 4 || code[3] != 'x')))
            return null;
        int s, p, c;
        switch (code[2])
        {
            case '0':
                return MoveReading<OtherMoveKind>.Of(OtherMoveKind.PowerRefused);
            case '1':
                return TrySlot(code, 4, out s) ? MoveReading<OtherMoveKind>.Of(OtherMoveKind.LookOwn, slot: s) : null;
            case '2':
                return TrySeat(code, 4, out p) && TrySlot(code, 5, out c)
                    ? MoveReading<OtherMoveKind>.Of(OtherMoveKind.LookOther, seat: p, card: c)
                    : null;
            case '3':
                return TrySeat(code, 4, out p) && TrySlot(code, 5, out c) && TrySlot(code, 7, out s)
                    ? MoveReading<OtherMoveKind>.Of(OtherMoveKind.BlindExchange, s, p, c)
                    : null;
            case '4':
                if (!TrySeat(code, 4, out p) || !TrySlot(code, 5, out c))
                    return null;
                if (code.Length == 6)
                    return MoveReading<OtherMoveKind>.Of(OtherMoveKind.KingLook, seat: p, card: c);
                if (code.Contains("xx", StringComparison.Ordinal))
                    return MoveReading<OtherMoveKind>.Of(OtherMoveKind.KingKeep, seat: p, card: c);
                return TrySlot(code, 7, out s) ? MoveReading<OtherMoveKind>.Of(OtherMoveKind.KingExchange, s, p, c) : null;
            default:
                return null;
        }
    }

    private static bool IsBurn(string code) =>
        code.StartsWith(MoveGrammar.DrawBurnPrefix, StringComparison.Ordinal) || code.StartsWith(MoveGrammar.BurnPrefix, StringComparison.Ordinal);

    private static bool ReadBurn(string code, out IReadOnlyList<int> slots, out bool afterDraw, out bool wrong)
    {
        afterDraw = code[0] == '0';
        wrong = code.EndsWith('x');
        var first = afterDraw ? MoveGrammar.DrawBurnPrefix.Length : MoveGrammar.BurnPrefix.Length;
        var end = wrong ? code.Length - 1 : code.Length;
        var list = new List<int>(Math.Max(0, end - first));
        for (var i = first; i < end; i++)
        {
            if (!TrySlot(code, i, out var s))
            {
                slots = [];
                return false;
            }
            list.Add(s);
        }
        slots = list;
        return list.Count > 0;
    }

    private static bool TrySlot(string code, int position, out int slot) => MoveGrammar.TrySlot(code, position, out slot);

    private static bool TrySeat(string code, int position, out int seat) => MoveGrammar.TrySeat(code, position, out seat);

    private static MoveCode BurnCode(Func<IEnumerable<int>, string> code, IReadOnlyList<int> slots, IReadOnlyList<int> playerCards)
    {
        ArgumentNullException.ThrowIfNull(slots);
        ArgumentNullException.ThrowIfNull(playerCards);
        if (slots.Count is < 1 or > 4)
            throw new ArgumentOutOfRangeException(nameof(slots), slots.Count, "A burn names one to four own slots.");
        return new(code(slots), [.. slots.Select(s => playerCards[s])]);
    }
}
