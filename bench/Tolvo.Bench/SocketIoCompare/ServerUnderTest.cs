using System.Diagnostics;
using Tolvo.Bench.ServerLoad;

namespace Tolvo.Bench.SocketIoCompare;

/// <summary>
/// A server of the comparison, started on a free loopback port as a process of its
/// own: "tolvo", the game server of a build (its room broadcast is the lobby's "benchMove"), or
/// "node", the official socket.io server with a plain room broadcast (bench/socketio-node).
/// </summary>
internal sealed class ServerUnderTest : IDisposable
{
    private readonly Process process;
    private int lines;

    private ServerUnderTest(ServerChoice choice, Process process, Uri url)
    {
        Choice = choice;
        this.process = process;
        Url = url;
    }

    public ServerChoice Choice { get; }

    public Uri Url { get; }

    public int Pid => process.Id;

    /// <summary>Starts the server and waits for its "/health".</summary>
    public static async Task<ServerUnderTest> StartAsync(ServerChoice choice, CompareSettings settings)
    {
        int port = ServerProcess.FreePort();
        ProcessStartInfo info;
        if (choice.IsNode)
        {
            info = settings.Pinning.Server("node");
            info.WorkingDirectory = settings.NodeDir;
            info.ArgumentList.Add(Path.Combine(settings.NodeDir, "server.mjs"));
            info.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            info = settings.Pinning.Server();
            info.WorkingDirectory = choice.Dir;
            foreach (var arg in new[] { Path.Combine(choice.Dir, "Tolvo.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--Tolvo:BenchBroadcast=true" }
                .Concat(ServerProcess.LoadSettings))
            {
                info.ArgumentList.Add(arg);
            }
            foreach (var kv in settings.ServerEnv.Concat(choice.Env))
                info.Environment[kv[0]] = kv[1];
        }
        info.RedirectStandardOutput = true;
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the server " + choice.Name);
        var server = new ServerUnderTest(choice, process, new Uri($"http://127.0.0.1:{port}"));
        // The game server logs warnings and errors only; the first few are shown at the end, the rest counted.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && Interlocked.Increment(ref server.lines) <= 20 && !line.StartsWith("listening", StringComparison.Ordinal))
                Console.WriteLine($"  {choice.Name}: {line}");
        };
        process.BeginOutputReadLine();
        try
        {
            await ServerProcess.WaitForHealthAsync(server.Url);
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return server;
    }

    public double CpuSeconds() => ServerProcess.CpuSeconds(process.Id);

    public long ResidentBytes() => ServerProcess.ResidentBytes(process.Id);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }
}
