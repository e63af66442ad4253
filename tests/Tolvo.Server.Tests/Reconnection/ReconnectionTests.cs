using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Reconnection;

/// <summary>Drops and returns; the grace period runs on the server's fake clock, never on the wall.</summary>
public sealed class ReconnectionTests
{
    [Fact]
    public async Task A_player_dropped_from_a_lobby_is_marked_then_restored_with_ral()
    {
        await using var server = await TestServer.StartAsync();
        var (code, clients, gids) = await Tables.LobbyAsync(server, 3);

        clients[1].Abort();
        Assert.Equal(1, (await clients[0].WaitForAsync("playerDisconnected"))!["index"]!.GetValue<int>());
        Assert.Equal(1, (await clients[2].WaitForAsync("playerDisconnected"))!["index"]!.GetValue<int>());

        server.Clock.Advance(TimeSpan.FromSeconds(59));
        var back = await server.ConnectAsync();
        Assert.Equal(gids[1], await back.IdentifyAsync(gids[1], "P1"));

        var ral = (await back.WaitForAsync("ral"))!;
        Assert.Equal(code, ral["name"]!.GetValue<string>());
        Assert.False(ral["leader"]!.GetValue<bool>());
        Assert.Equal(1, ral["myIndex"]!.GetValue<int>());
        Assert.Equal(["P0", "P1", "P2"], ral["players"].Strings());
        Assert.Equal(1, (await clients[0].WaitForAsync("playerRejoin"))!["index"]!.GetValue<int>());

        // The timer of the old drop must not remove the returned player later.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        await clients[0].RoundTripAsync();
        Assert.Equal(0, clients[0].Count("playerLeft"));
        Assert.Equal([false, false, false], server.Lobby(code).Describe().Away);
    }

    [Fact]
    public async Task A_player_away_past_the_grace_period_has_left_the_lobby_and_gets_nra()
    {
        await using var server = await TestServer.StartAsync();
        var (code, clients, gids) = await Tables.LobbyAsync(server, 2);

        clients[0].Abort();
        await clients[1].WaitForAsync("playerDisconnected");
        server.Clock.Advance(TimeSpan.FromSeconds(61));

        var left = (await clients[1].WaitForAsync("playerLeft"))!;
        Assert.Equal(1, left["leftWhat"]!.GetValue<int>());
        Assert.Equal(0, left["index"]!.GetValue<int>());
        Assert.Equal(["P1"], server.Lobby(code).Describe().Names);

        var back = await server.ConnectAsync();
        await back.IdentifyAsync(gids[0], "P0");
        Assert.NotNull(await back.WaitForAsync("nra"));
    }

    [Fact]
    public async Task A_player_dropped_from_a_match_is_restored_with_rag()
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (code, clients, gids) = await Tables.PlayingAsync(server, 2);
        var before = server.MatchState(code);

        clients[1].Abort();
        Assert.Equal(1, (await clients[0].WaitForAsync("playerDisconnected"))!["index"]!.GetValue<int>());
        var back = await server.ConnectAsync();
        await back.IdentifyAsync(gids[1], "P1");

        var rag = (await back.WaitForAsync("rag"))!;
        Assert.Equal(1, rag["subState"]!.GetValue<int>());
        Assert.Equal(1, rag["playerIndex"]!.GetValue<int>());
        Assert.Equal(2, rag["noOfPlayers"]!.GetValue<int>());
        Assert.Equal(1, (await clients[0].WaitForAsync("playerRejoin"))!["index"]!.GetValue<int>());
        Assert.Equal(before, server.MatchState(code));
    }

    [Fact]
    public async Task A_player_away_past_the_grace_period_leaves_the_match()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            Tables.Repeatable(o);
            o.ReconnectGracePeriod = TimeSpan.FromSeconds(30);
        });
        var (code, clients, _) = await Tables.PlayingAsync(server, 3);

        clients[2].Abort();
        await clients[0].WaitForAsync("playerDisconnected");
        server.Clock.Advance(TimeSpan.FromSeconds(29));
        await clients[0].RoundTripAsync();
        Assert.Equal(0, clients[0].Count("playerLeft"));

        server.Clock.Advance(TimeSpan.FromSeconds(2));

        var left = (await clients[0].WaitForAsync("playerLeft"))!;
        Assert.Equal(2, left["leftWhat"]!.GetValue<int>());
        Assert.Equal(2, left["index"]!.GetValue<int>());
        Assert.Equal(["P0", "P1"], server.Lobby(code).Describe().Names);
    }

    [Fact]
    public async Task When_every_person_is_gone_the_lobby_closes_with_its_computer_players()
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (code, clients, _) = await Tables.LobbyAsync(server, 1);
        await clients[0].EmitAsync("requestAddBot");
        await clients[0].EmitAsync("requestGameStart");
        await clients[0].WaitForAsync("startGame");

        clients[0].Abort();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!server.Lobby(code).Describe().Away[0] && DateTime.UtcNow < deadline)
            await Task.Delay(10);
        server.Clock.Advance(TimeSpan.FromSeconds(61));

        Assert.Null(server.Game.Lobbies.Find(code));
    }
}
