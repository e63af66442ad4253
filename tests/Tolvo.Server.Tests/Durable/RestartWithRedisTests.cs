/*
 * Runs servers one after another on a single Redis, so whatever a later server knows of a lobby
 * has come out of the store. Each test plays on a first server, lets it stop, and then looks at a
 * second through new connections that identify with the earlier gids, or through its lobby table.
 * The code, gids and match state are kept in locals outside the first server's scope, because they
 * have to outlive it.
 */
using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Durable;

/// <summary>A server that keeps its lobbies in Redis, stopped and started again: its players come back to their games.</summary>
public sealed class RestartWithRedisTests
{
    [SkippableFact]
    public async Task Players_of_a_lobby_come_back_to_it_after_a_restart()
    {
        var missing = RedisServer.Missing();
        Skip.If(missing is not null, missing);
        await using var redis = await RedisServer.StartAsync();
        string code;
        string[] gids;
        // The block disposes the first server before the second starts, so the two never run side
        // by side on the same Redis.
        await using (var first = await StartAsync(redis))
            (code, _, gids) = await Tables.LobbyAsync(first, 2);

        await using var second = await StartAsync(redis);
        var back = await second.ConnectAsync();
        // Getting the same gid back shows that the player was recognised and not given a new
        // identity.
        Assert.Equal(gids[1], await back.IdentifyAsync(gids[1], "P1"));
        var ral = (await back.WaitForAsync("ral"))!;
        Assert.Equal(code, ral["name"]!.GetValue<string>());
        // The client identified with gids[1], so it must find itself at index 1, the place it held
        // before the restart.
        Assert.Equal(1, ral["myIndex"]!.GetValue<int>());
        Assert.Equal(["P0", "P1"], ral["players"].Strings());

        // The leader returns too, so that the restored lobby is shown to work and not only to be
        // readable: the start it requests must reach the other player.
        var leader = await second.ConnectAsync();
        await leader.IdentifyAsync(gids[0], "P0");
        await leader.WaitForAsync("ral");
        await leader.EmitAsync("requestGameStart");
        await back.WaitForAsync("startGame");
    }

    [SkippableFact]
    public async Task A_match_goes_on_from_the_last_move_every_player_saw_after_a_restart()
    {
        var missing = RedisServer.Missing();
        Skip.If(missing is not null, missing);
        await using var redis = await RedisServer.StartAsync();
        string code, before;
        string[] gids;
        await using (var first = await StartAsync(redis))
        {
            (code, _, gids) = await Tables.DrawnWithABotAsync(first);
            // Taken while the first server still runs, as the text the restored match has to
            // equal.
            before = first.MatchState(code);
        }

        await using var second = await StartAsync(redis);
        Assert.Equal(before, second.MatchState(code));
        var mover = await second.ConnectAsync();
        await mover.IdentifyAsync(gids[0], "P0");
        var rag = (await mover.WaitForAsync("rag"))!;
        // The turn was under way at the restart: its recorder already holds "0", and the mover
        // carries on below with "0x" without repeating the first step.
        Assert.Equal(["0"], rag["turnRecorder"].Strings());
        // The watcher has its rag before the mover acts, so the playerMove it then receives is a
        // live broadcast from the restarted server.
        var watcher = await second.ConnectAsync();
        await watcher.IdentifyAsync(gids[1], "P1");
        await watcher.WaitForAsync("rag");

        await mover.EmitAsync("playerMove", Tables.Move("0x", rag["closedTopCard"]!.GetValue<int>()));
        Assert.Equal("0x", (await watcher.WaitForAsync("playerMove"))!["move"]!.GetValue<string>());

        // The move played after the restart is stored too: a second restart still has it.
        var afterThrow = second.MatchState(code);
        // Stopped by hand because the await using would keep this server up until the method ends,
        // and the third has to start after it.
        await second.Host.StopAsync();
        await using var third = await StartAsync(redis);
        Assert.Equal(afterThrow, third.MatchState(code));
    }

    [SkippableFact]
    public async Task A_closed_lobby_is_gone_from_the_store()
    {
        var missing = RedisServer.Missing();
        Skip.If(missing is not null, missing);
        await using var redis = await RedisServer.StartAsync();
        string code;
        await using (var first = await StartAsync(redis))
        {
            (code, var clients, _) = await Tables.LobbyAsync(first, 1);
            await clients[0].EmitAsync("lobbyQuit");
            // The round trip makes sure the server has dealt with the quit before the block stops
            // it.
            await clients[0].RoundTripAsync();
        }

        await using var second = await StartAsync(redis);
        Assert.Null(second.Game.Lobbies.Find(code));
    }

    private static Task<TestServer> StartAsync(RedisServer redis) => TestServer.StartAsync(Tables.On(redis));

}
