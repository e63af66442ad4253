using Stopwatch = System.Diagnostics.Stopwatch;
using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Chooses the number of every deal: one the player asked for, else a random one, or with
/// "winnable deals only" the first random number the solver proves can be won in the chosen draw
/// (within a time budget per deal and in all; a deal it cannot decide in time is skipped).
/// </summary>
public sealed class DealSource
{
    /// <summary>Solving time for one candidate deal.</summary>
    public static readonly TimeSpan PerDeal = TimeSpan.FromSeconds(0.25);

    /// <summary>Solving time for one new game in all, after which an unproven deal is dealt.</summary>
    public static readonly TimeSpan InAll = TimeSpan.FromSeconds(2);

    private readonly Random picker;
    private int? requested;

    public DealSource(Random picker) => this.picker = picker;

    /// <summary>The number of the deal on the table.</summary>
    public int Current { get; private set; }

    /// <summary>Whether the deal on the table was proven winnable before it was dealt.</summary>
    public bool ProvenWinnable { get; private set; }

    /// <summary>Whether "winnable deals only" found nothing in time and dealt an unproven deal instead.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>The draw and scoring the next deal is solved for, and whether it must be winnable.</summary>
    public SolitaireOptions options = new();

    /// <summary>The search budget for one candidate; tests give a node count so the deal found never depends on the machine.</summary>
    public SolverBudget perDeal = SolverBudget.Time(PerDeal);

    /// <summary>Candidates tried at most before an unproven deal is dealt.</summary>
    public int maxCandidates = 1000;

    /// <summary>Asks for this deal next; false (nothing asked) when the number names no deal.</summary>
    public bool Request(int number)
    {
        if (!DealNumbers.IsValid(number))
        {
            return false;
        }

        requested = number;
        return true;
    }

    /// <summary>The shuffle generator of the next deal; the table calls it once per deal.</summary>
    public Random NextGenerator()
    {
        ProvenWinnable = false;
        GaveUp = false;
        if (requested is { } asked)
        {
            requested = null;
            Current = asked;
        }
        else if (options.WinnableOnly)
        {
            Current = FindWinnable();
        }
        else
        {
            Current = DealNumbers.Random(picker);
        }

        return DealNumbers.Generator(Current);
    }

    private int FindWinnable()
    {
        var watch = Stopwatch.StartNew();
        var candidate = DealNumbers.Random(picker);
        for (var tried = 1; ; tried++)
        {
            var start = SolverPosition.Dealt(DealNumbers.Pack(candidate), options.DrawCount, ScoreRules.MaxRestacks(options.Scoring, options.DrawCount));
            if (SolitaireSolver.Solve(start, perDeal).Outcome == SolverOutcome.Won)
            {
                ProvenWinnable = true;
                return candidate;
            }

            if (watch.Elapsed > InAll || tried >= maxCandidates)
            {
                GaveUp = true;
                Debug.LogWarning("No deal proven winnable in time; dealing an unproven one.");
                return candidate;
            }

            candidate = DealNumbers.Random(picker);
        }
    }
}
