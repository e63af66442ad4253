/*
 * Starts two servers in cluster mode on one Redis and connects players to different ones, so that
 * lobby turns, moves and reconnections have to cross between silos. TwoSilos owns the Redis and
 * both servers, and PlayAsync brings a leader on the east silo and a guest on the west one to the
 * start of play. The tests then break or load that setup from either end and check what each
 * client was sent. Rejoining relies on the ids that PlayAsync returns.
 */
using Tolvo.Server.Options;
using Tolvo.Server.Tests.Support;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Durable;

/// <summary>Two silos of one cluster on one Redis: players on either silo share lobbies and matches.</summary>
public sealed class TwoSiloTests
{
    [SkippableFact]
    public async Task Players_on_two_silos_play_one_match_and_a_player_comes_back_on_the_other_silo()
    {
        await using var cluster = await TwoSilos.StartAsync();
        var (east, west) = (cluster.East, cluster.West);
        var (leader, leaderId, guest, guestId, deal) = await PlayAsync(cluster);
        await leader.EmitAsync("playerMove", Tables.Move("0", deal["closedTopCard"]!.GetValue<int>()));
        Assert.Equal("0", (await guest.WaitForAsync("playerMove"))!["move"]!.GetValue<string>());

        // Each player back on the other silo: recognised by id, and restored to the table.
        guest.Abort();
        // Waits until the cluster has noticed the guest's absence, so that the return below is a
        // rejoin and not a race with the dropped connection.
        await leader.WaitForAsync("playerDisconnected");
        var guestBack = await east.ConnectAsync();
        Assert.Equal(guestId, await guestBack.IdentifyAsync(guestId, "P1"));
        Assert.Equal(1, (await guestBack.WaitForAsync("rag"))!["playerIndex"]!.GetValue<int>());
        await leader.WaitForAsync("playerRejoin");

        // Unlike the guest, the leader has not dropped: its east connection is still open when the
        // same id identifies on the west. The new connection takes the seat over, and the old one
        // is closed with a disconnect packet.
        var leaderBack = await west.ConnectAsync();
        Assert.Equal(leaderId, await leaderBack.IdentifyAsync(leaderId, "P0"));
        Assert.Equal(["0"], (await leaderBack.WaitForAsync("rag"))!["turnRecorder"].Strings());
        Assert.Equal("disconnect packet", await leader.Closed.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, guestBack.Count("nra") + leaderBack.Count("nra"));
    }

    [SkippableFact]
    public async Task A_player_whose_silo_briefly_did_not_take_the_frames_is_put_back_without_a_word_of_their_own()
    {
        await using var cluster = await TwoSilos.StartAsync();
        var (leader, _, guest, _, deal) = await PlayAsync(cluster);

        // The guest's silo does not take the move meant for it; its session stays up, and the guest sends nothing.
        cluster.West.Host.Lines.Refusals = 1;
        await leader.EmitAsync("playerMove", Tables.Move("0", deal["closedTopCard"]!.GetValue<int>()));
        // The leader sees the guest go and come back although the guest's own connection never
        // closed. The rag in between carries the missed "0" in its turnRecorder, so the guest has
        // caught up without asking.
        await leader.WaitForAsync("playerDisconnected");
        Assert.Equal(["0"], (await guest.WaitForAsync("rag"))!["turnRecorder"].Strings());
        await leader.WaitForAsync("playerRejoin");
        Assert.Equal(0, guest.Count("nra"));
    }

    [SkippableFact]
    public async Task Codes_of_lobbies_open_on_one_silo_are_found_from_the_other_and_not_found_once_closed()
    {
        await using var cluster = await TwoSilos.StartAsync();
        var (east, west) = (cluster.East, cluster.West);

        var leader = await east.ConnectAsync();
        await leader.IdentifyAsync("0", "P0");
        var code = await leader.CreateLobbyAsync("P0");
        await leader.EmitAsync("lobbyQuit");
        // The quit must be handled on the east silo before the west one is asked for the code, or
        // the lobby might still be open.
        await leader.RoundTripAsync();

        var late = await west.ConnectAsync();
        await late.IdentifyAsync("0", "P1");
        // The code is sent in lower case, as a person might type it.
        await late.EmitAsync("requestEnterLobby", new System.Text.Json.Nodes.JsonObject { ["lobbyName"] = code.ToLowerInvariant(), ["playerName"] = "P1" });
        Assert.Equal(1, (await late.WaitForAsync("lobbyEntryDenied"))!["reason"]!.GetValue<int>());
    }

