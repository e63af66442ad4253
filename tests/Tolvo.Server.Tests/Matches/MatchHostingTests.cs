/*
 * Follows a hosted match from the leader's request to play, moves, refusals and quitting. The
 * leader's requestGameStart brings each client a startGame for its own seat; every seat then
 * reports cardsSeenReadyPlay, which is relayed to the table, and startPlay follows once all have.
 * Tables.LobbyAsync stops before the start, while Tables.PlayingAsync goes on until moves are
 * taken, with seat 0 to move. Draw builds its move from the startGame a client has received, so it
 * needs a started match. Tests that depend on time advance server.Clock instead of waiting.
 */
using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Support;
using Tolvo.Server.Wire;

namespace Tolvo.Server.Tests.Matches;

public sealed class MatchHostingTests
{
    [Fact]
    public async Task Start_deals_each_seat_its_own_start_then_ready_leads_to_play()
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (_, clients, _) = await Tables.LobbyAsync(server, 3);

        await clients[0].EmitAsync("requestGameStart");

        for (int seat = 0; seat < 3; seat++)
        {
            // Each client reads its own startGame, whose playerIndex must match its place in the
            // clients array, while the player count and names are the same for all.
            var start = (await clients[seat].WaitForAsync("startGame"))!;
            Assert.Equal(0, start["restart"]!.GetValue<int>());
            Assert.Equal(seat, start["playerIndex"]!.GetValue<int>());
            Assert.Equal(3, start["noOfPlayers"]!.GetValue<int>());
            Assert.Equal(["P0", "P1", "P2"], start["playerNames"].Strings());
        }
        foreach (var client in clients)
            await client.EmitAsync("cardsSeenReadyPlay");
        var seen = new List<int>();
        // One client hears from all three seats, its own included. The reports come from separate
        // connections and may arrive in any order, so the indexes are sorted before comparing.
        for (int i = 0; i < 3; i++)
            seen.Add((await clients[1].WaitForAsync("cardsSeenReadyPlay"))!["index"]!.GetValue<int>());
        Assert.Equal([0, 1, 2], seen.Order());
        foreach (var client in clients)
            await client.WaitForAsync("startPlay");
    }

    [Fact]
    public async Task A_draw_comes_back_to_the_mover_and_goes_to_the_others()
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (_, clients, _) = await Tables.PlayingAsync(server, 2);

        await clients[0].EmitAsync("playerMove", Draw(clients[0], 0));

        // Both clients get the same event name for one draw; othersMove tells the mover's
        // confirmation, false, from the copy the other player must apply, true.
        var own = (await clients[0].WaitForAsync("playerMove"))!;
        var other = (await clients[1].WaitForAsync("playerMove"))!;
        Assert.Equal("0", own["move"]!.GetValue<string>());
        Assert.False(own["othersMove"]!.GetValue<bool>());
        Assert.True(other["othersMove"]!.GetValue<bool>());
    }

    [Fact]
    public async Task A_move_out_of_turn_is_refused_and_changes_nothing()
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (code, clients, _) = await Tables.PlayingAsync(server, 2);
        var before = server.MatchState(code);

        // The payload is a well-formed draw naming seat 1 as the turn, but seat 0 is to move. The
        // server must go by its own state and not by the turnPointer sent.
        await clients[1].EmitAsync("playerMove", Draw(clients[1], 1));
        // The sender's round trip shows the move was handled, and seat 0's then brings in anything
        // wrongly relayed to it, so the zero counts below mean something.
        await clients[1].RoundTripAsync();
        await clients[0].RoundTripAsync();

        Assert.Equal(before, server.MatchState(code));
        Assert.Equal(0, clients[0].Count("playerMove") + clients[1].Count("playerMove"));
        Assert.True(server.Logs.Contains("refused playerMove from seat 1"));
    }

    /// <summary>A draw from the closed deck as the client sends it, with the top card its start told it.</summary>
    internal static JsonObject Draw(Testing.RawSocketIoClient client, int turnPointer) => new()
    {
        ["move"] = "0",
        ["cardValue"] = new JsonArray(client.Last("startGame")!["closedTopCard"]!.GetValue<int>()),
        ["turnPointer"] = turnPointer,
    };

    [Fact]
    public async Task Match_events_outside_a_match_are_refused()
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (code, clients, _) = await Tables.LobbyAsync(server, 2);

        // The payload is written by hand with no card, because Draw would look for a startGame
        // this client has never received.
        await clients[0].EmitAsync("playerMove", new JsonObject { ["move"] = "0", ["cardValue"] = new JsonArray(), ["turnPointer"] = 0 });
        await clients[0].EmitAsync("cardsSeenReadyPlay");
        await clients[0].RoundTripAsync();

        Assert.False(server.Lobby(code).Describe().Started);
        Assert.True(server.Logs.Contains("no match under way"));
    }

    /// <summary>
    /// Each row pairs a sender with a request it may not make at that stage: a start by a
    /// non-leader, a computer player asked for by the leader during play, and a move out of turn.
    /// </summary>
    [Theory]
    [InlineData(false, 1, "requestGameStart", "not the leader")]
    [InlineData(true, 0, "requestAddBot", "the match is under way")]
    [InlineData(true, 1, "playerMove", "refused playerMove from seat 1")]
    public async Task A_refused_lobby_or_match_request_repeated_costs_a_few_lines_an_interval(bool playing, int sender, string eventName, string refusal)
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (_, clients, _) = playing ? await Tables.PlayingAsync(server, 2) : await Tables.LobbyAsync(server, 2);
        var client = clients[sender];
        var payload = eventName == "playerMove" ? Draw(client, 1) : null;

        for (int i = 0; i < 30; i++)
            await client.EmitAsync(eventName, payload);
        await client.RoundTripAsync();

        // All 30 requests are refused, but only the first LinesPerInterval of them may be logged,
        // so a client can't flood the log by repeating itself.
        Assert.Equal(RefusalLog.LinesPerInterval, server.Logs.Lines.Count(l => l.Contains(refusal, StringComparison.Ordinal)));
        server.Clock.Advance(RefusalLog.Interval);
        // The held-back count is written with the first refusal after the interval has passed, so
        // one more request is needed to bring it out. With a limit of 5, say, it would report 25.
        await client.EmitAsync(eventName, payload);
        await client.RoundTripAsync();
        Assert.Contains(server.Logs.Lines, l => l.Contains($"{30 - RefusalLog.LinesPerInterval} more refusals not logged one by one", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_player_who_quits_the_match_leaves_it_and_the_others_are_renumbered()
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (code, clients, _) = await Tables.PlayingAsync(server, 3);

        await clients[1].EmitAsync("gameQuit");

        var left = (await clients[2].WaitForAsync("playerLeft"))!;
        // Here leftWhat is 2, for a match. The index is the leaver's old seat and newIndex the
        // receiver's new one: P1 leaves seat 1 and P2 moves from 2 to 1, so both are 1.
        Assert.Equal(2, left["leftWhat"]!.GetValue<int>());
        Assert.Equal(1, left["index"]!.GetValue<int>());
        Assert.Equal(1, left["newIndex"]!.GetValue<int>());
        Assert.Equal(["P0", "P2"], server.Lobby(code).Describe().Names);
    }

    [Fact]
    public async Task A_computer_player_waits_its_think_delay_on_the_server_clock()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // The shared settings go first so that the two-second delay set after them is the one
            // that holds.
            Tables.Repeatable(o);
            o.BotThinkDelay = TimeSpan.FromSeconds(2);
        });
        var (_, clients, _) = await Tables.LobbyAsync(server, 1);
        await clients[0].EmitAsync("requestAddBot");
        await clients[0].EmitAsync("requestGameStart");
        await clients[0].WaitForAsync("startGame");
        await clients[0].EmitAsync("cardsSeenReadyPlay");
        Assert.Equal(0, (await clients[0].WaitForAsync("cardsSeenReadyPlay"))!["index"]!.GetValue<int>());

        // One second is only half the delay. The round trip gives an early report time to arrive,
        // and the count must still be 1, the person's own.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await clients[0].RoundTripAsync();
        Assert.Equal(1, clients[0].Count("cardsSeenReadyPlay"));

        // The second step reaches the full two seconds, so the computer player in seat 1 reports
        // ready. It was the last seat missing, and startPlay follows.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, (await clients[0].WaitForAsync("cardsSeenReadyPlay"))!["index"]!.GetValue<int>());
        await clients[0].WaitForAsync("startPlay");
    }
}
