namespace SolitaireGame;

/// <summary>What a solver move does.</summary>
public enum SolverMoveKind
{
    /// <summary>Touch the stock: put the shown cards aside and turn the next group (or restack).</summary>
    Turn,

    /// <summary>A card from the top of a pile or of the shown group up to its foundation.</summary>
    ToFoundation,

    /// <summary>A card, with the cards on it, from a pile or the shown group onto a pile.</summary>
    ToPile,

    /// <summary>The top card of a foundation back down onto a pile.</summary>
    FoundationToPile,
}