    [SkippableFact]
    public async Task A_burst_of_broadcasts_reaches_a_seat_on_the_other_silo_in_order_with_every_delivery_taken()
    {
        // Many lobby turns in a row, each sending to the other silo, their frames gathered into
        // deliveries while one is under way: the runtime does not keep the order of its calls.
        await using var cluster = await TwoSilos.StartAsync(options =>
        {
            // The event limits are lifted so that 400 messages sent at once from one connection
            // are not held back or dropped by them.
            options.BenchBroadcast = true;
            options.EventsPerSecond = 1_000_000;
            options.EventBurst = 1_000_000;
            options.AddressEventsPerSecond = 0;
        });
        var leader = await cluster.East.ConnectAsync();
        await leader.IdentifyAsync("0", "P0");
        var code = await leader.CreateLobbyAsync("P0");
        var guest = await cluster.West.ConnectAsync();
        await guest.IdentifyAsync("0", "P1");
        await guest.EnterLobbyAsync(code, "P1");

        const int Broadcasts = 400;
        // Sent without waiting for any answer, so that broadcasts pile up while earlier deliveries
        // are still on their way.
        for (int i = 0; i < Broadcasts; i++)
            await leader.SendRawAsync($$"""42["benchMove",{"n":{{i}}}]""");
        var seen = new List<int>();
        for (int i = 0; i < Broadcasts; i++)
            seen.Add((await guest.WaitForAsync("benchMove"))!["n"]!.GetValue<int>());

        // The guest must have seen exactly 0 to 399 in that order; a lost, repeated or swapped
        // frame changes the list.
        Assert.Equal(Enumerable.Range(0, Broadcasts), seen);
        Assert.DoesNotContain(cluster.East.Logs.Lines, l => l.Contains("were not delivered", StringComparison.Ordinal));
    }

    /// <summary>A leader on the east silo and a guest on the west one, at the table of a match both have begun to play.</summary>
    private static async Task<(RawSocketIoClient Leader, string LeaderId, RawSocketIoClient Guest, string GuestId, System.Text.Json.Nodes.JsonNode Deal)> PlayAsync(TwoSilos cluster)
    {
        // Both clients identify with "0" and keep the id they are given, which is what a test
        // later presents to get its seat back.
        var leader = await cluster.East.ConnectAsync();
        var leaderId = await leader.IdentifyAsync("0", "P0");
        var code = await leader.CreateLobbyAsync("P0");
        var guest = await cluster.West.ConnectAsync();
        var guestId = await guest.IdentifyAsync("0", "P1");
        var joined = await guest.EnterLobbyAsync(code, "P1");
        Assert.Equal(["P0", "P1"], joined["players"].Strings());
        Assert.Equal("P1", (await leader.WaitForAsync("newPlayerJoined"))!["name"]!.GetValue<string>());

        await leader.EmitAsync("requestGameStart");
        var deal = (await leader.WaitForAsync("startGame"))!;
        await guest.WaitForAsync("startGame");
        // Both players report ready and both startPlay events are awaited, so a caller can send a
        // move at once without running ahead of the start of play.
        await leader.EmitAsync("cardsSeenReadyPlay");
        await guest.EmitAsync("cardsSeenReadyPlay");
        await guest.WaitForAsync("startPlay");
        await leader.WaitForAsync("startPlay");
        return (leader, leaderId, guest, guestId, deal);
    }

    /// <summary>A Redis of its own and two silos clustered on it.</summary>
    private sealed class TwoSilos(RedisServer redis, TestServer east, TestServer west) : IAsyncDisposable
    {
        public TestServer East => east;

        public TestServer West => west;

        public static async Task<TwoSilos> StartAsync(Action<TolvoServerOptions>? configure = null)
        {
            // The skip is raised here, before anything is started, so the tests need no Redis
            // check of their own.
            var missing = RedisServer.Missing();
            Skip.If(missing is not null, missing);
            var redis = await RedisServer.StartAsync();
            // The caller's changes are applied last and so win over the Redis and cluster
            // settings.
            Action<TolvoServerOptions> clustered = options =>
            {
                Tables.On(redis)(options);
                options.Cluster = true;
                configure?.Invoke(options);
            };
            // Arguments are evaluated left to right, so the east silo is up before the west one
            // starts and joins it on the same Redis.
            return new TwoSilos(redis, await TestServer.StartAsync(clustered), await TestServer.StartAsync(clustered));
        }

        public async ValueTask DisposeAsync()
        {
            // Both servers stop before Redis does, so they still have their store while shutting
            // down.
            await west.DisposeAsync();
            await east.DisposeAsync();
            await redis.DisposeAsync();
        }
    }
}
