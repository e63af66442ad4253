namespace SolitaireGame;

/// <summary>The record of one draw mode: games, wins, streaks and bests.</summary>
public sealed class ModeStats
{
    public int Played { get; set; }

    public int Won { get; set; }

    public int CurrentStreak { get; set; }

    public int BestStreak { get; set; }

    /// <summary>Seconds of the quickest win; null before the first.</summary>
    public int? BestTime { get; set; }

    /// <summary>The highest Standard score of a win; null before the first.</summary>
    public int? BestScore { get; set; }

    /// <summary>Wins in percent of games, 0 before the first game.</summary>
    public int WinRate => Played == 0 ? 0 : (int)Math.Round(100.0 * Won / Played);
}
