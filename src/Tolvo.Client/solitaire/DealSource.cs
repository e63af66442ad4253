using Stopwatch = System.Diagnostics.Stopwatch;

namespace SolitaireGame;

/// <summary>
/// Chooses the number of every deal: one the player asked for, one found winnable beforehand
/// (<see cref="FindWinnable"/>, which the sitting runs away from the frame thread), else a random one.
/// "Winnable deals only" tries random numbers until the solver proves one can be won in the chosen
/// draw, within a time budget per deal and in all; a deal it cannot decide in time is skipped.
/// </summary>
public sealed class DealSource
{
    /// <summary>Solving time for one candidate deal.</summary>
    public static readonly TimeSpan PerDeal = TimeSpan.FromSeconds(0.25);

    /// <summary>Solving time for one new game in all, after which an unproven deal is dealt.</summary>
    public static readonly TimeSpan InAll = TimeSpan.FromSeconds(2);

    private readonly Random picker;
    private int? requested;
    private WinnableSearch? found;

    public DealSource(Random picker) => this.picker = picker;

    /// <summary>The number of the deal on the table.</summary>
    public int Current { get; private set; }

    /// <summary>Whether the deal on the table was proven winnable before it was dealt.</summary>
    public bool ProvenWinnable { get; private set; }

    /// <summary>Whether the deal on the table is one the player asked for by number.</summary>
    public bool Asked { get; private set; }

    /// <summary>Whether "winnable deals only" found nothing in time and dealt an unproven deal instead.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>The draw and scoring the next deal is solved for, and whether it must be winnable.</summary>
    public SolitaireOptions options = new();

    /// <summary>The search budget for one candidate; tests give a node count so the deal found never depends on the machine.</summary>
    public SolverBudget perDeal = SolverBudget.Time(PerDeal);

    /// <summary>Candidates tried at most before an unproven deal is dealt.</summary>
    public int maxCandidates = 1000;

    /// <summary>Whether the next deal must first be found by <see cref="FindWinnable"/>: winnable deals only, and no number asked for.</summary>
    public bool NeedsSearch => options.WinnableOnly && requested is null && found is null;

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

    /// <summary>Deals the outcome of <see cref="FindWinnable"/> next.</summary>
    public void Use(WinnableSearch search) => found = search;

    /// <summary>The shuffle generator of the next deal; the table calls it once per deal.</summary>
    public Random NextGenerator()
    {
        ProvenWinnable = false;
        GaveUp = false;
        Asked = requested is not null;
        if (requested is { } asked)
        {
            requested = null;
            Current = asked;
        }
        else if (found is { } search)
        {
            found = null;
            Current = search.Number;
            ProvenWinnable = search.Proven;
            GaveUp = !search.Proven;
        }
        else
        {
            Current = DealNumbers.Random(picker);
        }

        return DealNumbers.Generator(Current);
    }

    /// <summary>
    /// Prepares a search for a winnable deal that needs nothing of this source while it runs: its
    /// candidates come from a generator seeded here, and the options are copied.
    /// </summary>
    public Func<CancellationToken, WinnableSearch> WinnableFinder()
    {
        var candidates = new Random(picker.Next());
        var draw = options.DrawCount;
        var maxRestacks = ScoreRules.MaxRestacks(options.Scoring, draw);
        var budget = perDeal;
        var most = maxCandidates;
        return cancel => FindWinnable(candidates, draw, maxRestacks, budget, most, cancel);
    }

    /// <summary>Random deal numbers until one is proven winnable, or the last one tried when time or candidates run out.</summary>
    public static WinnableSearch FindWinnable(Random candidates, int drawCount, int? maxRestacks, SolverBudget perDeal, int maxCandidates, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(perDeal);
        var watch = Stopwatch.StartNew();
        var candidate = DealNumbers.Random(candidates);
        for (var tried = 1; ; tried++)
        {
            var start = SolverPosition.Dealt(DealNumbers.Pack(candidate), drawCount, maxRestacks);
            if (SolitaireSolver.Solve(start, perDeal, cancel).Outcome == SolverOutcome.Won)
            {
                return new WinnableSearch(candidate, true);
            }

            // The time in all bounds a timed search only: one bounded by nodes is bounded already,
            // and what it finds must not depend on how busy the machine is.
            var outOfTime = perDeal.MaxTime is not null && watch.Elapsed > InAll;
            if (outOfTime || tried >= maxCandidates || cancel.IsCancellationRequested)
            {
                return new WinnableSearch(candidate, false);
            }

            candidate = DealNumbers.Random(candidates);
        }
    }
}
