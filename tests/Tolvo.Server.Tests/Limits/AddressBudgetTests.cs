/*
 * Checks the limits that sessions from one remote address share: open connections, events and new
 * identities. Each test starts a server with one limit set very low, uses it up with some clients,
 * then checks both who is turned away and who must still be served. Refusals show as a 503 on the
 * upgrade, a disconnect or a log line. The last test checks which address a connection is counted
 * under when a forwarding header is present.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Limits;

/// <summary>
/// The sessions of one remote address share a cap, an event budget and a budget of new
/// identities. Every test client comes from loopback, which stands for one household here.
/// </summary>
public sealed class AddressBudgetTests
{
    [Fact]
    public async Task An_address_at_its_cap_is_refused_with_503_until_one_of_its_sessions_ends()
    {
        await using var server = await TestServer.StartAsync(o => o.ConnectionsPerAddress = 2);
        var first = await server.ConnectAsync();
        await server.ConnectAsync();

        Assert.Equal(HttpStatusCode.ServiceUnavailable, await Upgrades.StatusAsync(server.Address));
        Assert.True(server.Logs.Contains("refused a connection: 2 open from this address"));

        await first.DisposeAsync();
        // The server notices the closed session a little later, so this waits up to 5 seconds for
        // the count to drop to 1 before connecting again.
        for (int i = 0; i < 500 && server.Host.Connections.Count > 1; i++)
            await Task.Delay(10);
        var again = await server.ConnectAsync();
        Assert.NotNull(await again.WaitForAsync("register"));
    }

    [Fact]
    public async Task A_family_of_four_plays_at_one_address_with_the_defaults()
    {
        // Sets no address limit here, so four players at one address must fit within the default
        // ones.
        await using var server = await TestServer.StartAsync(Tables.Repeatable);

        var (_, clients, gids) = await Tables.PlayingAsync(server, 4);

        Assert.All(gids, g => Assert.Matches("^[0-9a-f]{32}$", g));
        Assert.All(clients, c => Assert.False(c.Closed.IsCompleted));
    }

    [Fact]
    public async Task The_sessions_of_an_address_share_one_event_budget()
    {
        // The budget refills once in a quarter of an hour, so in this test it holds ten events in
        // all, two of them the "clientInfo" of identifying (joins and pongs are not charged).
        await using var server = await TestServer.StartAsync(o =>
        {
            o.AddressEventsPerSecond = 0.001;
            o.AddressEventBurst = 10;
        });
        var clients = new[] { await server.ConnectAsync(), await server.ConnectAsync() };
        foreach (var client in clients)
            await client.IdentifyAsync();

        int answered = 0;
        // Clients take turns, so the budget is used from both sessions. Identifying took two of
        // the ten events, so rounds 0 to 7 are answered and the ninth event brings the log line
        // that ends the loop.
        for (int i = 0; !server.Logs.Contains("its address exceeds its message rate"); i++)
        {
            var client = clients[i % 2];
            // Read before sending, so that the reply to this event is the one that raises the
            // count.
            int before = client.Count("clientInfo");
            await client.EmitAsync("clientInfo", new JsonObject { ["gid"] = "0", ["playerName"] = "" });
            // Ends on a reply or on the refusal in the log, since a refused event gets no reply;
            // it gives up after about 5 seconds.
            for (int wait = 0; wait < 1000 && client.Count("clientInfo") == before && !server.Logs.Contains("its address exceeds"); wait++)
                await Task.Delay(5);
            answered += client.Count("clientInfo") - before;
            Assert.True(i < 40, "the address budget never ran out");
        }

        // Each session alone was well within its own budget of 40.
        Assert.Equal(8, answered);
        Assert.All(clients, c => Assert.False(c.Closed.IsCompleted));
    }

    [Fact]
    public async Task A_spent_event_budget_still_lets_another_session_join_and_answer_pings()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.AddressEventsPerSecond = 0.001;
            o.AddressEventBurst = 2;
            o.PingInterval = TimeSpan.FromMilliseconds(200);
        });
        var flooder = await server.ConnectAsync();
        // Five events against a burst of two, with practically no refill during the test.
        for (int i = 0; i < 5; i++)
            await flooder.EmitAsync("noSuchEvent");

        var neighbour = await server.ConnectAsync();
        await neighbour.WaitForAsync("register");
        // Pings are 200 ms apart, so three take well under a second; the loop allows 10 seconds
        // for a slow machine.
        for (int i = 0; i < 1000 && neighbour.PingsSeen < 3; i++)
            await Task.Delay(10);

        Assert.True(neighbour.PingsSeen >= 3);
        Assert.False(neighbour.Closed.IsCompleted);
    }

    [Fact]
    public async Task New_identities_beyond_the_budget_get_0_and_a_disconnect_while_a_known_id_still_comes_back()
    {
        await using var server = await TestServer.StartAsync(o => o.NewIdentitiesPerMinute = 2);
        var gid = await (await server.ConnectAsync()).IdentifyAsync("0", "A");
        await (await server.ConnectAsync()).IdentifyAsync("0", "B");

        var third = await server.ConnectAsync();
        var refused = await third.IdentifyAsync("0", "C");
        // Comes after the budget is spent, and presents an id the server already knows, so no new
        // identity is needed.
        var returning = await (await server.ConnectAsync()).IdentifyAsync(gid, "A");

        Assert.Equal("0", refused);
        Assert.Equal("disconnect packet", await third.Closed.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(gid, returning);
        Assert.True(server.Logs.Contains("over its budget of new identities"));
        // Only A and B are stored: the refused client left no player behind, and the returning one
        // did not add a second.
        Assert.Equal(2, server.Game.Players.Count);
    }

    [Fact]
    public async Task A_client_that_skips_clientInfo_is_held_to_the_same_identity_budget()
    {
        await using var server = await TestServer.StartAsync(o => o.NewIdentitiesPerMinute = 1);
        await (await server.ConnectAsync()).IdentifyAsync("0", "A");
        var sly = await server.ConnectAsync();
        await sly.WaitForAsync("register");

        // Asks for a lobby without identifying first, so the server would have to create an
        // identity at this point. The only one allowed has gone to A, and neither a lobby nor a
        // player may result.
        await sly.EmitAsync("requestCreateLobby", new JsonObject { ["playerName"] = "S" });

        Assert.Equal("disconnect packet", await sly.Closed.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, server.Game.Lobbies.Count);
        Assert.Equal(1, server.Game.Players.Count);
    }

    /// <summary>
    /// With a trusted proxy the header decides: different addresses are counted apart and the
    /// second is let in, equal ones share the cap of 1. Without trust the header is ignored, so
    /// both connections count as loopback and the second gets 503.
    /// </summary>
    [Theory]
    [InlineData(true, "203.0.113.7", "198.51.100.9", HttpStatusCode.SwitchingProtocols)]
    [InlineData(true, "203.0.113.7", "203.0.113.7", HttpStatusCode.ServiceUnavailable)]
    [InlineData(false, "203.0.113.7", "198.51.100.9", HttpStatusCode.ServiceUnavailable)]
    public async Task The_forwarding_header_counts_only_from_a_trusted_proxy(bool trusted, string first, string second, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.ConnectionsPerAddress = 1;
            // The test's own connections come from loopback, so trusting it makes the test client
            // act as the proxy.
            if (trusted)
                o.TrustedProxies.Add("127.0.0.1");
        });
        await server.ConnectAsync(forwardedFor: first);

        Assert.Equal(expected, await Upgrades.StatusAsync(server.Address, second));
    }
}
