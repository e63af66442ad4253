using System.Text.Json.Nodes;
using Tolvo.Server.Bots;
using Tolvo.Testing;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// A group of bot tables played from one process: four raw socket.io clients per table, each
/// seat's moves chosen by the rules core's bot, every move timed from emit to receipt.
/// </summary>
internal sealed class ClientGroup
{
    public const int Seats = 4;
    private const int TablesPerBatch = 25;

    private readonly List<RawSocketIoClient> clients = [];

    public LatencySink LastSeat { get; } = new();

    public LatencySink Mover { get; } = new();

    public int Connections => clients.Count;

    public int ClosedEarly => clients.Count(c => c.Closed.IsCompleted);

    public bool Recording
    {
        set => LastSeat.Recording = Mover.Recording = value;
    }

    /// <summary>
    /// Opens tables <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> − 1
    /// and starts their games. With several servers (the silos of a cluster) seat s of table t
    /// connects to server (t + s) mod their number, so the seats of a table sit on different ones.
    /// </summary>
    public async Task OpenAsync(IReadOnlyList<Uri> urls, int first, int count, TimeSpan think)
    {
        for (int start = first; start < first + count; start += TablesPerBatch)
        {
            var batch = Enumerable.Range(start, Math.Min(TablesPerBatch, first + count - start)).Select(t => OpenTableAsync(urls, t, think));
            foreach (var table in await Task.WhenAll(batch))
                clients.AddRange(table);
        }
    }

    public Task CloseAsync() => Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));

    /// <summary>
    /// Child-process mode ("server-load-clients"): opens its tables, says "ready", records
    /// between the "start" and "stop" lines of its input, then writes its samples to a file,
    /// says "done" and closes its connections at "close".
    /// </summary>
    public static async Task<int> RunChildAsync(string[] args)
    {
        var urls = Text(args, "--urls").Split(',').Select(u => new Uri(u)).ToList();
        var group = new ClientGroup();
        await group.OpenAsync(urls, Number(args, "--first"), Number(args, "--matches"), TimeSpan.FromMilliseconds(Number(args, "--think-ms")));
        // Everything the set-up made and keeps (a thousand connections) moves to the old
        // generation now, not in a long first collection while latencies are timed.
        GC.Collect();
        Console.WriteLine("ready");
        while (await Console.In.ReadLineAsync() is { } line && line != "start")
        {
        }
        group.Recording = true;
        while (await Console.In.ReadLineAsync() is { } line && line != "stop")
        {
        }
        group.Recording = false;
        await using (var file = new BinaryWriter(File.Create(Text(args, "--out"))))
        {
            foreach (var sink in new[] { group.LastSeat, group.Mover })
            {
                var samples = sink.Samples();
                file.Write(samples.Length);
                foreach (var value in samples)
                    file.Write(value);
            }
            file.Write(group.ClosedEarly);
        }
        Console.WriteLine("done");
        // Play on until told: the parent may still read the server's heap under this load.
        while (await Console.In.ReadLineAsync() is { } line && line != "close")
        {
        }
        await group.CloseAsync();
        return 0;
    }

    private async Task<RawSocketIoClient[]> OpenTableAsync(IReadOnlyList<Uri> urls, int table, TimeSpan think)
    {
        var seats = new RawSocketIoClient[Seats];
        for (int i = 0; i < Seats; i++)
        {
            seats[i] = await RawSocketIoClient.ConnectAsync(urls[(table + i) % urls.Count]);
            await seats[i].WaitForAsync("register");
            await seats[i].EmitAsync("clientInfo", new JsonObject { ["gid"] = "0", ["playerName"] = "T" + table + "S" + i });
            await seats[i].WaitForAsync("clientInfo");
        }
        await seats[0].EmitAsync("requestCreateLobby", new JsonObject { ["playerName"] = "Host", ["gid"] = "" });
        var code = (await seats[0].WaitForAsync("playerJoinedLobby"))!["name"]!.GetValue<string>();
        for (int i = 1; i < Seats; i++)
        {
            await seats[i].EmitAsync("requestEnterLobby", new JsonObject { ["lobbyName"] = code, ["playerName"] = "Guest" });
            await seats[i].WaitForAsync("playerJoinedLobby");
        }

        var latency = new MoveLatency(Seats, LastSeat, Mover);
        for (int i = 0; i < Seats; i++)
        {
            seats[i].Keep = false;
            var bot = new BotClient(seats[i], seed: table * Seats + i) { ThinkTime = think };
            bot.OnAct = action =>
            {
                if (action is MoveAction move)
                    latency.Emitted(bot.Seat, move.Move == "1x");
            };
            bot.OnMove = _ => latency.Received(bot.Seat);
        }
        await seats[0].EmitAsync("requestGameStart");
        return seats;
    }

    private static string Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : throw new ArgumentException("missing " + name);
    }

    private static int Number(string[] args, string name) => int.Parse(Text(args, name), System.Globalization.CultureInfo.InvariantCulture);
}
