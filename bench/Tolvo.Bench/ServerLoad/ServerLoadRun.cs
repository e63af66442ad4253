using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Tolvo.Testing;
using static Tolvo.Bench.ServerLoad.ServerProcess;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// "server-load": runs the game server in a process of its own and plays many four-seat bot
/// tables against it over loopback, each seat a light raw-WebSocket socket.io client. Reports
/// moves per second, the latency from a move's emit to its last seat's receipt, and the
/// server's memory per table.
/// </summary>
internal static class ServerLoadRun
{
    public static async Task<int> RunAsync(string[] args)
    {
        int silos = Option(args, "--silos", 0);
        // Another build's server under the same clients, for before-and-after runs.
        int dirAt = Array.IndexOf(args, "--server-dir");
        string serverDir = dirAt >= 0 && dirAt + 1 < args.Length ? Path.GetFullPath(args[dirAt + 1]) : AppContext.BaseDirectory;
        // Runtime settings for the server alone, e.g. --server-env DOTNET_GCHeapCount=4.
        int kills = Option(args, "--kill-soak", 0);
        var pinning = CpuPinning.From(args, cluster: silos > 0 || kills > 0);
        var launch = LoadTarget.Launch(pinning, serverDir, args.Contains("--workstation-gc"), Settings(args, "--server-env"));
        // Server settings of the server (every silo) alone, e.g. --server-setting --Tolvo:TurnTime=0.
        var settings = Settings(args, "--server-setting").Select(kv => kv[0] + "=" + kv[1]).ToList();
        if (kills > 0)
            return await KillSoak.RunAsync(args, Math.Max(silos, 1), kills, launch, settings, pinning);

        // The single in-memory server first, then the cluster, in one run: the same machine, the same minute.
        if (silos == 0 || args.Contains("--with-single"))
        {
            await using var single = await LoadTarget.StartSingleAsync(launch, settings);
            await MeasureAsync(single, args, pinning);
        }
        if (silos > 0)
        {
            await using var cluster = await LoadTarget.StartClusterAsync(silos, launch, settings, pinning);
            await MeasureAsync(cluster, args, pinning);
        }
        return 0;
    }

