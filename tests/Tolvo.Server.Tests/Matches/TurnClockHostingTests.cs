/*
 * Plays matches on a started test server and moves its fake clock by hand, so a ready phase or a
 * turn runs out at the moment a test chooses. A test starts its server with Clocked, seats players
 * through Tables, sends moves or drops a line, advances the clock and then reads what the clients
 * received. Messages are awaited before the clock moves, because the server handles them on its
 * own time and an early advance would meet the wrong state. WaitForAsync hands out events of one
 * name in order of arrival, while Count also includes those already taken.
 */
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Matches;

/// <summary>The turn clock on a real server: its timer runs on the server's fake clock.</summary>
public sealed class TurnClockHostingTests
{
    private static readonly TimeSpan TurnTime = TimeSpan.FromSeconds(45);

    private static void Clocked(Tolvo.Server.Options.TolvoServerOptions options)
    {
        // The times are set after Repeatable so that they stand whatever it sets.
        Tables.Repeatable(options);
        options.TurnTime = TurnTime;
        options.ReadyTime = TimeSpan.FromSeconds(30);
    }

    [Fact]
    public async Task The_lobby_hears_the_clock_settings_and_the_ready_phase_runs_out()
    {
        await using var server = await TestServer.StartAsync(Clocked);
        var (_, clients, _) = await Tables.LobbyAsync(server, 2);
        var settings = (await clients[1].WaitForAsync("clockSettings"))!;
        Assert.Equal((45, 30), (settings["turnTime"]!.GetValue<int>(), settings["readyTime"]!.GetValue<int>()));

        await clients[0].EmitAsync("requestGameStart");
        var countdown = (await clients[1].WaitForAsync("turnClock"))!;
        // Index -1 stands for no seat: this countdown belongs to the ready phase and carries its
        // 30 s.
        Assert.Equal((-1, 30), (countdown["index"]!.GetValue<int>(), countdown["seconds"]!.GetValue<int>()));
        // Player 1 never reports ready, so play can begin only through the clock. Hearing player
        // 0's report at client 1 proves the server has handled it before time moves.
        await clients[0].EmitAsync("cardsSeenReadyPlay");
        await clients[1].WaitForAsync("cardsSeenReadyPlay");
        server.Clock.Advance(TimeSpan.FromSeconds(30));

        await clients[0].WaitForAsync("startPlay");
        Assert.Equal(0, (await clients[1].WaitForAsync("turnClock"))!["index"]!.GetValue<int>());
    }

    [Fact]
    public async Task An_idle_players_turn_is_played_the_others_see_the_moves_and_the_idle_client_is_restored()
    {
        await using var server = await TestServer.StartAsync(Clocked);
        var (code, clients, _) = await Tables.PlayingAsync(server, 2);
        // The player draws and then does nothing, so the clock finds a turn half done and must
        // finish it from there.
        await clients[0].EmitAsync("playerMove", MatchHostingTests.Draw(clients[0], 0));
        await clients[0].WaitForAsync("playerMove");

        server.Clock.Advance(TurnTime);

        // The idle client gets the whole table in one "rag", with the turn already at seat 1,
        // instead of the single moves.
        var rag = (await clients[0].WaitForAsync("rag"))!;
        Assert.Equal(1, rag["turnPointer"]!.GetValue<int>());
        await CountdownForAsync(clients[0], 1);
        var codes = new List<string>();
        System.Text.Json.Nodes.JsonNode move;
        // Collects the codes up to the move that ends the turn: ["0", "0x"], or ["0", "0x", "0x0"]
        // when the thrown card grants a power.
        do
        {
            move = (await clients[1].WaitForAsync("playerMove"))!;
            codes.Add(move["move"]!.GetValue<string>());
        }
        while (!move["changeTurn"]!.GetValue<bool>());
        // The draw, then the throw of the drawn card (and the refusal of a power it grants).
        Assert.Equal(["0", "0x"], codes.Take(2));
        Assert.True(codes.Count == 2 || codes[2..] is ["0x0"], string.Join(' ', codes));
        Assert.Equal(1, move["nextTurn"]!.GetValue<int>());
        // The one move counted here is the player's own draw, already taken above; the throw made
        // for it was not sent to it as a move.
        Assert.Equal(1, clients[0].Count("playerMove"));
        Assert.True(server.Logs.Contains("the turn time of seat 0 ran out"));

        // The idle client's own throw, sent as the clock fired, is refused and changes nothing.
        var before = server.MatchState(code);
        await clients[0].EmitAsync("playerMove", new System.Text.Json.Nodes.JsonObject
        {
            ["move"] = "0x", ["cardValue"] = new System.Text.Json.Nodes.JsonArray(-1), ["turnPointer"] = 0,
        });
        // Makes sure the server has read the late throw before the states are compared.
        await clients[0].RoundTripAsync();
        Assert.Equal(before, server.MatchState(code));
    }

