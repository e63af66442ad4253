using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

/// <summary>
/// What a bot knows of the cards in every hand, by seat and slot: a card number it has seen,
/// <see cref="Unknown"/>, or 0 for a slot it knows to be empty.
/// </summary>
internal sealed class BotMemory
{
    public const int Unknown = -1;

    private readonly List<int[]> seats = [];

    public int Players => seats.Count;

    public void Reset(int players)
    {
        seats.Clear();
        for (var seat = 0; seat < players; seat++)
            seats.Add([Unknown, Unknown, Unknown, Unknown]);
    }

    public int this[int seat, int slot]
    {
        get => seats[seat][slot];
        set => seats[seat][slot] = value;
    }

    public void Swap(int seatA, int slotA, int seatB, int slotB) =>
        (seats[seatA][slotA], seats[seatB][slotB]) = (seats[seatB][slotB], seats[seatA][slotA]);

    public void RemoveSeat(int seat) => seats.RemoveAt(seat);

    /// <summary>Points a slot is believed to hold; an unseen card counts as <paramref name="unseen"/>.</summary>
    public int Estimate(int seat, int slot, int unseen) => this[seat, slot] switch
    {
        0 => 0,
        Unknown => unseen,
        var card => Cards.Value(card),
    };
}
