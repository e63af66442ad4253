/*
 * Spawns the client processes, gives each a contiguous slice of the rooms or idle connections, and
 * drives them through text lines on their redirected input and output. StartAsync returns once
 * each child has said "ready"; SendAsync then passes commands on, and CollectAsync waits for
 * "done" before reading the sample files the children wrote. DisposeAsync ends the children and
 * deletes those files. The list of children is the state the methods share, and the caller must
 * send "stop" before CollectAsync, or "done" does not come.
 */
using System.Diagnostics;
using System.Globalization;
using Tolvo.Bench.ServerLoad;

namespace Tolvo.Bench.SocketIoCompare;

/// <summary>
/// The generator's processes ("socketio-compare-clients"), on the client cores, each with its
/// share of the rooms or of the idle connections, driven line by line from here.
/// </summary>
internal sealed class LoadGenerator : IAsyncDisposable
{
    private readonly List<(Process Process, string Samples)> children = [];

    private LoadGenerator()
    {
    }

    /// <summary>Starts the processes and waits until every connection is open (and in its room).</summary>
    public static async Task<LoadGenerator> StartAsync(ServerUnderTest server, CompareSettings settings, bool idle)
    {
        var generator = new LoadGenerator();
        int total = idle ? settings.Idle : settings.Rooms;
        // No more processes than rooms or connections, so no child gets an empty share; the inner
        // Max keeps the upper bound at 1 when the total is 0, as Clamp throws if it falls below
        // the lower one.
        int processes = Math.Clamp(settings.ClientProcesses, 1, Math.Max(1, total));
        try
        {
            for (int p = 0; p < processes; p++)
            {
                // Integer division leaves no gap or overlap: 10 rooms over 4 processes start at 0,
                // 2, 5 and 7, with counts 2, 3, 2 and 3.
                int first = total * p / processes, count = total * (p + 1) / processes - first;
                var info = settings.Pinning.Client();
                // The generator is the instrument: its own collections must not be timed as the server's latency.
                info.Environment["DOTNET_GCDynamicAdaptationMode"] = "0";
                info.Environment["DOTNET_GCGen0MaxBudget"] = "0x4000000";
                info.RedirectStandardInput = true;
                info.RedirectStandardOutput = true;
                // The process id and the index keep concurrent runs and sibling children from
                // writing to the same file.
                var samples = Path.Combine(Path.GetTempPath(), $"tolvo-compare-{Environment.ProcessId}-{p}.bin");
                foreach (var arg in new[]
                {
                    Path.Combine(AppContext.BaseDirectory, "Tolvo.Bench.dll"), "socketio-compare-clients", "--url", server.Url.ToString(),
                    "--server", server.Choice.IsNode ? "node" : "tolvo", "--first", Invariant(first), idle ? "--idle" : "--rooms", Invariant(count), "--out", samples,
                })
                {
                    info.ArgumentList.Add(arg);
                }
                // Listed as soon as it runs, so the catch below can shut down the children already
                // started if a later one fails.
                generator.children.Add((Process.Start(info) ?? throw new InvalidOperationException("could not start a generator process"), samples));
            }
            await generator.ExpectAsync("ready", TimeSpan.FromMinutes(3));
        }
        catch
        {
            await generator.DisposeAsync();
            throw;
        }
        return generator;
    }

    /// <summary>CPU time of the generator's processes so far.</summary>
    public double CpuSeconds() => children.Sum(c => ServerProcess.CpuSeconds(c.Process.Id));

    public async Task SendAsync(string line)
    {
        foreach (var child in children)
            await child.Process.StandardInput.WriteLineAsync(line);
        foreach (var child in children)
            await child.Process.StandardInput.FlushAsync();
    }

    /// <summary>After "stop": gathers every process's latencies into <paramref name="into"/>.</summary>
    public async Task CollectAsync(LatencySink into)
    {
        // A child says "done" only after closing its file, so reading earlier could find it
        // missing or cut short.
        await ExpectAsync("done", TimeSpan.FromMinutes(1));
        foreach (var child in children)
        {
            using var reader = new BinaryReader(File.OpenRead(child.Samples));
            // The layout must match WriteSamplesAsync: an Int32 count, then that many doubles.
            int n = reader.ReadInt32();
            for (int i = 0; i < n; i++)
                into.AddMillis(reader.ReadDouble());
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var child in children.Where(c => !c.Process.HasExited))
        {
            try
            {
                await child.Process.StandardInput.WriteLineAsync("close");
                await child.Process.StandardInput.FlushAsync();
            }
            catch (IOException)
            {
                // it has gone already
            }
        }
        foreach (var child in children)
        {
            // Each child gets its own 20 seconds to leave, one after another, and is killed if it
            // overruns.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                await child.Process.WaitForExitAsync(wait.Token);
            }
            catch (OperationCanceledException)
            {
                child.Process.Kill();
            }
            child.Process.Dispose();
            // Delete accepts a missing file, so a child that never wrote samples is no special
            // case.
            File.Delete(child.Samples);
        }
    }

    /// <summary>
    /// Reads the children in turn under one shared time limit, not one limit each. Other lines are
    /// echoed to the console, and the end of a child's output before the word throws.
    /// </summary>
    private async Task ExpectAsync(string word, TimeSpan within)
    {
        using var timeout = new CancellationTokenSource(within);
        foreach (var child in children)
        {
            while (true)
            {
                var line = await child.Process.StandardOutput.ReadLineAsync(timeout.Token)
                    ?? throw new InvalidOperationException($"generator process {child.Process.Id} ended before \"{word}\"");
                if (line == word)
                    break;
                Console.WriteLine("  generator: " + line);
            }
        }
    }

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
