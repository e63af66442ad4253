using System.Diagnostics;
using System.Globalization;
using Tolvo.Server.Tests.Support;
using Tolvo.Testing;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// What the load plays against: one server keeping everything in memory, or a cluster of silos
/// on this machine sharing a Redis of their own. Each is a process of its own.
/// </summary>
internal sealed class LoadTarget : IAsyncDisposable
{
    private readonly RedisServer? redis;
    private readonly GameServerProcess? single;
    private readonly SiloCluster? cluster;

    private LoadTarget(string label, GameServerProcess single)
    {
        Label = label;
        this.single = single;
    }

    private LoadTarget(string label, RedisServer redis, SiloCluster cluster)
    {
        Label = label;
        this.redis = redis;
        this.cluster = cluster;
    }

    public string Label { get; }

    /// <summary>The server processes, in the order the clients' seats are spread over them.</summary>
    public IReadOnlyList<GameServerProcess> Servers => single is not null ? [single] : [.. cluster!.Live];

    public IReadOnlyList<Uri> Urls => [.. Servers.Select(s => s.Address)];

    /// <summary>The cluster itself, for the kill soak; null for the single server.</summary>
    public SiloCluster? Cluster => cluster;

    public int? RedisPid => redis?.ProcessId;

    /// <summary>The lobby <paramref name="code"/> as the cluster's Redis holds it, as text (for a report).</summary>
    public async Task<string> StoredLobbyAsync(string code)
    {
        if (redis is null)
            return "";
        await using var connection = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis.Configuration);
        var fields = await connection.GetDatabase().HashGetAllAsync("tolvo:lobby:" + code);
        return $"--- stored lobby {code}:\n" + (fields.Length == 0 ? "(none)\n" : string.Join("\n", fields.Select(f => $"{f.Name}: {f.Value}")) + "\n");
    }

    /// <summary>The server as it runs by default: one process, games in memory.</summary>
    public static async Task<LoadTarget> StartSingleAsync(SiloLaunch launch, IEnumerable<string> settings) =>
        new("one server, games in memory", await GameServerProcess.StartAsync("server", [.. ServerProcess.LoadSettings, .. settings], launch.Environment, launch.Directory, start: launch.Start?.Invoke()));

    /// <summary><paramref name="silos"/> silos and the Redis they share, all on this machine, Redis on its own cores when <paramref name="pinning"/> says so.</summary>
    public static async Task<LoadTarget> StartClusterAsync(int silos, SiloLaunch launch, IEnumerable<string> settings, CpuPinning pinning)
    {
        if (RedisServer.Missing() is { } missing)
            throw new InvalidOperationException(missing + ": the cluster needs it (apt-get install redis-server)");
        var redis = await RedisServer.StartAsync();
        try
        {
            pinning.PinRedis(redis.ProcessId!.Value);
            var cluster = await SiloCluster.StartAsync(redis.Configuration, silos, [.. ServerProcess.LoadSettings, .. settings], CoresOfTheirOwn(launch, silos, pinning.SilosApart));
            return new LoadTarget($"{silos} silo{(silos == 1 ? "" : "s")} on one Redis", redis, cluster);
        }
        catch
        {
            await redis.DisposeAsync();
            throw;
        }
    }

    // The young budget a heap of each silo's GC, in bytes.
    private const int SiloYoungBudget = 10 << 20;

    // Pool threads of each silo for each core of its share.
    private const int PoolThreadsACore = 2;

    /// <summary>
    /// Silos sharing this machine each get their own share of its cores (or of the server's
    /// pinned cores) for their GC heaps, as an operator would set them: each server GC heap is
    /// tied to a core, and by default every silo tied its heaps to the same first cores, so the
    /// collections of two silos fought over them. With <paramref name="apart"/> (and pinned
    /// servers) each silo's threads keep to its share too, as on a machine of its own; otherwise
    /// they may run on all the server's cores, so a busy silo borrows an idle one's. Silos started
    /// one after another take the shares in turn. With their few heaps each, a young budget of 10
    /// MiB a heap rather than the 4 MiB the server ships with (set for eight heaps): with three
    /// heaps a silo at 1,000 tables collected gen0 twelve times a second, the larger budget five
    /// times, and it was paused half as long (figures: docs/bench.md). Each silo's thread pool
    /// is sized for its share too, two threads a core: sized for all the server's cores, the
    /// three silos' pools together ran about four times as many threads as there were cores to
    /// run them, and every hand-over in a move waited its turn behind the others' (with six
    /// threads each the p99 fell by about a fifth, at less CPU; docs/bench.md). A GC or pool
    /// setting given with --server-env goes over these.
    /// </summary>
    private static SiloLaunch CoresOfTheirOwn(SiloLaunch launch, int silos, bool apart)
    {
        bool serverGc = launch.Environment?.GetValueOrDefault("DOTNET_gcServer") == "1";
        var pinned = launch.Start?.Invoke() is { FileName: "taskset" } start && start.ArgumentList.Count >= 2 ? start.ArgumentList[1] : null;
        var cores = pinned is null ? [.. Enumerable.Range(0, Environment.ProcessorCount)] : CpuPinning.Cores(pinned);
        apart &= pinned is not null;
        if (cores.Count < silos)
            return launch;
        int started = 0;
        return launch with
        {
            Start = () =>
            {
                var start = launch.Start?.Invoke() ?? new ProcessStartInfo("dotnet") { UseShellExecute = false };
                int share = started++ % silos, size = cores.Count / silos;
                var mine = cores.Skip(share * size).Take(size).ToList();
                if (apart)
                    start.ArgumentList[1] = string.Join(',', mine);
                // The runtime reads these numbers in hexadecimal.
                var workers = (PoolThreadsACore * mine.Count).ToString("x", CultureInfo.InvariantCulture);
                start.Environment["DOTNET_ThreadPool_ForceMinWorkerThreads"] = workers;
                start.Environment["DOTNET_ThreadPool_ForceMaxWorkerThreads"] = workers;
                if (serverGc)
                {
                    start.Environment["DOTNET_GCHeapAffinitizeRanges"] = string.Join(',', mine);
                    start.Environment["DOTNET_GCHeapCount"] = mine.Count.ToString("x", CultureInfo.InvariantCulture);
                    start.Environment["DOTNET_GCGen0MaxBudget"] = SiloYoungBudget.ToString("x", CultureInfo.InvariantCulture);
                }
                return start;
            },
        };
    }

    /// <summary>How a server process is started: this build or another's, pinned or not, with the given runtime settings.</summary>
    public static SiloLaunch Launch(CpuPinning pinning, string directory, bool workstationGc, IEnumerable<string[]> environment)
    {
        var variables = new Dictionary<string, string>
        {
            // Server GC for speed; workstation GC keeps the resident memory close to what is in use.
            ["DOTNET_gcServer"] = workstationGc ? "0" : "1",
        };
        foreach (var kv in environment)
            variables[kv[0]] = kv[1];
        return new SiloLaunch(directory, () => pinning.Server(), variables);
    }

    public async ValueTask DisposeAsync()
    {
        if (cluster is not null)
            await cluster.DisposeAsync();
        if (single is not null)
            await single.DisposeAsync();
        if (redis is not null)
            await redis.DisposeAsync();
    }
}
