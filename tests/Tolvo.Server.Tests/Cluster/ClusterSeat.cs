using System.Text.Json.Nodes;
using Tolvo.Server.Bots;
using Tolvo.Server.Tests.Support;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Cluster;

/// <summary>
/// One player of a bot table, reached through a relay: the rules core's bot plays its seat, and
/// when the line drops it connects again through the same relay with its persistent id, as a
/// client does, and plays on from what the server restores. Everything it receives is logged
/// with the number of the connection it came on.
/// </summary>
internal sealed class ClusterSeat : IAsyncDisposable
{
    private static readonly TimeSpan ReconnectPatience = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan IdentifyPatience = TimeSpan.FromSeconds(40);

    private readonly Uri url;
    private readonly List<SeatEvent> log = [];
    private readonly CancellationTokenSource stop = new();
    private BotClient? bot;
    private RawSocketIoClient? client;
    private Task watching = Task.CompletedTask;

    // A game is a few hundred events; a seat that somehow never sees another deal keeps its last ones.
    private const int MostKept = 5000;

    private readonly TimeSpan think;
    private readonly SeatLog logging;
    private long lastMoveAt;
    private int forgotten;
    private bool seated;

    private ClusterSeat(Uri url, string name, int seed, TimeSpan think, SeatLog logging)
    {
        this.url = url;
        Name = name;
        Seed = seed;
        this.think = think;
        this.logging = logging;
    }

    public string Name { get; }

    public int Seed { get; }

    public string Gid { get; private set; } = "0";

    /// <summary>Connections made so far; the first is 1.</summary>
    public int Connections { get; private set; }

    /// <summary>Why the seat gave up reconnecting, if it did.</summary>
    public string? Failure { get; private set; }

    public RawSocketIoClient Client => client!;

    /// <summary>When the last move reached this seat (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), 0 before the first.</summary>
    public long LastMoveAt => Interlocked.Read(ref lastMoveAt);

    /// <summary>How often the server said it had no game for this seat ("nra").</summary>
    public int Forgotten => Volatile.Read(ref forgotten);

    /// <summary>Everything received and sent so far (or in the game under way), in order; empty when the seat keeps no log.</summary>
    public IReadOnlyList<SeatEvent> Log
    {
        get
        {
            lock (log)
                return [.. log];
        }
    }

    /// <summary>Whether a game's end has reached this seat (the last move of a game, or a restore at the score table).</summary>
    public bool SawGameEnd => Log.Any(e => e.IsGameEnd);

    /// <summary>A seat connected and identified; its bot plays from the first deal. A long soak keeps less of its log.</summary>
    public static async Task<ClusterSeat> ConnectAsync(Uri url, string name, int seed, TimeSpan think, SeatLog logging = SeatLog.All)
    {
        var seat = new ClusterSeat(url, name, seed, think, logging);
        await seat.ConnectOnceAsync().ConfigureAwait(false);
        seat.watching = seat.WatchAsync();
        return seat;
    }

    /// <summary>The seat is at its table: a seat that keeps less than all stops keeping its client's events from here on.</summary>
    public void Seated()
    {
        seated = true;
        client!.Keep = logging == SeatLog.All;
    }

    /// <summary>Stops answering (the bot only listens).</summary>
    public void StopPlaying()
    {
        if (bot is not null)
            bot.Playing = false;
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync().ConfigureAwait(false);
        if (client is not null)
            await client.DisposeAsync().ConfigureAwait(false);
        await watching.ConfigureAwait(false);
        stop.Dispose();
    }

    private async Task ConnectOnceAsync()
    {
        var next = await RawSocketIoClient.ConnectAsync(url, cancellationToken: stop.Token).ConfigureAwait(false);
        Connections++;
        int connection = Connections;
        next.Keep = true;
        bot ??= new BotClient(next, Seed) { ThinkTime = think, OnAct = Sending };
        bot.Attach(next);
        var play = next.OnEvent!;
        next.OnEvent = (name, payload) =>
        {
            if (name == "playerMove")
                Interlocked.Exchange(ref lastMoveAt, System.Diagnostics.Stopwatch.GetTimestamp());
            else if (name == "nra")
                Interlocked.Increment(ref forgotten);
            Keep(new SeatEvent(connection, name, payload?.DeepClone() as JsonObject));
            return play(name, payload);
        };
        client = next;
        try
        {
            // A silo may take a while to answer while another one is being declared dead; a
            // client waits for the answer as long as its line holds.
            await next.WaitForAsync("register", IdentifyPatience).ConfigureAwait(false);
            await next.EmitAsync("clientInfo", new JsonObject { ["gid"] = Gid, ["playerName"] = Name }).ConfigureAwait(false);
            Gid = (await next.WaitForAsync("clientInfo", IdentifyPatience).ConfigureAwait(false))!["gid"]!.GetValue<string>();
        }
        catch
        {
            // A line given up on must not go on feeding the bot beside the next one.
            next.OnEvent = null;
            await next.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        next.Keep = logging == SeatLog.All || !seated;
    }

    private void Sending(BotAction action)
    {
        var (name, payload) = BotClient.ToWire(action);
        Keep(new SeatEvent(Connections, name, payload) { Sent = true });
    }

    private void Keep(SeatEvent e)
    {
        if (logging == SeatLog.None)
            return;
        lock (log)
        {
            if (logging == SeatLog.CurrentGame && !e.Sent && e.Event == "startGame")
                log.Clear();
            else if (logging == SeatLog.CurrentGame && log.Count >= MostKept)
                log.RemoveRange(0, MostKept / 5);
            log.Add(e);
        }
    }

    /// <summary>Connects again whenever the line drops, until the seat is disposed or gives up.</summary>
    private async Task WatchAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await client!.Closed.WaitAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            var old = client;
            var deadline = DateTime.UtcNow + ReconnectPatience;
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await ConnectOnceAsync().ConfigureAwait(false);
                    break;
                }
                catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or InvalidOperationException or TimeoutException or IOException or OperationCanceledException)
                {
                    if (stop.IsCancellationRequested)
                        return;
                    if (DateTime.UtcNow > deadline)
                    {
                        Failure = $"{Name} could not connect again within {ReconnectPatience.TotalSeconds:F0} s: {e.Message}";
                        return;
                    }
                    // A client backs off a little between attempts, as the desktop client does.
                    await Task.Delay(100, CancellationToken.None).ConfigureAwait(false);
                }
            }
            await old!.DisposeAsync().ConfigureAwait(false);
        }
    }
}
