using System.Diagnostics;
using System.Globalization;
using Tolvo.Bench.ServerLoad;

namespace Tolvo.Bench.SocketIoCompare;

/// <summary>
/// "socketio-compare": the game server beside the official Node.js socket.io server under one
/// load generator, in interleaved rounds (the order of the two alternates). Each round and server:
/// the resident memory an idle connection adds (a fresh server), then, on another fresh server,
/// the rooms of four at each fixed rate (moves a second per room) and flat out: moves a second,
/// emit to the last seat's copy (p50, p99) and the server's CPU time per move.
/// </summary>
internal static class CompareRun
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(5);

    public static async Task<int> RunAsync(string[] args)
    {
        var settings = CompareSettings.From(args);
        Console.WriteLine($"{settings.Rounds} round(s) of {string.Join(", ", settings.Servers.Select(s => s.Name))}; {settings.Rooms} rooms of {BenchRoom.Seats}, "
            + $"{MovePayload.Size}-byte moves at {string.Join(", ", settings.Rates)} a second per room and flat out ({settings.Window} under way per seat), "
            + $"{settings.Warmup} s warm-up and {settings.Seconds} s measured each; {settings.Idle} idle connections; {settings.Pinning}; "
            + $"{settings.ClientProcesses} generator processes");
        var results = new List<ServerFigures>();
        for (int round = 1; round <= settings.Rounds; round++)
        {
            // Each round starts with the next server, so none always runs first (with two: AB, BA, AB ...).
            int n = settings.Servers.Length;
            foreach (var choice in Enumerable.Range(0, n).Select(i => settings.Servers[(i + round - 1) % n]))
            {
                var figures = await MeasureAsync(choice, round, settings);
                Console.WriteLine(CompareTable.Row(figures, settings));
                results.Add(figures);
            }
        }
        Console.WriteLine();
        Console.WriteLine(CompareTable.Render(results, settings));
        return 0;
    }

    private static async Task<ServerFigures> MeasureAsync(ServerChoice choice, int round, CompareSettings settings)
    {
        var figures = new ServerFigures(choice.Name, round, LoadAverage());
        if (settings.Idle > 0)
        {
            using var server = await ServerUnderTest.StartAsync(choice, settings);
            await Task.Delay(TimeSpan.FromSeconds(2));
            long before = server.ResidentBytes();
            await using (await LoadGenerator.StartAsync(server, settings, idle: true))
            {
                await Task.Delay(Settle);
                figures.IdleBytesPerConnection = (server.ResidentBytes() - before) / (double)settings.Idle;
            }
        }
        if (settings.Rooms > 0)
        {
            using var server = await ServerUnderTest.StartAsync(choice, settings);
            await using var generator = await LoadGenerator.StartAsync(server, settings, idle: false);
            foreach (int rate in settings.Rates)
                figures.Phases[rate.ToString(CultureInfo.InvariantCulture)] = await PhaseAsync(server, generator, "rate " + rate, settings);
            if (settings.Window > 0)
                figures.Phases[CompareTable.Flat] = await PhaseAsync(server, generator, "flat " + settings.Window, settings);
        }
        return figures;
    }

    private static async Task<PhaseFigures> PhaseAsync(ServerUnderTest server, LoadGenerator generator, string command, CompareSettings settings)
    {
        await generator.SendAsync(command);
        await Task.Delay(TimeSpan.FromSeconds(settings.Warmup));
        await generator.SendAsync("record");
        double cpu = server.CpuSeconds();
        double generatorCpu = generator.CpuSeconds();
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(settings.Seconds));
        await generator.SendAsync("stop");
        double elapsed = clock.Elapsed.TotalSeconds;
        cpu = server.CpuSeconds() - cpu;
        generatorCpu = generator.CpuSeconds() - generatorCpu;
        var moves = new LatencySink();
        await generator.CollectAsync(moves);
        await generator.SendAsync("quiet");
        // The moves still under way arrive before the next phase starts.
        await Task.Delay(TimeSpan.FromSeconds(2));
        int count = moves.Count;
        return new PhaseFigures(count / elapsed, moves.Percentile(0.50), moves.Percentile(0.99), count == 0 ? double.NaN : cpu / count * 1e6, cpu / elapsed, generatorCpu / elapsed);
    }

    private static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
}
