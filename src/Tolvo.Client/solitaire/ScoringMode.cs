namespace SolitaireGame;

/// <summary>How a game is scored.</summary>
public enum ScoringMode
{
    /// <summary>Points for building up and turning cards, a charge for going through the stock again, a bonus for a quick win.</summary>
    Standard,

    /// <summary>A stake of 52 per deal and 5 back for every card on a foundation, the stock gone through a limited number of times; the total carries over from game to game.</summary>
    Vegas,
}
