/*
 * Measures the solitaire solver in two ways and prints medians, 95th percentiles and maxima. Run
 * solves a consecutive range of numbered deals for each draw mode and counts the outcomes; RunPick
 * times the search for a winnable deal as the game's deal source does it. Both collect
 * milliseconds in a list and sort it before Percentile reads it. The machine's load is printed
 * too, since other work distorts the times.
 */
using System.Diagnostics;
using System.Globalization;
using SolitaireGame;

namespace Tolvo.Bench;

/// <summary>
/// The solitaire solver over numbered deals: time to decide each deal, the share decided within
/// the budget and the share proven winnable, in draw one and draw three; and how long picking a
/// proven-winnable deal takes. Single-threaded, one deal after another.
/// </summary>
/// <remarks>
/// Usage: solver [DEALS=1000] [BUDGET_SECONDS=2] [FIRST_DEAL=1] [DRAW=both|1|3];
/// solver-pick [PICKS=200] [DRAW=3]: the time "winnable deals only" takes to offer a deal.
/// </remarks>
internal static class SolverBench
{
    public static void Run(string[] args)
    {
        // Options are positional and start at index 1; a later one can be given only together with
        // those before it.
        var deals = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        var budget = TimeSpan.FromSeconds(args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 2);
        var first = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;
        int[] modes = args.Length > 4 && args[4] != "both" ? [int.Parse(args[4], CultureInfo.InvariantCulture)] : [1, 3];
        Console.WriteLine($"solver: {deals} deals from {first}, budget {budget.TotalSeconds} s each, load {Load()}");
        foreach (var draw in modes)
        {
            var times = new List<double>();
            int won = 0, lost = 0, open = 0;
            for (var n = first; n < first + deals; n++)
            {
                // The position is built before the watch starts, so dealing is not counted as
                // solving time.
                var start = SolverPosition.Dealt(DealNumbers.Pack(n), draw);
                var watch = Stopwatch.StartNew();
                var result = SolitaireSolver.Solve(start, SolverBudget.Time(budget));
                times.Add(watch.Elapsed.TotalMilliseconds);
                switch (result.Outcome)
                {
                    case SolverOutcome.Won: won++; break;
                    case SolverOutcome.Lost: lost++; break;
                    // Neither won nor proven lost within the budget; such deals still count in the
                    // times and in the total.
                    default: open++; break;
                }
            }

            // Percentile and the maximum at times[^1] both rely on ascending order.
            times.Sort();
            Console.WriteLine(
                $"draw {draw}: median {Percentile(times, 0.5):F1} ms, p95 {Percentile(times, 0.95):F1} ms, max {times[^1]:F0} ms; " +
                $"won {Share(won, deals)}, proven lost {Share(lost, deals)}, undecided {Share(open, deals)}; decided {Share(won + lost, deals)}");
        }
    }

    public static void RunPick(string[] args)
    {
        var picks = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        var draw = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        Console.WriteLine($"solver-pick: {picks} picks in draw {draw}, {DealSource.PerDeal.TotalSeconds} s per candidate, load {Load()}");
        var times = new List<double>();
        var proven = 0;
        for (var i = 1; i <= picks; i++)
        {
            // Seeding with the pick's number makes each run start from the same random sequences,
            // while picks differ from one another.
            var source = new DealSource(new Random(i)) { options = new SolitaireOptions { DrawCount = draw, WinnableOnly = true } };
            var watch = Stopwatch.StartNew();
            // Creating the finder and running it are both timed; the empty token means the search
            // is not cancelled from here.
            var found = source.WinnableFinder()(CancellationToken.None);
            times.Add(watch.Elapsed.TotalMilliseconds);
            proven += found.Proven ? 1 : 0;
        }

        times.Sort();
        Console.WriteLine($"draw {draw}: median {Percentile(times, 0.5):F1} ms, p95 {Percentile(times, 0.95):F1} ms, max {times[^1]:F0} ms; proven winnable {Share(proven, picks)} (load after {Load()})");
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    /// <summary>
    /// Nearest rank on a sorted, non-empty list: 200 times at 0.95 give ceiling 190, so index 189.
    /// Min keeps the index within the list.
    /// </summary>
    private static double Percentile(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];

    /// <summary>
    /// The 100.0 forces floating-point division: 3 of 8 gives "3 (37.5%)".
    /// </summary>
    private static string Share(int count, int of) => $"{count} ({100.0 * count / of:F1}%)";
}
