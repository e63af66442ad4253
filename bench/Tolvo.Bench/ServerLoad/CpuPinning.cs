using System.Diagnostics;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// Which cores the server and the client processes may run on (taskset's list form, e.g.
/// "0-5"). Real clients sit on other machines; keeping the load's clients off the server's cores
/// measures the server's own latency rather than its fight with them for the same cores. The
/// runtime sizes its server GC (one heap and GC thread per core) by the cores it is given.
/// </summary>
internal sealed record CpuPinning(string? ServerCpus, string? ClientCpus)
{
    /// <summary>From <c>--server-cpus LIST</c> and <c>--client-cpus LIST</c>; either may be absent (no pinning).</summary>
    public static CpuPinning From(string[] args) => new(ServerProcess.Text(args, "--server-cpus"), ServerProcess.Text(args, "--client-cpus"));

    public override string ToString() =>
        ServerCpus is null && ClientCpus is null ? "not pinned" : $"server on cores {ServerCpus ?? "any"}, clients on cores {ClientCpus ?? "any"}";

    /// <summary>A start of <paramref name="program"/> for the server, through taskset when it is pinned.</summary>
    public ProcessStartInfo Server(string program = "dotnet") => Start(ServerCpus, program);

    /// <summary>A start of "dotnet" for a client process, through taskset when they are pinned.</summary>
    public ProcessStartInfo Client() => Start(ClientCpus, "dotnet");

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
