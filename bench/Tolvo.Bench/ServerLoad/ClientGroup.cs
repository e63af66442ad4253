using System.Runtime;
using System.Text.Json.Nodes;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// A group of bot tables played from one process: four raw socket.io clients per table, each
/// seat's moves chosen by the rules core's bot, every move timed from emit to receipt.
/// </summary>
internal sealed class ClientGroup
{
    public const int Seats = 4;
    private const int TablesPerBatch = 25;

    private readonly List<LoadSeat> clients = [];

    public LatencySink LastSeat { get; } = new();

    public LatencySink Mover { get; } = new();

    public int Connections => clients.Count;

    public int ClosedEarly => clients.Count(c => c.ClosedEarly);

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

    public Task CloseAsync() => Task.WhenAll(clients.Select(c => c.CloseAsync()));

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
        await UntilAsync("collect");
        // Right before the timing: collect what the warm-up left, then allocate without any
        // collection while timing (up to the budget), so no pause of this process is timed.
        GC.Collect();
        bool young = TryNoCollections(Number(args, "--young-mib"));
        Console.WriteLine(young ? "collected" : "collected, no budget");
        await UntilAsync("start");
        int collections = GC.CollectionCount(0);
        group.Recording = true;
        await UntilAsync("stop");
        group.Recording = false;
        collections = GC.CollectionCount(0) - collections;
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            GC.EndNoGCRegion();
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
            file.Write(collections);
        }
        Console.WriteLine("done");
        // Play on until told: the parent may still read the server's heap under this load.
        await UntilAsync("close");
        await group.CloseAsync();
        return 0;
    }

    private static async Task UntilAsync(string word)
    {
        while (await Console.In.ReadLineAsync() is { } line && line != word)
        {
        }
    }

    /// <summary>Starts a stretch without collections for <paramref name="mebibytes"/> of allocation; false when the runtime refuses one so large.</summary>
    private static bool TryNoCollections(int mebibytes)
    {
        try
        {
            return mebibytes > 0 && GC.TryStartNoGCRegion(mebibytes * 1048576L);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    private async Task<LoadSeat[]> OpenTableAsync(IReadOnlyList<Uri> urls, int table, TimeSpan think)
    {
        var seats = new LoadSeat[Seats];
        for (int i = 0; i < Seats; i++)
        {
            seats[i] = await LoadSeat.ConnectAsync(urls[(table + i) % urls.Count]);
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
            seats[i].Play(seed: table * Seats + i, think, latency);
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
