using System.Text.Json.Nodes;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Durable;

/// <summary>Redis goes away for a while under a match: nothing is told that Redis does not hold, and play resumes by itself.</summary>
public sealed class RedisOutageTests
{
    [SkippableFact]
    public async Task While_Redis_is_away_a_move_is_refused_with_a_log_line_and_nobody_hears_of_it_then_play_resumes()
    {
        var missing = RedisServer.Missing();
        Skip.If(missing is not null, missing);
        await using var redis = await RedisServer.StartAsync();
        await using var server = await TestServer.StartAsync(Tables.On(redis));
        var (code, clients, _) = await Tables.PlayingAsync(server, 2);
        var draw = Tables.Move("0", clients[0].Last("startGame")!["closedTopCard"]!.GetValue<int>());
        var before = server.MatchState(code);

        await redis.StopAsync();
        await clients[0].EmitAsync("playerMove", draw);
        await clients[0].RoundTripAsync();
        await clients[1].RoundTripAsync();

        Assert.Equal(0, clients[0].Count("playerMove") + clients[1].Count("playerMove"));
        Assert.Equal(before, server.MatchState(code));
        Assert.True(server.Logs.Contains("the store is unreachable"), "the refusal is logged");

        // The next command after Redis is back is taken, without anything done on the server.
        await redis.StartAgainAsync();
        JsonNode? seen = null;
        for (var tries = 0; seen is null; tries++)
        {
            Assert.True(tries < 40, "play did not resume once Redis was back");
            await clients[0].EmitAsync("playerMove", draw);
            try
            {
                seen = await clients[1].WaitForAsync("playerMove", TimeSpan.FromMilliseconds(500));
            }
            catch (TimeoutException)
            {
            }
        }
        Assert.Equal("0", seen["move"]!.GetValue<string>());
        Assert.Equal(1, clients[1].Count("playerMove"));
        var drawn = server.MatchState(code);

        // What was played after the outage is in Redis: a server started on it has the draw.
        await server.Host.StopAsync();
        await using var again = await TestServer.StartAsync(Tables.On(redis));
        Assert.Equal(drawn, again.MatchState(code));
    }

    [SkippableFact]
    public async Task The_sender_of_a_move_lost_to_the_outage_is_put_back_once_Redis_returns_and_nobody_else_hears_of_it()
    {
        var missing = RedisServer.Missing();
        Skip.If(missing is not null, missing);
        await using var redis = await RedisServer.StartAsync();
        await using var server = await TestServer.StartAsync(Tables.On(redis));
        var (code, clients, gids) = await Tables.PlayingAsync(server, 2);
        var draw = Tables.Move("0", clients[0].Last("startGame")!["closedTopCard"]!.GetValue<int>());
        var before = server.MatchState(code);

        // The first move finds the outage and is undone; the second is refused outright.
        await redis.StopAsync();
        await clients[0].EmitAsync("playerMove", draw);
        await clients[0].EmitAsync("playerMove", draw);
        await clients[0].RoundTripAsync();
        await clients[1].RoundTripAsync();
        Assert.Equal(0, clients[0].Count("rag"));

        // Nobody acts: the lobby's retry finds the store writable and puts the sender back.
        await redis.StartAgainAsync();
        JsonNode? putBack = null;
        for (var tries = 0; putBack is null; tries++)
        {
            Assert.True(tries < 40, "the sender was not put back once Redis was back");
            server.Clock.Advance(Lobby.StoreRetryDelay);
            try
            {
                putBack = await clients[0].WaitForAsync("rag", TimeSpan.FromMilliseconds(500));
            }
            catch (TimeoutException)
            {
            }
        }
        await clients[0].RoundTripAsync();
        await clients[1].RoundTripAsync();
        Assert.Equal(1, clients[0].Count("rag"));
        Assert.Equal(0, clients[1].Count("rag") + clients[0].Count("playerMove") + clients[1].Count("playerMove"));
        Assert.Equal(before, server.MatchState(code));

        // What the sender now shows is what a reconnecting client is given.
        await using var again = await server.ConnectAsync();
        await again.IdentifyAsync(gids[0], "P0");
        var fresh = await again.WaitForAsync("rag");
        Assert.True(JsonNode.DeepEquals(fresh, putBack), $"put back {putBack?.ToJsonString()}, held {fresh?.ToJsonString()}");
    }
}
