namespace Project.Networking;

/// <summary>
/// A classified move code and the positions it names. Fields that the kind does not use are −1
/// (or empty, for <see cref="BurnSlots"/>).
/// </summary>
/// <param name="Kind">The classification.</param>
/// <param name="Slot">The mover's own slot s.</param>
/// <param name="Seat">The other player's server seat P.</param>
/// <param name="Card">The slot C of the other player's card.</param>
/// <param name="BurnSlots">The burned own slots in code order.</param>
/// <param name="AfterDraw">For a burn: it follows a draw ("0xx"), so the drawn card is thrown first.</param>
public readonly record struct MoveReading<TKind>(TKind Kind, int Slot, int Seat, int Card, IReadOnlyList<int> BurnSlots, bool AfterDraw)
    where TKind : struct, Enum
{
    internal static MoveReading<TKind> Of(TKind kind, int slot = -1, int seat = -1, int card = -1) =>
        new(kind, slot, seat, card, [], false);
}
