/*
 * Fuzzes an in-process server once per seed and turns the outcome into an exit code. RunAsync
 * reads the options and runs the seeds one after another; RunSeedAsync gives each its own server
 * and FuzzLog, has SeatAsync put two to four clients at a started match, adds unseated ones up to
 * the requested number, and lets one task per requested connection send its share of the frames.
 * The first task also calls AnswersAsync at intervals, and a last check follows once all tasks
 * have ended. A seed passes only if those checks succeed and the log holds no faults.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Hosting;
using Tolvo.Server.Options;
using Tolvo.Testing;

namespace Tolvo.Bench.ServerFuzz;

/// <summary>
/// Sends seeded mutated frames to an in-process server from several connections, some of them
/// seated at a match under way, and checks after every batch that it still answers. A finding is
/// an error or a stack trace in its log, a log line broken by client text, or a server that stops
/// answering; the run then exits 1. Bounded by <c>--frames</c> per seed.
/// </summary>
public static class ServerFuzzRun
{
    /// <summary>
    /// Counted in the first sender's own frames, not in the total: with 20000 frames on 8
    /// connections it sends 2500 and checks at 0, 500, 1000, 1500 and 2000.
    /// </summary>
    private const int CheckEvery = 500;

    public static async Task<int> RunAsync(string[] args)
    {
        var seeds = Value(args, "--seeds", "1,2,3").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        int frames = int.Parse(Value(args, "--frames", "20000"), CultureInfo.InvariantCulture);
        int connections = int.Parse(Value(args, "--connections", "8"), CultureInfo.InvariantCulture);
        bool budgets = args.Contains("--budgets");
        int failed = 0;
        Console.WriteLine("seed  frames  seconds  frames/s  closed(41)  closed(other)  rejoins refused  log lines  log bytes/frame  warnings  findings");
        foreach (var seed in seeds)
            failed += await RunSeedAsync(seed, frames, connections, budgets).ConfigureAwait(false) ? 0 : 1;
        return failed == 0 ? 0 : 1;
    }

    private static async Task<bool> RunSeedAsync(int seed, int frames, int connections, bool budgets)
    {
        var log = new FuzzLog();
        // Without --budgets the parsers and handlers are under test, not the budgets: every frame
        // gets through them. With it, the defaults hold and the floods are cut off.
        var options = budgets ? new TolvoServerOptions { BotThinkDelay = TimeSpan.FromMilliseconds(50) } : new TolvoServerOptions
        {
            EventsPerSecond = 1_000_000,
            EventBurst = 1_000_000,
            ConnectionsPerAddress = 0,
            AddressEventsPerSecond = 0,
            NewIdentitiesPerMinute = 0,
            BotThinkDelay = TimeSpan.FromMilliseconds(50),
        };
        await using var server = await TolvoServerHost.StartAsync(options, configureLogging: b =>
        {
            b.AddProvider(log);
            b.SetMinimumLevel(LogLevel.Information);
        }).ConfigureAwait(false);
        // Clamped to 2 to 4 seats, so 8 connections give four seated and four unseated clients.
        // One connection still seats two, and then only the first of them sends.
        var seats = await SeatAsync(server.BaseAddress, Math.Max(2, Math.Min(4, connections))).ConfigureAwait(false);
        var clients = new List<RawSocketIoClient>(seats);
        while (clients.Count < connections)
            clients.Add(await RawSocketIoClient.ConnectAsync(server.BaseAddress).ConfigureAwait(false));

        // The sender tasks share these counters, hence the Interlocked increments; they are read
        // plainly only after all senders have finished.
        int closedWithGoodbye = 0, closedOther = 0, refusedRejoins = 0, sent = 0;
        bool healthy = true;
        var watch = Stopwatch.StartNew();
        // Integer division drops the remainder: 20 frames on 8 connections become 2 each, 16 in
        // all.
        int perClient = frames / connections;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var senders = Enumerable.Range(0, connections).Select(i => Task.Run(async () =>
        {
            // Each sender has its own generators, as Random is not thread-safe. Seed 2, sender 3
            // gives 2003, so streams of different seeds stay apart below 1000 connections. The
            // seed fixes what each sender generates, not how the senders' frames interleave at the
            // server.
            var mutator = new FrameMutator(seed * 1000 + i);
            var random = new Random(seed * 1000 + i);
            var client = clients[i];
            for (int n = 0; n < perClient; n++)
            {
                // Closure is looked for before each send, so one that follows a sender's last
                // frame is not counted. The replacement connection joins no lobby: a seated sender
                // that loses its connection goes on unseated.
                if (client.Closed.IsCompleted)
                {
                    if (await client.Closed.ConfigureAwait(false) == "disconnect packet")
                        Interlocked.Increment(ref closedWithGoodbye);
                    else
                        Interlocked.Increment(ref closedOther);
                    await client.DisposeAsync().ConfigureAwait(false);
                    try
                    {
                        client = await RawSocketIoClient.ConnectAsync(server.BaseAddress).ConfigureAwait(false);
                    }
                    catch (Exception e) when (e is WebSocketException or InvalidOperationException)
                    {
                        // With the budgets on, an address that floods is kept out for a while: this
                        // sender is done (its frames are not counted).
                        Interlocked.Increment(ref refusedRejoins);
                        // The list must hold the sender's latest client, because the clean-up
                        // after the run disposes what is in it. Each sender writes only its own
                        // slot.
                        clients[i] = client;
                        return;
                    }
                    client.Keep = false;
                }
                // About one frame in 500 is a playerMove with 65,536 characters of text instead of
                // a mutated frame; the mutator is not called then, so its sequence does not
                // advance. Independently, about one in 200 goes out as a binary message.
                var frame = random.Next(500) == 0 ? "42[\"playerMove\",\"" + new string('x', 64 * 1024) + "\"]" : mutator.Next();
                var type = random.Next(200) == 0 ? WebSocketMessageType.Binary : WebSocketMessageType.Text;
                try
                {
                    await client.SendRawAsync(frame, type).ConfigureAwait(false);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
                {
                    // closed under us; the next round notices
                }
                // Counts attempts: a send that ended in one of the exceptions caught above is
                // included, one given up after a refused reconnect is not.
                Interlocked.Increment(ref sent);
                // Only sender 0 checks, so healthy has a single writer while the tasks run, and
                // the other senders keep up the load meanwhile. A failed check does not stop the
                // run.
                if (i == 0 && n % CheckEvery == 0 && !await AnswersAsync(http, server.BaseAddress, budgets).ConfigureAwait(false))
                    healthy = false;
            }
            clients[i] = client;
        })).ToArray();
        await Task.WhenAll(senders).ConfigureAwait(false);
        // The &= still runs this check after an earlier failure, but a server that has recovered
        // cannot turn the result back to healthy.
        healthy &= await AnswersAsync(http, server.BaseAddress, budgets).ConfigureAwait(false);
        watch.Stop();
        foreach (var client in clients)
            await client.DisposeAsync().ConfigureAwait(false);

        // Closed connections, refused rejoins and warnings are only reported; they do not fail the
        // seed by themselves.
        bool ok = healthy && log.Faults.IsEmpty;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{seed,4}  {sent,6}  {watch.Elapsed.TotalSeconds,7:F1}  {sent / watch.Elapsed.TotalSeconds,8:F0}  {closedWithGoodbye,10}  {closedOther,13}  {refusedRejoins,15}  {log.Lines,9}  {(double)log.Bytes / sent,15:F1}  {log.Warnings,8}  {(ok ? "none" : "SEE BELOW")}"));
        if (!healthy)
            Console.WriteLine("  the server stopped answering /health or a new session");
        // Folding line endings keeps a fault with its stack trace on one output line.
        foreach (var fault in log.Faults)
            Console.WriteLine("  " + fault.ReplaceLineEndings(" | "));
        return ok;
    }

    /// <summary>A table under way: identified players in one lobby, the match started and everyone ready.</summary>
    private static async Task<List<RawSocketIoClient>> SeatAsync(Uri server, int count)
    {
        var seats = new List<RawSocketIoClient>();
        for (int i = 0; i < count; i++)
        {
            var client = await RawSocketIoClient.ConnectAsync(server).ConfigureAwait(false);
            await client.WaitForAsync("register").ConfigureAwait(false);
            await client.EmitAsync("clientInfo", new JsonObject { ["gid"] = "0", ["playerName"] = "F" + i }).ConfigureAwait(false);
            await client.WaitForAsync("clientInfo").ConfigureAwait(false);
            seats.Add(client);
        }
        await seats[0].EmitAsync("requestCreateLobby", new JsonObject { ["playerName"] = "F0" }).ConfigureAwait(false);
        // The lobby's name comes from the host's own join event; the other seats need it to enter.
        var code = (await seats[0].WaitForAsync("playerJoinedLobby").ConfigureAwait(false))!["name"]!.GetValue<string>();
        foreach (var seat in seats.Skip(1))
        {
            await seat.EmitAsync("requestEnterLobby", new JsonObject { ["lobbyName"] = code, ["playerName"] = "F" }).ConfigureAwait(false);
            await seat.WaitForAsync("playerJoinedLobby").ConfigureAwait(false);
        }
        // Sent only after every guest has seen its join event, so the match starts with all seats
        // taken.
        await seats[0].EmitAsync("requestGameStart").ConfigureAwait(false);
        foreach (var seat in seats)
        {
            await seat.WaitForAsync("startGame").ConfigureAwait(false);
            await seat.EmitAsync("cardsSeenReadyPlay").ConfigureAwait(false);
        }
        // A second loop, so that all seats have reported ready before any wait for startPlay;
        // waiting in the loop above would hold up the first seat before the others had reported.
        foreach (var seat in seats)
        {
            await seat.WaitForAsync("startPlay").ConfigureAwait(false);
            seat.Keep = false;
        }
        return seats;
    }

    // Health, and a fresh session that registers: the server takes newcomers as well as answering.
    // (A newcomer from the flooding address may be refused: with the budgets on, only health counts.)
    private static async Task<bool> AnswersAsync(HttpClient http, Uri server, bool budgets)
    {
        if (budgets)
        {
            try
            {
                using var health = await http.GetAsync(new Uri(server, "/health")).ConfigureAwait(false);
                return health.IsSuccessStatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // The client's 10-second timeout arrives as TaskCanceledException, so a hanging
                // server counts as not answering, like a refused connection.
                return false;
            }
        }
        try
        {
            using var response = await http.GetAsync(new Uri(server, "/health")).ConfigureAwait(false);
            await using var probe = await RawSocketIoClient.ConnectAsync(server).ConfigureAwait(false);
            await probe.WaitForAsync("register", TimeSpan.FromSeconds(10)).ConfigureAwait(false);
            // The status is judged only after the probe has registered, so both must succeed; a
            // probe that gets no register event within 10 seconds ends in the catch below.
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or WebSocketException or TimeoutException)
        {
            return false;
        }
    }

    private static string Value(string[] args, string name, string fallback)
    {
        int at = Array.IndexOf(args, name);
        // A name given as the last argument has no value and yields the fallback. The next
        // argument is taken as it is, even another option: "--frames --budgets" returns
        // "--budgets", which int.Parse then rejects.
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }
}