    private static async Task MeasureAsync(LoadTarget target, string[] args, CpuPinning pinning)
    {
        int tables = Option(args, "--matches", 1000);
        int seconds = Option(args, "--seconds", 20);
        int warmup = Option(args, "--warmup", 5);
        int think = Option(args, "--think-ms", 100);
        int processes = Math.Clamp(Option(args, "--client-processes", 4), 1, Math.Max(1, tables));
        bool workstationGc = args.Contains("--workstation-gc");
        // The same for the client processes: their own pauses show in every latency they time.
        var clientEnv = Settings(args, "--client-env");
        int youngMib = Option(args, "--client-young-mib", 512);
        var servers = target.Servers;
        var urls = target.Urls;
        var children = new List<Process>();
        var samples = new List<string>();
        GcWatch? clientGc = null;
        try
        {
            var baseline = servers.Select(s => ResidentBytes(s.Process.Id)).ToList();
            using var gc = GcWatch.TryStart(servers[0].Process.Id);
            Console.WriteLine();
            Console.WriteLine($"== {target.Label}: {string.Join(", ", servers.Select((s, i) => $"{s.Address} (pid {s.Process.Id}, {baseline[i] / 1048576.0:F1} MiB)"))}; opening {tables} tables of {ClientGroup.Seats} from {processes} client process(es); {pinning}...");

            // One process cannot drive 4,000 sockets without its own scheduling showing in the
            // latency, so the tables are split over several client processes by default.
            var local = new ClientGroup();
            var setup = Stopwatch.StartNew();
            if (processes == 1)
            {
                await local.OpenAsync(urls, 0, tables, TimeSpan.FromMilliseconds(think));
            }
            else
            {
                for (int p = 0; p < processes; p++)
                {
                    int first = tables * p / processes, count = tables * (p + 1) / processes - first;
                    var file = Path.Combine(Path.GetTempPath(), $"tolvo-load-{Environment.ProcessId}-{p}.bin");
                    samples.Add(file);
                    children.Add(StartClients(pinning, clientEnv, urls, first, count, think, youngMib, file));
                }
                foreach (var child in children)
                    await ExpectAsync(child, "ready");
                clientGc = GcWatch.TryStart(children[0].Id);
            }
            Console.WriteLine($"{tables * ClientGroup.Seats} connections open and playing after {setup.Elapsed.TotalSeconds:F1} s");

            await Task.Delay(TimeSpan.FromSeconds(warmup));
            int refused = 0;
            foreach (var child in children)
                await child.StandardInput.WriteLineAsync("collect");
            foreach (var child in children)
                refused += await ExpectAsync(child, "collected") == "collected" ? 0 : 1;
            // The moves those collections held up arrive before the timing starts, and the runtime
            // counters (a figure a second) report them before it too.
            if (children.Count > 0)
                await Task.Delay(1500);
            local.Recording = true;
            gc?.Recording = true;
            clientGc?.Recording = true;
            foreach (var child in children)
                await child.StandardInput.WriteLineAsync("start");
            var serverCpu = servers.Select(s => CpuSeconds(s.Process.Id)).ToList();
            double redisCpu = target.RedisPid is { } redis ? CpuSeconds(redis) : 0;
            double clientCpu = ClientCpu(children);
            var measured = Stopwatch.StartNew();
            var probe = ProbeAsync(urls[0], TimeSpan.FromSeconds(seconds));
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            var roundTrips = await probe;
            local.Recording = false;
            gc?.Recording = false;
            clientGc?.Recording = false;
            foreach (var child in children)
                await child.StandardInput.WriteLineAsync("stop");
            double elapsed = measured.Elapsed.TotalSeconds;
            serverCpu = [.. servers.Select((s, i) => CpuSeconds(s.Process.Id) - serverCpu[i])];
            redisCpu = target.RedisPid is { } redisAfter ? CpuSeconds(redisAfter) - redisCpu : 0;
            clientCpu = ClientCpu(children) - clientCpu;
            var resident = servers.Select(s => ResidentBytes(s.Process.Id)).ToList();

            int closedEarly = local.ClosedEarly;
            foreach (var child in children)
                await ExpectAsync(child, "done");
            int clientCollections = 0;
            foreach (var file in samples)
            {
                var (closed, collections) = Merge(file, local);
                closedEarly += closed;
                clientCollections += collections;
            }
            // Read while the tables still play (the children close only when told), so the young
            // objects of the last moves are there.
            string? oldToYoung = args.Contains("--old-to-young") ? OldToYoung.Report(servers[0].Process.Id, 20) : null;
            foreach (var child in children)
                await child.StandardInput.WriteLineAsync("close");

            var last = local.LastSeat;
            Console.WriteLine();
            Console.WriteLine($"{target.Label}, tables: {tables} x {ClientGroup.Seats} seats ({tables * ClientGroup.Seats} connections, {closedEarly} closed early), bots think {think} ms per action");
            Console.WriteLine($"moves: {last.Count} in {elapsed:F1} s = {last.Count / elapsed:F0} moves/s (each broadcast to every seat)");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"emit to last seat's receipt: p50 {last.Percentile(0.50):F2} ms, p99 {last.Percentile(0.99):F2} ms, max {last.Percentile(1.0):F2} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"emit to the mover's own copy: p50 {local.Mover.Percentile(0.50):F2} ms, p99 {local.Mover.Percentile(0.99):F2} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server round trip of one event under this load (a lone probe connection): p50 {roundTrips.Percentile(0.50):F2} ms, p99 {roundTrips.Percentile(0.99):F2} ms"));
            Console.WriteLine($"cpu: server{(servers.Count > 1 ? "s" : "")} {string.Join(" + ", serverCpu.Select(c => (c / elapsed).ToString("F2", CultureInfo.InvariantCulture)))} cores{(target.RedisPid is null ? "" : $", redis {redisCpu / elapsed:F2}")}, clients {clientCpu / elapsed:F2} cores of {Environment.ProcessorCount} ({pinning}); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            if (gc is not null)
                Console.WriteLine(gc.Summary(servers.Count > 1 ? "silo 0" : "server", elapsed, last.Count));
            if (clientGc is not null)
                Console.WriteLine(clientGc.Summary($"client process 1 of {processes}", elapsed, last.Count / processes));
            if (children.Count > 0)
                Console.WriteLine($"client collections while timing: {clientCollections} in {children.Count} processes (young budget {youngMib} MiB a process{(refused > 0 ? $", refused by {refused}" : "")})");
            if (oldToYoung is not null)
                Console.WriteLine("server heap after the run: " + oldToYoung);
            for (int i = 0; i < servers.Count; i++)
                Console.WriteLine($"{servers[i].Name} ({(workstationGc ? "workstation" : "server")} GC) resident memory: {resident[i] / 1048576.0:F1} MiB, {(resident[i] - baseline[i]) / (double)tables * servers.Count / 1024:F1} KiB per table it serves above the idle server");

            await local.CloseAsync();
        }
        finally
        {
            clientGc?.Dispose();
            foreach (var child in children.Where(c => !c.HasExited))
                child.Kill();
            foreach (var file in samples)
                File.Delete(file);
        }
    }

    /// <summary>
    /// One more connection, in this otherwise idle process, that sends "clientInfo" and waits for
    /// the answer, 100 times a second: the server's own share of the latency, without the load
    /// clients' scheduling in it.
    /// </summary>
    private static async Task<LatencySink> ProbeAsync(Uri url, TimeSpan length)
    {
        var sink = new LatencySink { Recording = true };
        await using var probe = await RawSocketIoClient.ConnectAsync(url);
        await probe.WaitForAsync("register");
        var ask = new JsonObject { ["gid"] = "0", ["playerName"] = "probe" };
        var end = Stopwatch.StartNew();
        while (end.Elapsed < length)
        {
            long sent = Stopwatch.GetTimestamp();
            await probe.EmitAsync("clientInfo", ask);
            await probe.WaitForAsync("clientInfo");
            sink.Add(Stopwatch.GetElapsedTime(sent));
            await Task.Delay(10);
        }
        return sink;
    }

    private static Process StartClients(CpuPinning pinning, List<string[]> environment, IReadOnlyList<Uri> urls, int first, int count, int think, int youngMib, string samples)
    {
        var info = pinning.Client();
        // The clients are the instrument: left to adapt, their GC runs one heap whose pauses
        // (10-15 ms, once a second in each process) would be timed as the server's latency. They
        // keep a heap per core, and while timed they do not collect at all (up to --young-mib).
        info.Environment["DOTNET_GCDynamicAdaptationMode"] = "0";
        info.Environment["DOTNET_GCGen0MaxBudget"] = "0x4000000";
        // A pool thread without work sleeps at once instead of spinning for the next item: a
        // sixth less CPU for the same moves, which leaves the clients' cores room to spare.
        info.Environment["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "0";
        foreach (var kv in environment)
            info.Environment[kv[0]] = kv[1];
        info.RedirectStandardInput = true;
        info.RedirectStandardOutput = true;
        info.WorkingDirectory = AppContext.BaseDirectory;
        foreach (var arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Tolvo.Bench.dll"), "server-load-clients", "--urls", string.Join(',', urls),
            "--first", Invariant(first), "--matches", Invariant(count), "--think-ms", Invariant(think), "--young-mib", Invariant(youngMib), "--out", samples,
        })
        {
            info.ArgumentList.Add(arg);
        }
        return Process.Start(info) ?? throw new InvalidOperationException("could not start a client process");
    }

    /// <summary>Waits for the child's line that starts with <paramref name="word"/> and returns it.</summary>
    private static async Task<string> ExpectAsync(Process child, string word)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        while (await child.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith(word, StringComparison.Ordinal))
                return line;
        }
        throw new InvalidOperationException($"client process {child.Id} ended before \"{word}\"");
    }

    /// <summary>Adds a child's samples to <paramref name="into"/>; returns its count of connections closed early and of its collections while timing.</summary>
    private static (int ClosedEarly, int Collections) Merge(string file, ClientGroup into)
    {
        using var reader = new BinaryReader(File.OpenRead(file));
        foreach (var sink in new[] { into.LastSeat, into.Mover })
        {
            int n = reader.ReadInt32();
            for (int i = 0; i < n; i++)
                sink.AddMillis(reader.ReadDouble());
        }
        return (reader.ReadInt32(), reader.ReadInt32());
    }

    private static double ClientCpu(List<Process> children) =>
        children.Count == 0 ? CpuSeconds(Environment.ProcessId) : children.Sum(c => CpuSeconds(c.Id));

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
