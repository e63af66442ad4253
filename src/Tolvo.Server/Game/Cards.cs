namespace Tolvo.Server.Game;

/// <summary>Card numbers 1 to 52 (spades, diamonds, clubs, hearts; ace to king), 0 an empty slot.</summary>
public static class Cards
{
    /// <summary>Cards in a pack.</summary>
    public const int PackSize = 52;

    /// <summary>Slots in a hand.</summary>
    public const int HandSize = 4;

    /// <summary>Points of a card: its rank, but the red kings (26 and 52) are worth 0.</summary>
    public static int Value(int card) => card is 26 or 52 ? 0 : ((card - 1) % 13) + 1;

    /// <summary>The power a drawn card grants when thrown: its value from 7 up, else 0.</summary>
    public static int Power(int card) => Value(card) >= 7 ? Value(card) : 0;
}
