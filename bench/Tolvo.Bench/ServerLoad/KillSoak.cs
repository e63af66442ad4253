using System.Diagnostics;
using System.Globalization;
using Tolvo.Server.Tests.Cluster;
using Tolvo.Testing;
using static Tolvo.Bench.ServerLoad.ServerProcess;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// "server-load --silos N --kill-soak K": bot tables play on a cluster through relays (as through a
/// load balancer); K times a silo is killed with SIGKILL, and the run measures how long until
/// every table plays again (every seat has had a move after the kill, the killed silo's clients
/// having come back through their relay to another), then starts the silo again. A table counts
/// as lost when it does not play again within the bound, a seat cannot connect again, or the
/// server no longer knows a seat's game ("nra").
/// </summary>
internal static class KillSoak
{
    public static async Task<int> RunAsync(string[] args, int silos, int kills, SiloLaunch launch, IReadOnlyList<string> settings)
    {
        int count = Option(args, "--matches", 60);
        int think = Option(args, "--think-ms", 100);
        int warmup = Option(args, "--warmup", 5);
        var bound = TimeSpan.FromSeconds(Option(args, "--recovery-bound", 60));
        await using var target = await LoadTarget.StartClusterAsync(silos, launch, settings);
        var cluster = target.Cluster!;
        var tables = new List<BotTable>();
        try
        {
            for (int t = 0; t < count; t++)
                tables.Add(await BotTable.OpenAsync(cluster, t, TimeSpan.FromMilliseconds(think), keepLog: false));
            Console.WriteLine($"{target.Label}: {count} tables of {BotTable.SeatCount} through the silos' relays, bots think {think} ms; {kills} kills, each followed by a restart");
            await Task.Delay(TimeSpan.FromSeconds(warmup));

            var recoveries = new List<double>();
            var lost = new HashSet<BotTable>();
            for (int k = 0; k < kills; k++)
            {
                int victim = k % silos;
                var connections = tables.ToDictionary(t => t, t => t.Seats.Sum(s => s.Connections));
                long killedAt = Stopwatch.GetTimestamp();
                await cluster.KillAsync(victim);
                // A lone silo has nobody to take over: it is started again at once, and the time includes its start.
                if (silos == 1)
                    await cluster.StartAsync(victim);
                var (slowest, hit, stuck) = await RecoverAsync(tables, connections, killedAt, bound);
                foreach (var table in stuck)
                    lost.Add(table);
                recoveries.Add(slowest);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"kill {k + 1} (silo {victim}): {hit} tables had a seat there; every table played again after {slowest:F2} s; {stuck.Count} did not within {bound.TotalSeconds:F0} s; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
                if (silos > 1)
                    await cluster.StartAsync(victim);
            }

            recoveries.Sort();
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kill soak: {kills} kills of {silos} silos, {count} tables; time until every table played again: median {recoveries[recoveries.Count / 2]:F2} s, worst {recoveries[^1]:F2} s; tables lost: {lost.Count}"));
            foreach (var table in lost)
                Console.WriteLine("lost: " + table.Describe());
            return lost.Count == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var table in tables)
                await table.DisposeAsync();
        }
    }

    /// <summary>
    /// Waits until every table has played again since <paramref name="killedAt"/>: each of its
    /// seats has had a move after the kill. Returns the seconds that took for the slowest, how
    /// many tables lost a line to the kill, and the tables that did not recover within the bound.
    /// </summary>
    private static async Task<(double Slowest, int Hit, List<BotTable> Stuck)> RecoverAsync(
        List<BotTable> tables, Dictionary<BotTable, int> connections, long killedAt, TimeSpan bound)
    {
        var pending = new HashSet<BotTable>(tables);
        double slowest = 0;
        while (pending.Count > 0 && Stopwatch.GetElapsedTime(killedAt) < bound)
        {
            // Seen at most one poll late, so the figure errs on the slow side by up to 20 ms.
            int before = pending.Count;
            pending.RemoveWhere(t => t.Seats.All(s => s.LastMoveAt > killedAt && s.Forgotten == 0));
            if (pending.Count < before)
                slowest = Stopwatch.GetElapsedTime(killedAt).TotalSeconds;
            await Task.Delay(20);
        }
        int hit = tables.Count(t => t.Seats.Sum(s => s.Connections) > connections[t]);
        var stuck = pending.Concat(tables.Where(t => t.Seats.Any(s => s.Forgotten > 0 || s.Failure is not null))).Distinct().ToList();
        return (pending.Count > 0 ? Stopwatch.GetElapsedTime(killedAt).TotalSeconds : slowest, hit, stuck);
    }
}
