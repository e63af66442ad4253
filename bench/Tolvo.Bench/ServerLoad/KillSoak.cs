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
                var (times, stuck) = await RecoverAsync(tables.Where(t => !lost.Contains(t)).ToList(), killedAt, bound);
                recoveries.AddRange(times);
                int hit = tables.Count(t => t.Seats.Sum(s => s.Connections) > connections[t]);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"kill {k + 1} (silo {victim}): {hit} tables lost a line; {times.Count} played again, the last after {(times.Count > 0 ? times.Max() : 0):F2} s; {stuck.Count} did not within {bound.TotalSeconds:F0} s (lost before: {lost.Count}); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
                lost.UnionWith(stuck);
                if (silos > 1)
                    await cluster.StartAsync(victim);
            }

            recoveries.Sort();
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kill soak: {kills} kills of {silos} silos, {count} tables; a table playing again after a kill: median {Percentile(recoveries, 0.5):F2} s, p99 {Percentile(recoveries, 0.99):F2} s, worst {Percentile(recoveries, 1):F2} s; tables lost: {lost.Count}"));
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
    /// Waits until every table has played again since <paramref name="killedAt"/> (each of its
    /// seats has had a move after the kill, and none is told its game is gone). Returns how long
    /// each table that did took, and the tables that did not within the bound.
    /// </summary>
    private static async Task<(List<double> Times, List<BotTable> Stuck)> RecoverAsync(List<BotTable> tables, long killedAt, TimeSpan bound)
    {
        var pending = new HashSet<BotTable>(tables);
        var times = new List<double>();
        while (pending.Count > 0 && Stopwatch.GetElapsedTime(killedAt) < bound)
        {
            // Seen at most one poll late, so a figure errs on the slow side by up to 20 ms.
            double now = Stopwatch.GetElapsedTime(killedAt).TotalSeconds;
            foreach (var table in pending.Where(t => t.Seats.All(s => s.LastMoveAt > killedAt && s.Forgotten == 0 && s.Failure is null)).ToList())
            {
                pending.Remove(table);
                times.Add(now);
            }
            await Task.Delay(20);
        }
        return (times, [.. pending]);
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
