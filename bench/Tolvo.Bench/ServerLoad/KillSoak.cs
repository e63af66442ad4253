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
/// server no longer knows a seat's game ("nra"). With "--keep-logs DIR" every silo's whole output
/// goes to DIR (the game's lines at Information), and for each table lost a report of its seats'
/// last events, the audit's verdict and the lobby as Redis holds it.
/// </summary>
internal static class KillSoak
{
    /// <summary>A table that takes longer than this to play again is named in the output (the target is 10 s).</summary>
    private const double SlowRecovery = 10;

    public static async Task<int> RunAsync(string[] args, int silos, int kills, SiloLaunch launch, IReadOnlyList<string> settings, CpuPinning pinning)
    {
        int count = Option(args, "--matches", 60);
        int think = Option(args, "--think-ms", 100);
        int warmup = Option(args, "--warmup", 5);
        var bound = TimeSpan.FromSeconds(Option(args, "--recovery-bound", 60));
        int logsAt = Array.IndexOf(args, "--keep-logs");
        var logs = logsAt >= 0 && logsAt + 1 < args.Length ? Directory.CreateDirectory(args[logsAt + 1]).FullName : null;
        await using var target = await LoadTarget.StartClusterAsync(silos, launch with { LogDirectory = logs }, settings, pinning);
        var cluster = target.Cluster!;
        var tables = new List<BotTable>();
        void Say(string line)
        {
            Console.WriteLine(line);
            if (logs is not null)
                File.AppendAllText(Path.Combine(logs, "soak.log"), $"{DateTime.UtcNow:HH:mm:ss.fff} {line}\n");
        }
        try
        {
            for (int t = 0; t < count; t++)
                tables.Add(await BotTable.OpenAsync(cluster, t, TimeSpan.FromMilliseconds(think), logs is null ? SeatLog.None : SeatLog.CurrentGame));
            Say($"{target.Label}: {count} tables of {BotTable.SeatCount} through the silos' relays, bots think {think} ms; {kills} kills, each followed by a restart; {pinning}");
            await Task.Delay(TimeSpan.FromSeconds(warmup));

            var recoveries = new List<double>();
            var lost = new HashSet<BotTable>();
            var lostAt = new Dictionary<BotTable, long>();
            for (int k = 0; k < kills; k++)
            {
                int victim = k % silos;
                var connections = tables.ToDictionary(t => t, t => t.Seats.Sum(s => s.Connections));
                long killedAt = Stopwatch.GetTimestamp();
                Say($"kill {k + 1}: silo {victim}");
                await cluster.KillAsync(victim);
                // A lone silo has nobody to take over: it is started again at once, and the time includes its start.
                if (silos == 1)
                    await cluster.StartAsync(victim);
                var (played, stuck) = await RecoverAsync(tables.Where(t => !lost.Contains(t)).ToList(), killedAt, bound);
                var times = played.Values.ToList();
                foreach (var table in stuck)
                    lostAt[table] = Stopwatch.GetTimestamp();
                recoveries.AddRange(times);
                int hit = tables.Count(t => t.Seats.Sum(s => s.Connections) > connections[t]);
                Say(string.Create(CultureInfo.InvariantCulture,
                    $"kill {k + 1} (silo {victim}): {hit} tables lost a line; {times.Count} played again, the last after {(times.Count > 0 ? times.Max() : 0):F2} s; {stuck.Count} did not within {bound.TotalSeconds:F0} s (lost before: {lost.Count}); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
                lost.UnionWith(stuck);
                // Slow ones are the next to read about: named, with their time.
                foreach (var (table, time) in played.Where(p => p.Value > SlowRecovery))
                {
                    Say(string.Create(CultureInfo.InvariantCulture, $"slow: {table.Name} played again after {time:F2} s"));
                    if (logs is not null)
                        await File.WriteAllTextAsync(Path.Combine(logs, $"kill{k + 1}-slow-{table.Name.Replace(' ', '-')}.txt"), table.Report(150));
                }
                if (logs is not null)
                {
                    foreach (var table in stuck)
                        await File.WriteAllTextAsync(Path.Combine(logs, $"kill{k + 1}-{table.Name.Replace(' ', '-')}.txt"), table.Report(80) + await target.StoredLobbyAsync(table.Name[^6..]));
                }
                if (silos > 1)
                    await cluster.StartAsync(victim);
            }

            recoveries.Sort();
            Console.WriteLine();
            Say(string.Create(CultureInfo.InvariantCulture,
                $"kill soak: {kills} kills of {silos} silos, {count} tables; a table playing again after a kill: median {Percentile(recoveries, 0.5):F2} s, p99 {Percentile(recoveries, 0.99):F2} s, worst {Percentile(recoveries, 1):F2} s; tables lost: {lost.Count}"));
            foreach (var table in lost)
            {
                // One that plays again later was stalled (until the turn clock, say) rather than stuck for good.
                bool later = table.Seats.All(s => s.LastMoveAt > lostAt[table]);
                Say($"lost{(later ? " (played again later)" : "")}: {table.Describe()}");
            }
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
    private static async Task<(Dictionary<BotTable, double> Played, List<BotTable> Stuck)> RecoverAsync(List<BotTable> tables, long killedAt, TimeSpan bound)
    {
        var pending = new HashSet<BotTable>(tables);
        var times = new Dictionary<BotTable, double>();
        while (pending.Count > 0 && Stopwatch.GetElapsedTime(killedAt) < bound)
        {
            // Seen at most one poll late, so a figure errs on the slow side by up to 20 ms.
            double now = Stopwatch.GetElapsedTime(killedAt).TotalSeconds;
            foreach (var table in pending.Where(t => t.Seats.All(s => s.LastMoveAt > killedAt && s.Forgotten == 0 && s.Failure is null)).ToList())
            {
                pending.Remove(table);
                times[table] = now;
            }
            await Task.Delay(20);
        }
        return (times, [.. pending]);
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
