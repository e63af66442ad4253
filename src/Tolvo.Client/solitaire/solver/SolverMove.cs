namespace SolitaireGame;

/// <summary>
/// One move of the solver. <see cref="From"/> is a pile index 0 to 6, <see cref="FromShown"/> for
/// the shown group, or <see cref="FromFoundation"/>; <see cref="To"/> is the target pile (unused for
/// turns and foundation moves).
/// </summary>
public readonly record struct SolverMove(SolverMoveKind Kind, byte Card, int From, int To)
{
    /// <summary>Stock touches made just before the move (the card then shown is the one played); the search's own shorthand.</summary>
    public int Turns { get; init; }

    public const int FromShown = 7;

    public const int FromFoundation = 8;

    public static SolverMove Turn { get; } = new(SolverMoveKind.Turn, 0, FromShown, -1);

    public override string ToString() => Kind switch
    {
        SolverMoveKind.Turn => "turn the stock",
        SolverMoveKind.ToFoundation => $"{SolverCard.Name(Card)} up",
        _ => $"{SolverCard.Name(Card)} to pile {To}",
    };
}
