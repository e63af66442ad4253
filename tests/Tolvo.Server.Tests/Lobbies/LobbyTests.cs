/*
 * Exercises a lobby from creation to start or closing, with socket clients talking to a server
 * started afresh in each test. A test emits a client event and waits for the event it causes;
 * where nothing should arrive, it makes a round trip on the sender first, so the request has been
 * handled before state, logs or counts are read. Tables.LobbyAsync gives the code and the clients
 * in seat order, seated as P0, P1 and so on, with seat 0 leading. Server-side state is read
 * through Describe, beside what the clients were told. The room code test alone needs no server.
 */
using System.Text.Json.Nodes;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Lobbies;

public sealed class LobbyTests
{
    [Fact]
    public async Task Create_answers_with_a_six_character_code_and_the_creator_leading()
    {
        await using var server = await TestServer.StartAsync();
        var ann = await server.ConnectAsync();
        await ann.IdentifyAsync("0", "Ann");

        await ann.EmitAsync("requestCreateLobby", new JsonObject { ["playerName"] = "Ann", ["gid"] = "" });
        var joined = (await ann.WaitForAsync("playerJoinedLobby"))!;

        // The alphabet leaves out I, L, O, 0 and 1, which are easily confused when a code is read
        // out or typed.
        Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ2-9]{6}$", joined["name"]!.GetValue<string>());
        Assert.True(joined["leader"]!.GetValue<bool>());
        Assert.Equal(0, joined["myIndex"]!.GetValue<int>());
        Assert.Equal(["Ann"], joined["players"].Strings());
    }

    [Fact]
    public async Task Joining_with_a_lower_case_code_lists_everyone_and_tells_the_members()
    {
        await using var server = await TestServer.StartAsync();
        var ann = await server.ConnectAsync();
        var bob = await server.ConnectAsync();
        await ann.IdentifyAsync();
        await bob.IdentifyAsync();
        var code = await ann.CreateLobbyAsync("Ann");

        // The code goes out in lower case with a space at each end, so the join succeeds only if
        // the server normalizes it before the lookup. The answer must carry the code in its stored
        // form.
        var joined = await bob.EnterLobbyAsync(" " + code.ToLowerInvariant() + " ", "Bob");

        Assert.Equal(code, joined["name"]!.GetValue<string>());
        Assert.False(joined["leader"]!.GetValue<bool>());
        Assert.Equal(1, joined["myIndex"]!.GetValue<int>());
        Assert.Equal(["Ann", "Bob"], joined["players"].Strings());
        // The joiner gets the full list in playerJoinedLobby, while a member already seated gets
        // just the newcomer's name in newPlayerJoined.
        Assert.Equal("Bob", (await ann.WaitForAsync("newPlayerJoined"))!["name"]!.GetValue<string>());
    }

    [Fact]
    public async Task Names_outside_ASCII_travel_unescaped()
    {
        await using var server = await TestServer.StartAsync();
        var ann = await server.ConnectAsync();
        await ann.IdentifyAsync();

        await ann.CreateLobbyAsync("José Ünal 李");

        var frame = Assert.Single(ann.RawEvents(), f => f.Contains("playerJoinedLobby", StringComparison.Ordinal));
        Assert.Contains("\"players\":[\"José Ünal 李\"]", frame, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_repeated_join_is_answered_like_the_first()
    {
        await using var server = await TestServer.StartAsync();
        var (code, clients, _) = await Tables.LobbyAsync(server, 2);

        // The same client joins again while still seated. It must get its old index 1 back, not a
        // second seat or a denial.
        var again = await clients[1].EnterLobbyAsync(code, "P1");

        Assert.Equal(1, again["myIndex"]!.GetValue<int>());
        Assert.Equal(["P0", "P1"], server.Lobby(code).Describe().Names);
        // The round trip lets a wrongly repeated newPlayerJoined reach P0 before the count; the
        // one expected came from the first join.
        await clients[0].RoundTripAsync();
        Assert.Equal(1, clients[0].Count("newPlayerJoined"));
    }

    /// <summary>
    /// Blank names take the seat's number, and Bob sits second, hence Player 2. Quotes and angle
    /// brackets are dropped but the letters between them stay, so the br of the tag survives. The
    /// long name is cut to 24 characters. Direction marks such as U+202E, which could make a name
    /// display in another order, and control characters such as NUL and newline are removed.
    /// </summary>
    [Theory]
    [InlineData("", "Player 2")]
    [InlineData("   ", "Player 2")]
    [InlineData("Bo\"b<br>", "Bobbr")]
    [InlineData("ThisNameIsFarTooLongForTheTableLabel", "ThisNameIsFarTooLongForT")]
    [InlineData("Eve\u202Egnp.exe", "Evegnp.exe")]
    [InlineData("\u2067Mal\u2069lory\u200F\u200E\u202A\u202C", "Mallory")]
    [InlineData("A\u0000b\nc", "Abc")]
    public async Task Names_are_cleaned_and_an_empty_one_becomes_Player_N(string typed, string shown)
    {
        await using var server = await TestServer.StartAsync();
        var ann = await server.ConnectAsync();
        var bob = await server.ConnectAsync();
        await ann.IdentifyAsync();
        await bob.IdentifyAsync();
        var code = await ann.CreateLobbyAsync("Ann");

        var joined = await bob.EnterLobbyAsync(code, typed);

        Assert.Equal(["Ann", shown], joined["players"].Strings());
    }

    [Theory]
    [InlineData("ZZZZZZ")]
    [InlineData("")]
    [InlineData("ABC")]
    [InlineData(null)]
    public async Task An_unknown_code_is_denied_with_reason_1(string? code)
    {
        await using var server = await TestServer.StartAsync();
        var bob = await server.ConnectAsync();
        await bob.IdentifyAsync();

        // The null case sends the number 42 in place of a string, so a value of the wrong JSON
        // type must earn the same denial as an unknown, empty or short code.
        await bob.EmitAsync("requestEnterLobby", new JsonObject { ["lobbyName"] = code is null ? 42 : code, ["playerName"] = "Bob" });

        Assert.Equal(1, (await bob.WaitForAsync("lobbyEntryDenied"))!["reason"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_fifth_player_is_denied_with_reason_2()
    {
        await using var server = await TestServer.StartAsync();
        // Four players fill the lobby, so the next join must be denied for want of a seat and
        // leave the four names as they were.
        var (code, _, _) = await Tables.LobbyAsync(server, 4);
        var late = await server.ConnectAsync();
        await late.IdentifyAsync();

        await late.EmitAsync("requestEnterLobby", new JsonObject { ["lobbyName"] = code, ["playerName"] = "Eve" });

        Assert.Equal(2, (await late.WaitForAsync("lobbyEntryDenied"))!["reason"]!.GetValue<int>());
        Assert.Equal(4, server.Game.Lobbies.Find(code)!.Describe().Names.Length);
    }

    [Fact]
    public async Task A_lobby_whose_match_has_started_is_denied()
    {
        await using var server = await TestServer.StartAsync();
        var (code, clients, _) = await Tables.LobbyAsync(server, 2);
        await clients[0].EmitAsync("requestGameStart");
        // Waiting for startGame makes sure the match has begun before the late join is sent. Two
        // seats are still free, so reason 3 can't be mistaken for the full lobby's reason 2.
        await clients[0].WaitForAsync("startGame");
        var late = await server.ConnectAsync();
        await late.IdentifyAsync();

        await late.EmitAsync("requestEnterLobby", new JsonObject { ["lobbyName"] = code, ["playerName"] = "Eve" });

        Assert.Equal(3, (await late.WaitForAsync("lobbyEntryDenied"))!["reason"]!.GetValue<int>());
    }

    [Fact]
    public async Task When_the_leader_leaves_the_next_player_leads_and_can_start()
    {
        await using var server = await TestServer.StartAsync();
        var (code, clients, _) = await Tables.LobbyAsync(server, 3);

        await clients[0].EmitAsync("lobbyQuit");

        foreach (var member in clients[1..])
        {
            // Here leftWhat is 1 for leaving a lobby, where quitting a match gives 2. The index is
            // the seat the leaver had, counted before the others move up.
            var left = (await member.WaitForAsync("playerLeft"))!;
            Assert.Equal(1, left["leftWhat"]!.GetValue<int>());
            Assert.Equal(0, left["index"]!.GetValue<int>());
        }
        Assert.Equal(["P1", "P2"], server.Game.Lobbies.Find(code)!.Describe().Names);

        await clients[1].EmitAsync("requestGameStart");
        // P2 has moved from seat 2 to seat 1, and its startGame must say so. That it arrives at
        // all shows P1's request was accepted as the leader's.
        Assert.Equal(1, (await clients[2].WaitForAsync("startGame"))!["playerIndex"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_last_player_leaving_closes_the_lobby()
    {
        await using var server = await TestServer.StartAsync();
        var (code, clients, _) = await Tables.LobbyAsync(server, 1);

        await clients[0].EmitAsync("lobbyQuit");
        // No other member is left to be told, so the round trip is what shows the quit has been
        // handled before the lookup.
        await clients[0].RoundTripAsync();

        Assert.Null(server.Game.Lobbies.Find(code));
    }

    [Fact]
    public async Task Start_is_refused_from_a_non_leader_and_for_a_lone_leader()
    {
        await using var server = await TestServer.StartAsync();
        // The leader is allowed to ask, so only the lack of a second player can refuse this start.
        var (code, alone, _) = await Tables.LobbyAsync(server, 1);
        await alone[0].EmitAsync("requestGameStart");
        await alone[0].RoundTripAsync();
        Assert.False(server.Game.Lobbies.Find(code)!.Describe().Started);

        var (code2, pair, _) = await Tables.LobbyAsync(server, 2);
        await pair[1].EmitAsync("requestGameStart");
        // The order matters: the sender's round trip ends once its request has been handled, and
        // then P0's brings in any startGame that request had queued for it.
        await pair[1].RoundTripAsync();
        await pair[0].RoundTripAsync();

        Assert.False(server.Game.Lobbies.Find(code2)!.Describe().Started);
        Assert.Equal(0, pair[0].Count("startGame"));
        Assert.True(server.Logs.Contains("not the leader"));
    }

    [Fact]
    public async Task The_leader_adds_computer_players_up_to_four_and_nobody_else_can()
    {
        await using var server = await TestServer.StartAsync();
        var (code, clients, _) = await Tables.LobbyAsync(server, 2);

        // The non-leader asks while two seats are free, so the unchanged count of 2 comes from who
        // asked and not from a full lobby.
        await clients[1].EmitAsync("requestAddBot");
        await clients[1].RoundTripAsync();
        Assert.Equal(2, server.Game.Lobbies.Find(code)!.Describe().Names.Length);

        // Two seats are free for three requests: the first two seat Bot 1 and Bot 2, and the third
        // is refused and logged as lobby full.
        for (int i = 0; i < 3; i++)
            await clients[0].EmitAsync("requestAddBot");
        await clients[0].RoundTripAsync();

        Assert.Equal(["P0", "P1", "Bot 1", "Bot 2"], server.Game.Lobbies.Find(code)!.Describe().Names);
        Assert.Equal("Bot 1", (await clients[1].WaitForAsync("newPlayerJoined"))!["name"]!.GetValue<string>());
        Assert.True(server.Logs.Contains("lobby full"));
    }

    [Fact]
    public async Task Computer_players_ahead_of_the_first_person_leave_with_the_leader()
    {
        await using var server = await TestServer.StartAsync();
        var (code, clients, _) = await Tables.LobbyAsync(server, 1);
        // The computer player must be seated before Bob joins, giving the order P0, Bot 1, Bob.
        // The bot is then next in line when the leader goes.
        await clients[0].EmitAsync("requestAddBot");
        await clients[0].RoundTripAsync();
        var bob = await server.ConnectAsync();
        await bob.IdentifyAsync();
        await bob.EnterLobbyAsync(code, "Bob");

        await clients[0].EmitAsync("lobbyQuit");

        // Both departures carry index 0: P0 leaves seat 0, the bot moves up into it, and then the
        // bot leaves from there too. Bob ends up in the first seat, so the lead passes to a
        // person.
        Assert.Equal(0, (await bob.WaitForAsync("playerLeft"))!["index"]!.GetValue<int>());
        Assert.Equal(0, (await bob.WaitForAsync("playerLeft"))!["index"]!.GetValue<int>());
        Assert.Equal(["Bob"], server.Game.Lobbies.Find(code)!.Describe().Names);
    }

    [Fact]
    public async Task Creating_a_new_lobby_leaves_the_old_one()
    {
        await using var server = await TestServer.StartAsync();
        var (code, clients, _) = await Tables.LobbyAsync(server, 2);

        // P1 is still seated in the first lobby when it creates another. A client sits in one
        // lobby at a time, so P0 must hear that seat 1 was left, without any lobbyQuit being sent.
        var second = await clients[1].CreateLobbyAsync("P1");

        Assert.NotEqual(code, second);
        Assert.Equal(1, (await clients[0].WaitForAsync("playerLeft"))!["index"]!.GetValue<int>());
        Assert.Equal(["P0"], server.Game.Lobbies.Find(code)!.Describe().Names);
    }

    [Fact]
    public void Room_codes_use_the_unambiguous_alphabet_and_normalize_as_typed()
    {
        var codes = Enumerable.Range(0, 200).Select(_ => RoomCodes.New()).ToList();

        Assert.All(codes, c => Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ2-9]{6}$", c));
        // With 31 characters in 6 places there are about 887 million codes, so even one repeat in
        // 200 is very unlikely. The bound of 190 tolerates chance but catches a generator that
        // keeps repeating itself.
        Assert.True(codes.Distinct().Count() > 190);
        Assert.Equal("ABC234", RoomCodes.Normalize(" abc234 "));
        // The code has the right length but holds 1, 0 and O, all outside the alphabet. It is
        // rejected with null rather than mapped to similar characters.
        Assert.Null(RoomCodes.Normalize("ABC10O"));
    }
}
