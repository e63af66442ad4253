/*
 * Saves a lobby on one test server and loads it into another, or back into the same one, to check
 * what survives and what is refused. Stored turns a live lobby into a LobbyState by way of JSON,
 * and Lobbies.Load rebuilds the lobby from it and makes its players known. Deadlines are kept as
 * points in time; each server's fake clock starts from the same moment, so times on the two clocks
 * can be compared directly. Loading fails with InvalidDataException for damaged content and with
 * InvalidOperationException for a code already open.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Reconnection;

/// <summary>A lobby stored by one server and loaded by a fresh one, as after a restart; its players come back to it.</summary>
public sealed class StoredLobbyTests
{
    [Fact]
    public async Task A_match_with_a_turn_under_way_goes_on_in_a_new_server_for_every_player()
    {
        string code, before;
        string[] gids;
        LobbyState stored;
        // The first server is shut down at the end of this block, so the second has nothing but
        // the stored state to go on.
        await using (var first = await TestServer.StartAsync(Tables.Repeatable))
        {
            (code, _, gids) = await Tables.DrawnWithABotAsync(first);
            stored = Stored(first.Lobby(code));
            before = first.MatchState(code);
        }

        await using var second = await TestServer.StartAsync(Tables.Repeatable);
        second.Game.Lobbies.Load(stored, second.Game.Players);
        Assert.Equal(before, second.MatchState(code));
        // The two people have no connection to the new server yet and count as away; the computer
        // player needs none.
        Assert.Equal([true, true, false], second.Lobby(code).Describe().Away);

        var mover = await second.ConnectAsync();
        Assert.Equal(gids[0], await mover.IdentifyAsync(gids[0], "P0"));
        var rag = (await mover.WaitForAsync("rag"))!;
        Assert.Equal(1, rag["subState"]!.GetValue<int>());
        // The draw made on the first server is still recorded, so the turn goes on with the throw.
        Assert.Equal(["0"], rag["turnRecorder"].Strings());
        var watcher = await second.ConnectAsync();
        await watcher.IdentifyAsync(gids[1], "P1");
        Assert.Equal(1, (await watcher.WaitForAsync("rag"))!["playerIndex"]!.GetValue<int>());

        // The value comes from the "rag", which is where a returning client learns the card it has
        // drawn.
        await mover.EmitAsync("playerMove", Tables.Move("0x", rag["closedTopCard"]!.GetValue<int>()));
        var thrown = (await watcher.WaitForAsync("playerMove"))!;
        Assert.Equal("0x", thrown["move"]!.GetValue<string>());
        Assert.Equal(0, mover.Count("nra") + watcher.Count("nra"));
    }

    [Fact]
    public async Task Grace_periods_run_on_from_the_stored_deadlines()
    {
        string code;
        LobbyState stored;
        await using (var first = await TestServer.StartAsync())
        {
            (code, var clients, _) = await Tables.LobbyAsync(first, 3);
            // P2 drops at 0 s on the first clock, so its deadline is 60 s; the 30 s that pass
            // before the save do not move it.
            clients[2].Abort();
            await clients[0].WaitForAsync("playerDisconnected");
            first.Clock.Advance(TimeSpan.FromSeconds(30));
            stored = Stored(first.Lobby(code));
        }

        // P2's place is held until 60 s on the clock; P0 and P1, whose lines were up when the lobby
        // was stored, get a whole grace period from the load at 40 s.
        await using var second = await TestServer.StartAsync();
        second.Clock.Advance(TimeSpan.FromSeconds(40));
        second.Game.Lobbies.Load(stored, second.Game.Players);
        // 40 + 19 = 59 s: P2 has one second left.
        second.Clock.Advance(TimeSpan.FromSeconds(19));
        Assert.Equal(["P0", "P1", "P2"], second.Lobby(code).Describe().Names);
        // 61 s: P2's place is gone, while P0 and P1 are held until 40 + 60 = 100 s.
        second.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(["P0", "P1"], second.Lobby(code).Describe().Names);
        // 99 s: still one second before the limit of the two others.
        second.Clock.Advance(TimeSpan.FromSeconds(38));
        Assert.Equal(["P0", "P1"], second.Lobby(code).Describe().Names);
        // 101 s: nobody is left, so the lobby closes.
        second.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Null(second.Game.Lobbies.Find(code));
    }

    [Fact]
    public async Task The_turn_clock_runs_on_from_its_stored_deadline()
    {
        static void Clocked(Tolvo.Server.Options.TolvoServerOptions options)
        {
            Tables.Repeatable(options);
            options.TurnTime = TimeSpan.FromSeconds(45);
        }

        string code, before;
        LobbyState stored;
        await using (var first = await TestServer.StartAsync(Clocked))
        {
            (code, var clients, _) = await Tables.PlayingAsync(first, 2);
            first.Clock.Advance(TimeSpan.FromSeconds(20));
            await clients[0].RoundTripAsync();
            stored = Stored(first.Lobby(code));
            before = first.MatchState(code);
        }

        await using var second = await TestServer.StartAsync(Clocked);
        second.Game.Lobbies.Load(stored, second.Game.Players);
        // The turn began at 0 s and ends at 45 s. At 44 s nothing has happened, although 20 s had
        // passed before the save; at 46 s the turn has been played. Both times lie within the 60 s
        // for which the absent players keep their seats.
        second.Clock.Advance(TimeSpan.FromSeconds(44));
        Assert.Equal(before, second.MatchState(code));
        second.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.NotEqual(before, second.MatchState(code));
    }

    /// <summary>
    /// Each entry spoils one thing in a sound state. A null Gid marks a computer player, and the
    /// last two entries need a state with a match in it. The key is both the test case and the
    /// failure message.
    /// </summary>
    private static readonly Dictionary<string, Action<LobbyState>> Damages = new()
    {
        ["no such code"] = s => s.Code = "O0O0O0",
        ["nobody"] = s => s.Members.Clear(),
        ["only computer players"] = s => s.Members.ForEach(m => m.Gid = null),
        ["an id the server never issues"] = s => s.Members[0].Gid = "../../etc",
        ["a match of other seats"] = s => s.Match!.Names.RemoveAt(0),
        ["a damaged match"] = s => s.Match!.Hands[0] = [],
    };

    /// <summary>
    /// Built from the keys, so a new entry in Damages becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> DamagedLobbies => [.. Damages.Keys];

    [Theory]
    [MemberData(nameof(DamagedLobbies))]
    public async Task A_damaged_stored_lobby_is_refused_and_changes_nothing(string damage)
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (code, clients, _) = await Tables.PlayingAsync(server, 2);
        // Saved while the match is on, since the lobby is gone after both have quit. They must
        // quit, or the load would be refused for its open code and the damage would go untested.
        var state = Stored(server.Lobby(code));
        await clients[0].EmitAsync("lobbyQuit");
        await clients[1].EmitAsync("lobbyQuit");
        // Each connection is read on its own, so both must have been handled.
        await clients[0].RoundTripAsync();
        await clients[1].RoundTripAsync();
        Assert.Null(server.Game.Lobbies.Find(code));
        // Taken after the quits, so a load that registers members before it refuses the state
        // shows up as a higher count.
        var known = server.Game.Players.Count;

        Damages[damage](state);

        Assert.Throws<InvalidDataException>(() => server.Game.Lobbies.Load(state, server.Game.Players));
        Assert.Null(server.Game.Lobbies.Find(code));
        Assert.True(known == server.Game.Players.Count, damage);
    }

    [Fact]
    public async Task A_stored_lobby_whose_code_is_open_is_refused()
    {
        await using var server = await TestServer.StartAsync();
        var (code, _, _) = await Tables.LobbyAsync(server, 2);

        // This state is undamaged; the open code alone is the reason for the refusal, and the
        // lobby already there keeps its players.
        Assert.Throws<InvalidOperationException>(() => server.Game.Lobbies.Load(Stored(server.Lobby(code)), server.Game.Players));
        Assert.Equal(["P0", "P1"], server.Lobby(code).Describe().Names);
    }

    /// <summary>The lobby as a store would keep it: through its JSON form.</summary>
    [Fact]
    public async Task A_state_is_stored_as_the_same_text_as_ever_when_its_buffer_held_a_longer_one()
    {
        await using var server = await TestServer.StartAsync(Tables.Repeatable);
        var (code, _, _) = await Tables.DrawnWithABotAsync(server);
        var (lobbyCode, _, _) = await Tables.LobbyAsync(server, 2);
        // A lobby with a match gives a longer text than one without.
        var longer = server.Lobby(code).Save();
        var shorter = server.Lobby(lobbyCode).Save();

        // The second Write goes into the buffer that held the longer text; any remainder behind
        // the shorter one would break the comparison of bytes below.
        var text = new StoredLobby().Write(longer).Write(shorter);

        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(shorter), text.Json.ToArray());
        // The state read back is compared by its JSON, which covers its whole stored content.
        Assert.Equal(JsonSerializer.Serialize(shorter), JsonSerializer.Serialize(StoredLobby.FromJson(text.Json.Span).Read()));
        // With nothing written there is no state to read, and the result is null.
        Assert.Null(new StoredLobby().Read());
    }

    /// <summary>
    /// The way through JSON keeps only what a store would keep, and gives a separate object that a
    /// test can damage without touching the live lobby.
    /// </summary>
    private static LobbyState Stored(Lobby lobby) => JsonSerializer.Deserialize<LobbyState>(JsonSerializer.Serialize(lobby.Save()))!;

}