    [Fact]
    public async Task A_dropped_player_is_marked_away_played_for_and_restored_with_the_clock_on_return()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            Clocked(o);
            // The long grace period keeps seat 1 in the match as an absent player. The clock is
            // never advanced here, so nothing below comes from a timeout.
            o.ReconnectGracePeriod = TimeSpan.FromMinutes(10);
        });
        var (_, clients, gids) = await Tables.PlayingAsync(server, 3);
        clients[1].Abort();
        await clients[0].WaitForAsync("playerDisconnected");

        // Seat 0's turn ends with the line still down: seat 1 is away and played at once.
        await clients[0].EmitAsync("playerMove", MatchHostingTests.Draw(clients[0], 0));
        await clients[0].WaitForAsync("playerMove");
        await clients[0].EmitAsync("playerMove", new System.Text.Json.Nodes.JsonObject
        {
            ["move"] = "00", ["cardValue"] = new System.Text.Json.Nodes.JsonArray(-1, -1), ["turnPointer"] = 0,
        });
        var away = (await clients[2].WaitForAsync("playerAway"))!;
        Assert.Equal((1, true), (away["index"]!.GetValue<int>(), away["away"]!.GetValue<bool>()));
        Assert.True(server.Logs.Contains("seat 1 is away; the computer plays it"));
        // Seat 2's countdown arrives without any time passing, which shows that seat 1 was not
        // given its 45 s.
        await CountdownForAsync(clients[2], 2);

        var back = await server.ConnectAsync();
        await back.IdentifyAsync(gids[1], "P1");
        var rag = (await back.WaitForAsync("rag"))!;
        Assert.Equal(2, rag["turnPointer"]!.GetValue<int>());
        await CountdownForAsync(back, 2);
        // Client 0 has two "playerAway" events waiting: true from the turn played for seat 1, then
        // false from its return. They must be read in that order.
        Assert.True((await clients[0].WaitForAsync("playerAway"))!["away"]!.GetValue<bool>());
        var home = (await clients[0].WaitForAsync("playerAway"))!;
        Assert.Equal((1, false), (home["index"]!.GetValue<int>(), home["away"]!.GetValue<bool>()));
    }

    [Fact]
    public async Task A_clock_that_fires_with_the_departure_of_the_idle_player_plays_for_nobody_else()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            Clocked(o);
            // With the grace period equal to the turn time, one advance makes both the turn and
            // the dropped player's place run out.
            o.ReconnectGracePeriod = TurnTime;
        });
        var (code, clients, _) = await Tables.PlayingAsync(server, 3);
        clients[0].Abort();
        await clients[1].WaitForAsync("playerDisconnected");

        server.Clock.Advance(TurnTime);

        var left = (await clients[1].WaitForAsync("playerLeft"))!;
        Assert.Equal(0, left["index"]!.GetValue<int>());
        // Gives events still on their way time to arrive, since the checks below are partly about
        // things that must not have happened.
        await clients[1].RoundTripAsync();
        Assert.False(server.Logs.Contains("a timed step failed"));
        // Whichever came first, P1 (now seat 0) is on turn with the whole turn time before it.
        Assert.Contains("turn=0 ", server.MatchState(code));
        // Last takes the newest countdown, as older ones for index 0 may have been received before
        // the seats were renumbered.
        var countdown = clients[1].Last("turnClock")!;
        Assert.Equal((0, 45), (countdown["index"]!.GetValue<int>(), countdown["seconds"]!.GetValue<int>()));
        // A "rag" would mean that P1's turn had been played for it, as happens to an idle client.
        Assert.Equal(0, clients[1].Count("rag"));
    }

    /// <summary>Waits for the countdown of <paramref name="seat"/>'s turn, passing over earlier ones.</summary>
    private static async Task CountdownForAsync(Testing.RawSocketIoClient client, int seat)
    {
        // The condition does all the work: each pass takes one countdown and drops it unless it is
        // for the wanted seat. Those passed over are gone for later waits.
        while ((await client.WaitForAsync("turnClock"))!["index"]!.GetValue<int>() != seat)
        {
        }
    }
}
