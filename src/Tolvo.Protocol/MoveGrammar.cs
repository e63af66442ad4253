namespace Tolvo.Protocol;

/// <summary>
/// The move language's words: the fixed codes, the prefixes of the forms that carry slots and
/// seats, and how a slot or a seat is written. Codes are built from digits and "x"; s is an own
/// slot (0 to 3), P a server seat (0 to 9), C a slot of that seat, S one to four own slots.
/// </summary>
public static class MoveGrammar
{
    /// <summary>"0": draw the closed deck's top card.</summary>
    public const string Draw = "0";

    /// <summary>"1": take the open card.</summary>
    public const string Take = "1";

    /// <summary>"1x": put the taken open card back.</summary>
    public const string PutBack = "1x";

    /// <summary>"0x": throw the drawn card.</summary>
    public const string Throw = "0x";

    /// <summary>"0x0": refuse the power just granted.</summary>
    public const string Refuse = "0x0";

    /// <summary>"2": call the game's name.</summary>
    public const string Call = "2";

    /// <summary>A departure's "turnRecorder" when no turn is under way.</summary>
    public const string NoTurn = "-1";

    /// <summary>"0xx" + S: the drawn card thrown and own slots S burned onto it.</summary>
    public const string DrawBurnPrefix = "0xx";

    /// <summary>"xx" + S: own slots S burned without drawing.</summary>
    public const string BurnPrefix = "xx";

    /// <summary>"0x1x" + s: power 7 or 8.</summary>
    public const string LookOwnPrefix = "0x1x";

    /// <summary>"0x2x" + P + C: power 9 or 10.</summary>
    public const string LookOtherPrefix = "0x2x";

    /// <summary>"0x3x" + P + C + "x" + s: power 11 or 12.</summary>
    public const string BlindSwapPrefix = "0x3x";

    /// <summary>"0x4x" + P + C …: power 13.</summary>
    public const string KingPrefix = "0x4x";

    /// <summary>Longest code a client composes (a black-king exchange).</summary>
    public const int MaxLength = 8;

    /// <summary>Slots of a hand; a slot is written as one digit below this.</summary>
    public const int HandSize = 4;

    /// <summary>Highest seat a code can name: a seat is one digit.</summary>
    public const int MaxSeat = 9;

    /// <summary>The card number that travels for a card the sender has not seen.</summary>
    public const int Unseen = -1;

    /// <summary>"1" + s.</summary>
    public static string ExchangeTaken(int slot) => Take + SlotDigit(slot);

    /// <summary>"0" + s.</summary>
    public static string ExchangeDrawn(int slot) => Draw + SlotDigit(slot);

    /// <summary>"0xx" + S.</summary>
    public static string DrawBurn(IEnumerable<int> slots) => DrawBurnPrefix + SlotDigits(slots);

    /// <summary>"xx" + S.</summary>
    public static string Burn(IEnumerable<int> slots) => BurnPrefix + SlotDigits(slots);

    /// <summary>"0x1x" + s.</summary>
    public static string LookOwn(int slot) => LookOwnPrefix + SlotDigit(slot);

    /// <summary>"0x2x" + P + C.</summary>
    public static string LookOther(int seat, int card) => LookOtherPrefix + SeatDigit(seat) + SlotDigit(card);

    /// <summary>"0x3x" + P + C + "x" + s.</summary>
    public static string BlindSwap(int seat, int card, int slot) => BlindSwapPrefix + SeatDigit(seat) + SlotDigit(card) + "x" + SlotDigit(slot);

    /// <summary>"0x4x" + P + C.</summary>
    public static string KingLook(int seat, int card) => KingPrefix + SeatDigit(seat) + SlotDigit(card);

    /// <summary>"0x4x" + P + C + "x" + s.</summary>
    public static string KingSwap(int seat, int card, int slot) => KingLook(seat, card) + "x" + SlotDigit(slot);

    /// <summary>"0x4x" + P + C + "xx".</summary>
    public static string KingKeep(int seat, int card) => KingLook(seat, card) + "xx";

    /// <summary>Whether <paramref name="c"/> writes a slot.</summary>
    public static bool IsSlot(char c) => c is >= '0' and < (char)('0' + HandSize);

    /// <summary>The slot at <paramref name="position"/>, or false (and −1) when there is none.</summary>
    public static bool TrySlot(string code, int position, out int slot) => TryDigit(code, position, HandSize - 1, out slot);

    /// <summary>The seat at <paramref name="position"/>, or false (and −1) when there is none.</summary>
    public static bool TrySeat(string code, int position, out int seat) => TryDigit(code, position, MaxSeat, out seat);

    /// <summary>A slot as its digit; a slot outside the hand cannot be written.</summary>
    public static string SlotDigit(int slot) =>
        slot is >= 0 and < HandSize ? ((char)('0' + slot)).ToString() : throw new ArgumentOutOfRangeException(nameof(slot), slot, "A slot is 0 to 3.");

    /// <summary>A seat as its digit; a code names seats 0 to 9 only.</summary>
    public static string SeatDigit(int seat) =>
        seat is >= 0 and <= MaxSeat ? ((char)('0' + seat)).ToString() : throw new ArgumentOutOfRangeException(nameof(seat), seat, "A code names seats 0 to 9.");

    private static string SlotDigits(IEnumerable<int> slots) => string.Concat(slots.Select(SlotDigit));

    private static bool TryDigit(string code, int position, int max, out int digit)
    {
        digit = position < code.Length ? code[position] - '0' : -1;
        if (digit >= 0 && digit <= max)
            return true;
        digit = -1;
        return false;
    }
}
