/*
 * Checks how the server hands out, recognises, logs and forgets player ids, using real client
 * connections to a test server. A client presents an id in clientInfo and gets back the one it is
 * to use; then come "ral" if it has a lobby to return to, or "nra" if a presented id has nothing
 * to restore. Server-side results are read from the Game object and the logs, after waiting for
 * the message or state change they depend on.
 */
using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Identity;

public sealed class IdentityTests
{
    [Theory]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("not-an-id", true)]
    [InlineData("0123456789abcdef0123456789abcdef", true)] // well formed, never issued (or lost in a restart)
    [InlineData("0123456789ABCDEF0123456789ABCDEF", true)]
    public async Task An_unknown_or_malformed_id_gets_a_fresh_random_one_and_nra_unless_it_was_no_id(string presented, bool stranded)
    {
        await using var server = await TestServer.StartAsync();
        var client = await server.ConnectAsync();

        var gid = await client.IdentifyAsync(presented, "Ann");

        Assert.Matches("^[0-9a-f]{32}$", gid);
        Assert.NotEqual(presented, gid);
        // The round trip gives a late "nra" time to arrive; without it, a count of 0 could just
        // mean it was read too early.
        await client.RoundTripAsync();
        Assert.Equal(stranded ? 1 : 0, client.Count("nra"));
    }

    [Fact]
    public async Task A_missing_or_mistyped_clientInfo_still_gets_an_id()
    {
        await using var server = await TestServer.StartAsync();
        var client = await server.ConnectAsync();
        await client.WaitForAsync("register");

        // Both fields have the wrong JSON type, a number and an array where strings are expected.
        await client.EmitAsync("clientInfo", new JsonObject { ["gid"] = 12345, ["playerName"] = new JsonArray() });

        var answer = await client.WaitForAsync("clientInfo");
        Assert.Matches("^[0-9a-f]{32}$", answer!["gid"]!.GetValue<string>());
    }

    [Fact]
    public async Task Ids_are_distinct_and_a_known_id_is_kept_with_nothing_to_restore()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.ConnectAsync();
        var second = await server.ConnectAsync();
        var firstId = await first.IdentifyAsync();
        var secondId = await second.IdentifyAsync();
        Assert.NotEqual(firstId, secondId);

        var again = await server.ConnectAsync();
        var presented = await again.IdentifyAsync(firstId, "Ann");

        Assert.Equal(firstId, presented);
        Assert.NotNull(await again.WaitForAsync("nra"));
    }

    [Fact]
    public async Task The_logs_never_hold_a_whole_id()
    {
        await using var server = await TestServer.StartAsync();
        var client = await server.ConnectAsync();
        var gid = await client.IdentifyAsync();
        await client.CreateLobbyAsync("Ann");
        await client.EmitAsync("lobbyQuit");
        await client.RoundTripAsync();

        // Finding the first six characters proves that the id was logged in short form, so the
        // check for the whole id cannot pass merely because nothing was logged.
        Assert.True(server.Logs.Contains(gid[..6]));
        Assert.False(server.Logs.Contains(gid));
    }

    [Fact]
    public async Task A_second_connection_with_the_same_id_takes_over_and_the_first_is_told_to_go()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.ConnectAsync();
        var gid = await first.IdentifyAsync("0", "Ann");
        // The lobby gives the second connection something to restore, so it is answered with "ral"
        // and the lobby's code.
        var code = await first.CreateLobbyAsync("Ann");

        var second = await server.ConnectAsync();
        await second.IdentifyAsync(gid, "Ann");

        var ral = await second.WaitForAsync("ral");
        Assert.Equal(code, ral!["name"]!.GetValue<string>());
        Assert.Equal("disconnect packet", await first.Closed.WaitAsync(TimeSpan.FromSeconds(10)));
        // The one seat is not marked away: the old connection has closed, but the same player is
        // present on the new one.
        Assert.Equal([false], server.Game.Lobbies.Find(code)!.Describe().Away);
    }

    [Fact]
    public async Task An_id_unused_past_the_retention_is_forgotten_but_not_one_held_in_a_lobby()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // The clock later moves 3 hours, past the retention of 2 but within the grace period
            // of 10, so the seat in the lobby is still held when the idle id expires.
            o.IdentityRetention = TimeSpan.FromHours(2);
            o.ReconnectGracePeriod = TimeSpan.FromHours(10);
        });
        var idle = await server.ConnectAsync();
        var idleId = await idle.IdentifyAsync();
        var seated = await server.ConnectAsync();
        var seatedId = await seated.IdentifyAsync();
        await seated.CreateLobbyAsync("Ann");
        var partner = await server.ConnectAsync();
        await partner.IdentifyAsync();
        await idle.DisposeAsync();
        seated.Abort();
        await partner.RoundTripAsync();
        // Waits in real time, because server.Clock moves only when the test advances it. The idle
        // player must have lost its connection before that, or its id would still be in use.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (server.Game.Players.Find(idleId)?.Connection is not null && DateTime.UtcNow < deadline)
            await Task.Delay(10);

        server.Clock.Advance(TimeSpan.FromHours(3));

        Assert.Null(server.Game.Players.Find(idleId));
        Assert.NotNull(server.Game.Players.Find(seatedId));
    }
}
