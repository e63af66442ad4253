using Tolvo.Bench.ServerLoad;

namespace Tolvo.Bench.SocketIoCompare;

/// <summary>
/// A server of the comparison: the Node.js socket.io server, or the game server of the build in
/// <paramref name="Dir"/> (its bin/Release/net10.0), named as the tables show it, with environment
/// settings of its own (<paramref name="Env"/>, over those of every server).
/// </summary>
internal sealed record ServerChoice(string Name, bool IsNode, string Dir, List<string[]> Env);

/// <summary>The options of "socketio-compare".</summary>
internal sealed record CompareSettings(
    int Rounds, int Rooms, int Idle, int Seconds, int Warmup, int[] Rates, int Window, int ClientProcesses,
    ServerChoice[] Servers, CpuPinning Pinning, string NodeDir, List<string[]> ServerEnv)
{
    public static CompareSettings From(string[] args)
    {
        var pinning = CpuPinning.From(args, cluster: false);
        var ownBuild = Path.GetFullPath(ServerProcess.Text(args, "--server-dir") ?? AppContext.BaseDirectory);
        // The servers on cores 0-7 and the generator on the rest, where the machine has enough of them.
        int cores = Environment.ProcessorCount;
        // --server-env-of NAME:VAR=VALUE: a setting for one server alone, so that one build can run
        // beside itself with a runtime setting changed.
        var envOf = ServerProcess.Settings(args, "--server-env-of").Select(kv => (Split: kv[0].Split(':', 2), Value: kv[1]))
            .Where(e => e.Split.Length == 2).ToLookup(e => e.Split[0], e => new[] { e.Split[1], e.Value });
        if (pinning.ServerCpus is null && pinning.ClientCpus is null && cores >= 12 && !args.Contains("--no-pinning"))
            pinning = new CpuPinning("0-7", $"8-{cores - 1}");
        return new CompareSettings(
            Rounds: ServerProcess.Option(args, "--rounds", 3),
            Rooms: ServerProcess.Option(args, "--rooms", 1000),
            Idle: ServerProcess.Option(args, "--idle", 10000),
            Seconds: ServerProcess.Option(args, "--seconds", 15),
            Warmup: ServerProcess.Option(args, "--warmup", 5),
            Rates: (ServerProcess.Text(args, "--rates") ?? "5,10").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).Where(r => r > 0).ToArray(),
            Window: ServerProcess.Option(args, "--window", 4),
            ClientProcesses: Math.Max(1, ServerProcess.Option(args, "--client-processes", 6)),
            Servers: (ServerProcess.Text(args, "--servers") ?? "tolvo,node").Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(item => Choice(item, ownBuild, envOf)).ToArray(),
            Pinning: pinning,
            NodeDir: Path.GetFullPath(ServerProcess.Text(args, "--node-dir") ?? FindNodeDir()),
            ServerEnv: ServerProcess.Settings(args, "--server-env"));
    }

    // "node", "tolvo" (the build given by --server-dir, else this bench's own), or NAME=DIR for the game server built in DIR.
    private static ServerChoice Choice(string item, string ownBuild, ILookup<string, string[]> envOf)
    {
        var parts = item.Split('=', 2);
        var env = envOf[parts[0]].ToList();
        if (parts.Length == 2)
            return new ServerChoice(parts[0], IsNode: false, Path.GetFullPath(parts[1]), env);
        return new ServerChoice(item, IsNode: item == "node", ownBuild, env);
    }

    // bench/socketio-node beside the bench's own source, found upwards from the build output.
    private static string FindNodeDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "socketio-node");
            if (File.Exists(Path.Combine(candidate, "server.mjs")))
                return candidate;
        }
        throw new DirectoryNotFoundException("bench/socketio-node not found; give --node-dir");
    }
}
