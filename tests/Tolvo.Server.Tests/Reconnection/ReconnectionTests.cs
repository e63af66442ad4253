/*
 * Cuts client connections and checks what the others hear, and what the player gets on identifying
 * again over a new connection with the same gid. A place still held brings "ral" in a lobby or
 * "rag" in a match; a place given up brings "nra". Tests wait until the server has noticed the
 * drop before they advance the fake clock, because the grace period counts from that moment. Where
 * the period is not set it is 60 s, so 59 s is within it and 61 s past it.
 */
using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Game;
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

        // One second short of the 60 s, so the place is still held.
        server.Clock.Advance(TimeSpan.FromSeconds(59));
        var back = await server.ConnectAsync();
        // The server answers with the id that was sent, so the player is known again and not
        // registered as new.
        Assert.Equal(gids[1], await back.IdentifyAsync(gids[1], "P1"));

        var ral = (await back.WaitForAsync("ral"))!;
        Assert.Equal(code, ral["name"]!.GetValue<string>());
        Assert.False(ral["leader"]!.GetValue<bool>());
        Assert.Equal(1, ral["myIndex"]!.GetValue<int>());
        Assert.Equal(["P0", "P1", "P2"], ral["players"].Strings());
        Assert.Equal(1, (await clients[0].WaitForAsync("playerRejoin"))!["index"]!.GetValue<int>());

        // The timer of the old drop must not remove the returned player later.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        // Without this round trip a "playerLeft" still on its way would be missed by the count
        // below.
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
        // One second past the grace period: P0's place is given up and P1 is left alone in the
        // lobby.
        server.Clock.Advance(TimeSpan.FromSeconds(61));

        var left = (await clients[1].WaitForAsync("playerLeft"))!;
        // leftWhat is 1 for leaving a lobby; leaving a match gives 2.
        Assert.Equal(1, left["leftWhat"]!.GetValue<int>());
        Assert.Equal(0, left["index"]!.GetValue<int>());
        Assert.Equal(["P1"], server.Lobby(code).Describe().Names);

        var back = await server.ConnectAsync();
        await back.IdentifyAsync(gids[0], "P0");
        // The id no longer leads to a place, so the answer is "nra" and not "ral".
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
        // Neither the drop nor the return may touch the match itself.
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
        // Checks both sides of the 30 s limit: at 29 s the player is still in, and the 2 s added
        // below make 31 s.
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
        // No other person is there to hear "playerDisconnected", so the away mark is polled. The
        // limit is in real time because noticing a closed socket does not depend on the fake
        // clock. Advancing before the mark is set would start the grace period too late for the 61
        // s to end it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!server.Lobby(code).Describe().Away[0] && DateTime.UtcNow < deadline)
            await Task.Delay(10);
        server.Clock.Advance(TimeSpan.FromSeconds(61));

        Assert.Null(server.Game.Lobbies.Find(code));
    }

    /// <summary>
    /// Back in the middle of a power after the look: the client cannot know which card it saw, and
    /// a look at any other card is refused, so the server makes the look's move and the "rag" shows
    /// the turn passed on. Drawn card: 9 of spades, or the black king of spades (13).
    /// </summary>
    [Theory]
    [InlineData(9, false, new[] { "0x2x12" })]
    [InlineData(13, false, new[] { "0x4x12", "0x4x12xx" })]
    [InlineData(13, true, new[] { "0x4x12xx" })]
    public async Task A_player_back_after_a_look_has_the_look_finished_for_them(int drawn, bool kingLookSent, string[] made)
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // The deck is laid out as the two hands, the open card and then the drawn card, so
            // seat 0's first draw is known and grants the power under test.
            o.Shuffler = new StackedShuffler([.. TestTable.Hands.Take(2).SelectMany(h => h), TestTable.Open, drawn]);
            o.FirstPlayer = 0;
        });
        var (_, clients, gids) = await Tables.PlayingAsync(server, 2);
        await clients[0].EmitAsync("playerMove", Tables.Move("0", drawn));
        await clients[0].EmitAsync("playerMove", Tables.Move("0x", drawn));
        await clients[0].EmitAsync("needCardInfo", new JsonObject { ["playerIndex"] = 1, ["cardIndex"] = 2, ["cardValue"] = 0 });
        // 18 is the card at index 2 of seat 1's hand. Waiting for it makes sure that the look was
        // answered before the line drops.
        Assert.Equal(18, (await clients[0].WaitForAsync("cardInfo"))!["cardValue"]!.GetValue<int>());
        // The last two digits of the code are the card looked at: player 1, card 2. With this move
        // sent, the king's look is already made and only the refusal of the rest is left to the
        // server.
        if (kingLookSent)
            await clients[0].EmitAsync("playerMove", Tables.Move("0x4x12", 18));
        // Takes the moves the player made itself, draw and throw and perhaps the look, so that the
        // next ones read are those the server made.
        for (int i = 0; i < (kingLookSent ? 3 : 2); i++)
            await clients[1].WaitForAsync("playerMove");

        clients[0].Abort();
        await clients[1].WaitForAsync("playerDisconnected");
        var back = await server.ConnectAsync();
        await back.IdentifyAsync(gids[0], "P0");

        var rag = (await back.WaitForAsync("rag"))!;
        Assert.Equal(1, rag["turnPointer"]!.GetValue<int>());
        // For a king whose look was not sent these are "0x4x12" and then "0x4x12xx"; the nine
        // needs one move.
        foreach (var move in made)
            Assert.Equal(move, (await clients[1].WaitForAsync("playerMove"))!["move"]!.GetValue<string>());
        // The returned client learns the outcome from "rag" alone; the same moves sent as well
        // would be applied twice.
        Assert.Equal(0, back.Count("playerMove"));
    }
}
