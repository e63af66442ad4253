namespace SolitaireGame;

/// <summary>The points of the two scorings, worked out from what a move changed on the table.</summary>
public static class ScoreRules
{
    /// <summary>The Vegas stake of a deal.</summary>
    public const int VegasStake = 52;

    public static int StartScore(ScoringMode mode) => mode == ScoringMode.Vegas ? -VegasStake : 0;

    /// <summary>How often the put-aside cards may become the stock again; null for no limit.</summary>
    public static int? MaxRestacks(ScoringMode mode, int drawCount) => mode == ScoringMode.Vegas ? (drawCount == 1 ? 0 : 2) : null;

    /// <summary>The points a step from <paramref name="before"/> to <paramref name="after"/> is worth.</summary>
    public static int Delta(ScoringMode mode, int drawCount, TableSnapshot before, TableSnapshot after, bool restacked)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        var was = before.Whereabouts();
        var now = after.Whereabouts();
        var points = 0;
        foreach (var (card, to) in now)
        {
            var from = was.GetValueOrDefault(card, "");
            points += mode == ScoringMode.Vegas ? Vegas(from, to) : Standard(from, to);
        }

        if (mode == ScoringMode.Standard)
        {
            points += 5 * Math.Max(0, after.FaceUpInPiles - before.FaceUpInPiles - CardsInto(was, now, "pile"));
            if (restacked)
            {
                points -= drawCount == 1 ? 100 : 20;
            }
        }

        return points;
    }

    /// <summary>A Standard score with its time charge (2 points for every 10 seconds), never below 0.</summary>
    public static int StandardWithTime(int points, double seconds) => Math.Max(0, points - (2 * (int)(seconds / 10)));

    /// <summary>The Standard bonus for a win: the quicker, the more; none for a game of under 30 seconds.</summary>
    public static int TimeBonus(double seconds) => seconds < 30 ? 0 : 700_000 / (int)seconds;

    private static int Standard(string from, string to) => (from, to) switch
    {
        ("shown", "pile") => 5,
        ("shown", "foundation") => 10,
        ("pile", "foundation") => 10,
        ("foundation", "pile") => -15,
        _ => 0,
    };

    private static int Vegas(string from, string to) => (from, to) switch
    {
        (not "foundation", "foundation") => 5,
        ("foundation", not "foundation") => -5,
        _ => 0,
    };

    // Cards that came to the piles face up from elsewhere are not turned cards.
    private static int CardsInto(Dictionary<string, string> was, Dictionary<string, string> now, string place) =>
        now.Count(pair => pair.Value == place && was.GetValueOrDefault(pair.Key) != place);
}
