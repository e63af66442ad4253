using System.Diagnostics;
using System.Globalization;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// Which cores the server (every silo), Redis and the client processes may run on (taskset's
/// list form, e.g. "0-5"). Real clients sit on other machines; keeping the load's clients off the
/// server's cores measures the server's own latency rather than its fight with them for the same
/// cores. The runtime sizes its server GC (one heap and GC thread per core) by the cores it is given.
/// </summary>
internal sealed record CpuPinning(string? ServerCpus, string? ClientCpus, string? RedisCpus = null)
{
    /// <summary>
    /// From <c>--server-cpus LIST</c>, <c>--client-cpus LIST</c> and <c>--redis-cpus LIST</c>. A single
    /// server is pinned only as asked; a cluster gets <see cref="ClusterSplit"/> for every list not
    /// given, unless <c>--no-pinning</c>.
    /// </summary>
    public static CpuPinning From(string[] args, bool cluster)
    {
        var given = new CpuPinning(ServerProcess.Text(args, "--server-cpus"), ServerProcess.Text(args, "--client-cpus"), ServerProcess.Text(args, "--redis-cpus"));
        if (!cluster || args.Contains("--no-pinning"))
            return given;
        var split = ClusterSplit(Environment.ProcessorCount);
        return new(given.ServerCpus ?? split.ServerCpus, given.ClientCpus ?? split.ClientCpus, given.RedisCpus ?? split.RedisCpus);
    }

    /// <summary>
    /// The cluster's default on <paramref name="cores"/> cores: a third for the clients (they cost
    /// about half of what the silos do), one for Redis, the rest for the silos (on 15: silos 0-8,
    /// Redis 9, clients 10-14). The silos get the larger share because each silo's GC heaps are
    /// its share of their cores, and fewer heaps collect more often: on 8 cores, 2 heaps a silo,
    /// silo 0 was paused a quarter of the time.
    /// </summary>
    public static CpuPinning ClusterSplit(int cores)
    {
        if (cores < 4)
            return new(null, null);
        int clients = Math.Max(1, cores / 3), servers = cores - clients - 1;
        return new(Range(0, servers), Range(servers + 1, clients), Range(servers, 1));
    }

    public override string ToString() =>
        ServerCpus is null && ClientCpus is null && RedisCpus is null
            ? "not pinned"
            : $"server on cores {ServerCpus ?? "any"}{(RedisCpus is null ? "" : $", redis on {RedisCpus}")}, clients on {ClientCpus ?? "any"}";

    /// <summary>A start of <paramref name="program"/> for the server, through taskset when it is pinned.</summary>
    public ProcessStartInfo Server(string program = "dotnet") => Start(ServerCpus, program);

    /// <summary>A start of "dotnet" for a client process, through taskset when they are pinned.</summary>
    public ProcessStartInfo Client() => Start(ClientCpus, "dotnet");

    /// <summary>Moves the running Redis, every thread of it, to its cores.</summary>
    public void PinRedis(int pid)
    {
        if (RedisCpus is null)
            return;
        using var taskset = Process.Start(new ProcessStartInfo("taskset", ["-a", "-p", "-c", RedisCpus, pid.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true })!;
        taskset.WaitForExit();
        if (taskset.ExitCode != 0)
            throw new InvalidOperationException($"taskset could not pin redis (pid {pid}) to cores {RedisCpus}");
    }

    /// <summary>The cores of a taskset list such as "0-3,8".</summary>
    public static List<int> Cores(string list)
    {
        var cores = new List<int>();
        foreach (var part in list.Split(','))
        {
            var ends = part.Split('-');
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            cores.AddRange(Enumerable.Range(from, to - from + 1));
        }
        return cores;
    }

    private static string Range(int first, int count) =>
        count == 1 ? first.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{first}-{first + count - 1}");

    // taskset execs the program in its own process, so the started process's id is the runtime's
    // (its diagnostics port and /proc figures stay reachable), and every thread inherits the mask.
    private static ProcessStartInfo Start(string? cpus, string program)
    {
        if (cpus is null)
            return new ProcessStartInfo(program) { UseShellExecute = false };
        var info = new ProcessStartInfo("taskset") { UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(cpus);
        info.ArgumentList.Add(program);
        return info;
    }
}
