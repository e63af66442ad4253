namespace SolitaireGame;

/// <summary>The outcome of a search, the winning moves when there are some, and the positions looked at.</summary>
public sealed record SolverResult(SolverOutcome Outcome, IReadOnlyList<SolverMove> Moves, long Nodes);
