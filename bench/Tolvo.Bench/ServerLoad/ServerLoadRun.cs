using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Tolvo.Server.Bots;
using Tolvo.Testing;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// "server-load": runs the game server in a process of its own and plays many four-seat bot
/// tables against it over loopback, each seat a light raw-WebSocket socket.io client. Reports
/// moves per second, the latency from a move's emit to its last seat's receipt, and the
/// server's memory per table.
/// </summary>
internal static class ServerLoadRun
{
    private const int Seats = 4;
    private const int TablesPerBatch = 25;

    public static async Task<int> RunAsync(string[] args)
    {
        int tables = Option(args, "--matches", 1000);
        int seconds = Option(args, "--seconds", 20);
        int warmup = Option(args, "--warmup", 5);
        var think = TimeSpan.FromMilliseconds(Option(args, "--think-ms", 100));

        int port = FreePort();
        var url = new Uri($"http://127.0.0.1:{port}");
        bool workstationGc = args.Contains("--workstation-gc");
        using var server = StartServer(port, workstationGc);
        try
        {
            await WaitForHealthAsync(url);
            long baseline = ResidentBytes(server.Id);
            Console.WriteLine($"server up at {url} (pid {server.Id}), {baseline / 1048576.0:F1} MiB resident; opening {tables} tables of {Seats}...");

            var sink = new LatencySink();
            var moverSink = new LatencySink();
            var clients = new List<RawSocketIoClient>(tables * Seats);
            var setup = Stopwatch.StartNew();
            for (int first = 0; first < tables; first += TablesPerBatch)
            {
                var batch = Enumerable.Range(first, Math.Min(TablesPerBatch, tables - first)).Select(t => OpenTableAsync(url, t, new Sinks(sink, moverSink), think));
                foreach (var table in await Task.WhenAll(batch))
                    clients.AddRange(table);
            }
            Console.WriteLine($"{clients.Count} connections open and playing after {setup.Elapsed.TotalSeconds:F1} s");

            await Task.Delay(TimeSpan.FromSeconds(warmup));
            sink.Recording = moverSink.Recording = true;
            double serverCpu = CpuSeconds(server.Id), benchCpu = CpuSeconds(Environment.ProcessId);
            var measured = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            sink.Recording = moverSink.Recording = false;
            double elapsed = measured.Elapsed.TotalSeconds;
            serverCpu = CpuSeconds(server.Id) - serverCpu;
            benchCpu = CpuSeconds(Environment.ProcessId) - benchCpu;
            long resident = ResidentBytes(server.Id);
            int closedEarly = clients.Count(c => c.Closed.IsCompleted);

            Console.WriteLine();
            Console.WriteLine($"tables: {tables} x {Seats} seats ({clients.Count} connections, {closedEarly} closed early), bots think {think.TotalMilliseconds:F0} ms per action");
            Console.WriteLine($"moves: {sink.Count} in {elapsed:F1} s = {sink.Count / elapsed:F0} moves/s (each broadcast to every seat)");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"emit to last seat's receipt: p50 {sink.Percentile(0.50):F2} ms, p99 {sink.Percentile(0.99):F2} ms, max {sink.Percentile(1.0):F2} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"emit to the mover's own copy: p50 {moverSink.Percentile(0.50):F2} ms, p99 {moverSink.Percentile(0.99):F2} ms"));
            Console.WriteLine($"cpu: server {serverCpu / elapsed:F2} cores, clients {benchCpu / elapsed:F2} cores of {Environment.ProcessorCount}");
            Console.WriteLine($"server ({(workstationGc ? "workstation" : "server")} GC) resident memory: {resident / 1048576.0:F1} MiB, {(resident - baseline) / (double)tables / 1024:F1} KiB per table above the idle server");

            await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
            return 0;
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
        }
    }

    private static async Task<RawSocketIoClient[]> OpenTableAsync(Uri url, int table, Sinks sinks, TimeSpan think)
    {
        var clients = new RawSocketIoClient[Seats];
        for (int i = 0; i < Seats; i++)
        {
            clients[i] = await RawSocketIoClient.ConnectAsync(url);
            await clients[i].WaitForAsync("register");
            await clients[i].EmitAsync("clientInfo", new JsonObject { ["gid"] = "0", ["playerName"] = "T" + table + "S" + i });
            await clients[i].WaitForAsync("clientInfo");
        }
        await clients[0].EmitAsync("requestCreateLobby", new JsonObject { ["playerName"] = "Host", ["gid"] = "" });
        var code = (await clients[0].WaitForAsync("playerJoinedLobby"))!["name"]!.GetValue<string>();
        for (int i = 1; i < Seats; i++)
        {
            await clients[i].EmitAsync("requestEnterLobby", new JsonObject { ["lobbyName"] = code, ["playerName"] = "Guest" });
            await clients[i].WaitForAsync("playerJoinedLobby");
        }

        var latency = new MoveLatency(Seats, sinks.LastSeat, sinks.Mover);
        foreach (var client in clients)
        {
            client.Keep = false;
            var bot = new BotClient(client, seed: table * Seats + Array.IndexOf(clients, client)) { ThinkTime = think };
            bot.OnAct = action =>
            {
                if (action is MoveAction move)
                    latency.Emitted(bot.Seat, move.Move == "1x");
            };
            bot.OnMove = _ => latency.Received(bot.Seat);
        }
        await clients[0].EmitAsync("requestGameStart");
        return clients;
    }

    private sealed record Sinks(LatencySink LastSeat, LatencySink Mover);

    private static Process StartServer(int port, bool workstationGc)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tolvo.Server.dll");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        foreach (var arg in new[]
        {
            dll, "--urls", $"http://127.0.0.1:{port}",
            // Bots answer at once, far faster than people: lift the per-connection flood limit.
            "--Tolvo:EventsPerSecond=1000000", "--Tolvo:EventBurst=1000000",
            "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Warning",
        })
        {
            info.ArgumentList.Add(arg);
        }
        // Server GC for speed; workstation GC keeps the resident memory close to what is in use.
        info.Environment["DOTNET_gcServer"] = workstationGc ? "0" : "1";
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the server");
    }

    private static async Task WaitForHealthAsync(Uri url)
    {
        using var http = new HttpClient();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                await http.GetStringAsync(new Uri(url, "/health"));
                return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(100);
            }
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static long ResidentBytes(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        var kib = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        return kib is null ? 0 : long.Parse(kib, CultureInfo.InvariantCulture) * 1024;
    }

    /// <summary>User and system CPU time of a process so far, from /proc.</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, in clock ticks (100 per second on Linux).
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }
}
