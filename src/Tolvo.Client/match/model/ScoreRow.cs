namespace Project.Managers;

/// <summary>One player's line of the score table.</summary>
/// <param name="Seat">Server seat.</param>
/// <param name="Name">The player's name as the table shows it.</param>
/// <param name="Cards">The revealed cards by slot; 0 for an empty slot; empty when the restore told only totals.</param>
/// <param name="Total">Points including the penalty.</param>
/// <param name="Penalty">Points added for wrong burns (0 when unknown).</param>
/// <param name="Winner">Whether the server named this seat a winner.</param>
public sealed record ScoreRow(int Seat, string Name, IReadOnlyList<int> Cards, int Total, int Penalty, bool Winner);
