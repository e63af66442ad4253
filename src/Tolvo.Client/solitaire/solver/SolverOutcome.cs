namespace SolitaireGame;

/// <summary>What the solver found out about a position.</summary>
public enum SolverOutcome
{
    /// <summary>It can be won; the result carries the moves.</summary>
    Won,

    /// <summary>Every line of play was followed to its end: it cannot be won.</summary>
    Lost,

    /// <summary>The budget ran out first.</summary>
    Undecided,
}
