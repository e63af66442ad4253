using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Tolvo.Bench.ServerLoad;

namespace Tolvo.Bench.SocketIoCompare;

/// <summary>
/// "socketio-compare-clients": one process of the shared load generator. It opens its share of
/// the rooms (or of the idle connections), says "ready", then follows the lines of its input:
/// "rate N" (N moves a second per room, spread evenly; 0 stops), "flat N" (each seat keeps N
/// moves under way), "quiet" (no more moves), "record", "stop" (writes the latencies recorded
/// since "record" to the --out file and says "done"), "close".
/// </summary>
internal static class LoadProcess
{
    private const int OpenAtOnce = 50;

    public static async Task<int> RunAsync(string[] args)
    {
        var url = new Uri(ServerProcess.Text(args, "--url") ?? throw new ArgumentException("missing --url"));
        var kind = ServerProcess.Text(args, "--server") ?? "tolvo";
        int first = ServerProcess.Option(args, "--first", 0);
        int rooms = ServerProcess.Option(args, "--rooms", 0);
        int idle = ServerProcess.Option(args, "--idle", 0);
        using var setup = new CancellationTokenSource(TimeSpan.FromMinutes(3));

        var sink = new LatencySink();
        var open = new List<BenchConnection>();
        var tables = new List<BenchRoom>();
        if (idle > 0)
        {
            open.AddRange(await InBatchesAsync(idle, _ => BenchConnection.OpenAsync(url, setup.Token)));
        }
        else
        {
            tables.AddRange(await InBatchesAsync(rooms, i => OpenRoomAsync(url, kind, first + i, sink, setup.Token)));
            open.AddRange(tables.SelectMany(t => t.Connections));
        }
        // What the set-up made and keeps moves to the old generation now, not while latencies are timed.
        GC.Collect();
        Console.WriteLine("ready");

        Thread? pacer = null;
        var pacing = new CancellationTokenSource();
        while (await Console.In.ReadLineAsync() is { } line)
        {
            var words = line.Split(' ');
            int n = words.Length > 1 ? int.Parse(words[1], CultureInfo.InvariantCulture) : 0;
            switch (words[0])
            {
                case "rate":
                    Quiet(tables, ref pacer, ref pacing);
                    if (n > 0)
                    {
                        var token = pacing.Token;
                        pacer = new Thread(() => Pace(tables, n, token)) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
                        pacer.Start();
                    }
                    break;
                case "flat":
                    Quiet(tables, ref pacer, ref pacing);
                    foreach (var table in tables)
                    {
                        table.FlatOut = true;
                        for (int seat = 0; seat < BenchRoom.Seats; seat++)
                        {
                            for (int k = 0; k < Math.Max(1, n); k++)
                                _ = table.SendAsync(seat);
                        }
                    }
                    break;
                case "quiet":
                    Quiet(tables, ref pacer, ref pacing);
                    break;
                case "record":
                    sink.Recording = true;
                    break;
                case "stop":
                    sink.Recording = false;
                    await WriteSamplesAsync(sink, ServerProcess.Text(args, "--out") ?? throw new ArgumentException("missing --out"));
                    Console.WriteLine("done");
                    break;
                case "close":
                    Quiet(tables, ref pacer, ref pacing);
                    await Task.WhenAll(open.Select(c => c.DisposeAsync().AsTask()));
                    return 0;
            }
        }
        return 0;
    }

    private static async Task<List<T>> InBatchesAsync<T>(int count, Func<int, Task<T>> open)
    {
        var all = new List<T>(count);
        for (int start = 0; start < count; start += OpenAtOnce)
            all.AddRange(await Task.WhenAll(Enumerable.Range(start, Math.Min(OpenAtOnce, count - start)).Select(open)));
        return all;
    }

    /// <summary>Opens the four connections of a room and puts them in it, in each server's way.</summary>
    private static async Task<BenchRoom> OpenRoomAsync(Uri url, string kind, int index, LatencySink sink, CancellationToken cancellation)
    {
        var room = new BenchRoom(index, sink);
        for (int seat = 0; seat < BenchRoom.Seats; seat++)
            room.Connections[seat] = await BenchConnection.OpenAsync(url, cancellation);
        if (kind == "node")
        {
            foreach (var connection in room.Connections)
            {
                await connection.EmitAsync("join", $"\"room{index}\"");
                await connection.WaitForEventAsync("joined", cancellation);
            }
        }
        else
        {
            // The game server's rooms are its lobbies: each seat takes an identity, the first opens a lobby and the others enter it.
            string? code = null;
            foreach (var connection in room.Connections)
            {
                await connection.WaitForEventAsync("register", cancellation);
                await connection.EmitAsync("clientInfo", """{"gid":"0","playerName":"Load"}""");
                await connection.WaitForEventAsync("clientInfo", cancellation);
                if (code is null)
                {
                    await connection.EmitAsync("requestCreateLobby", """{"playerName":"Host","gid":""}""");
                    code = LobbyCode(await connection.WaitForEventAsync("playerJoinedLobby", cancellation));
                }
                else
                {
                    await connection.EmitAsync("requestEnterLobby", $$"""{"lobbyName":"{{code}}","playerName":"Guest"}""");
                    await connection.WaitForEventAsync("playerJoinedLobby", cancellation);
                }
            }
        }
        room.Listen();
        return room;
    }

    private static string LobbyCode(string packet) => JsonNode.Parse(packet[2..])!.AsArray()[1]!["name"]!.GetValue<string>();

    /// <summary>Sends <paramref name="perSecond"/> moves a second from every room, the rooms' moves spread evenly over the second.</summary>
    private static void Pace(List<BenchRoom> tables, int perSecond, CancellationToken stop)
    {
        long interval = Stopwatch.Frequency / perSecond;
        long start = Stopwatch.GetTimestamp();
        var due = tables.Select((_, i) => start + interval * i / Math.Max(1, tables.Count)).ToArray();
        while (!stop.IsCancellationRequested)
        {
            long now = Stopwatch.GetTimestamp();
            for (int i = 0; i < tables.Count; i++)
            {
                while (due[i] <= now)
                {
                    _ = tables[i].SendNextAsync();
                    due[i] += interval;
                }
            }
            Thread.Sleep(1);
        }
    }

    private static void Quiet(List<BenchRoom> tables, ref Thread? pacer, ref CancellationTokenSource pacing)
    {
        foreach (var table in tables)
            table.FlatOut = false;
        if (pacer is null)
            return;
        pacing.Cancel();
        pacer.Join();
        pacer = null;
        pacing = new CancellationTokenSource();
    }

    private static async Task WriteSamplesAsync(LatencySink sink, string path)
    {
        var samples = sink.Samples();
        await using var file = new BinaryWriter(File.Create(path));
        file.Write(samples.Length);
        foreach (var value in samples)
            file.Write(value);
        sink.Clear();
    }
}
