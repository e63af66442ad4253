namespace Project.Art;

/// <summary>The four suits in card-number order (card n has suit (n − 1) div 13).</summary>
public enum CardSuit
{
    Spades,
    Diamonds,
    Clubs,
    Hearts,
}
