/*
 * Covers the way into a session: the query check, the open packet, the namespace connect and the
 * "register" event, together with the requests that are turned away. Apart from the query theory,
 * which calls `EngineIoEndpoint.QueryHas` directly, each test starts a server of its own and
 * speaks to it through `RawSocketIoClient` or plain HTTP.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Support;
using Tolvo.Server.Wire;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Wire;

public sealed class HandshakeTests
{
    /// <summary>
    /// The rows fix the matching rules: the name matches in any case, the value is compared after
    /// percent-decoding (%34 is "4"), and a repeated, partial or valueless parameter does not
    /// count. A null query is answered with false.
    /// </summary>
    [Theory]
    [InlineData("?EIO=4&transport=websocket", true)]
    [InlineData("?transport=websocket&eio=4&t=Pq1", true)]
    [InlineData("?EIO=%34", true)]
    [InlineData("?EIO=3", false)]
    [InlineData("?EIO=4&EIO=4", false)]
    [InlineData("?EIO=44", false)]
    [InlineData("?EIO", false)]
    [InlineData("?XEIO=4", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_protocol_version_is_read_from_the_raw_query(string? query, bool served)
    {
        Assert.Equal(served, EngineIoEndpoint.QueryHas(query, "EIO", "4"));
    }

    [Fact]
    public async Task Open_packet_then_namespace_connect_then_register_with_the_session_id()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // Unusual values, so that a default could not pass for them. The packet gives times in
            // milliseconds: 7 s must appear as 7000 and 3 s as 3000.
            o.PingInterval = TimeSpan.FromSeconds(7);
            o.PingTimeout = TimeSpan.FromSeconds(3);
            o.MaxPayloadBytes = 5000;
        });
        var client = await server.ConnectAsync();

        var open = client.Handshake!;
        Assert.False(string.IsNullOrEmpty(open["sid"]!.GetValue<string>()));
        Assert.Empty(open["upgrades"]!.AsArray());
        Assert.Equal(7000, open["pingInterval"]!.GetValue<int>());
        Assert.Equal(3000, open["pingTimeout"]!.GetValue<int>());
        Assert.Equal(5000, open["maxPayload"]!.GetValue<int>());

        var register = await client.WaitForAsync("register");
        // Ties the event to the connection: the id it carries must be the session id this client
        // holds.
        Assert.Equal(client.SessionId, register!["id"]!.GetValue<string>());
    }

    /// <summary>
    /// The expected code tells the causes apart: 5 for a missing or different protocol version, 0
    /// when the version is right but the transport is missing or not websocket.
    /// </summary>
    [Theory]
    [InlineData("EIO=3&transport=websocket", 5)]
    [InlineData("transport=websocket", 5)]
    [InlineData("EIO=4&transport=polling", 0)]
    [InlineData("EIO=4", 0)]
    public async Task Other_protocol_versions_and_transports_get_a_400(string query, int code)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();

        var response = await http.GetAsync(new Uri(server.Address, "/socket.io/?" + query));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(code, body["code"]!.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(body["message"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_plain_http_request_with_the_right_query_is_refused()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();

        var response = await http.GetAsync(new Uri(server.Address, "/socket.io/?EIO=4&transport=websocket"));

        // The query alone is not enough: `HttpClient` sends no Upgrade header here, so there is
        // nothing to switch to a WebSocket.
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Starting_on_an_address_in_use_fails_so_a_host_can_fall_back()
    {
        await using var first = await TestServer.StartAsync();

        // The first server's address holds the port it was really given, so the second start
        // collides with it. The failure must come out of `StartAsync` itself, as an `IOException`.
        await Assert.ThrowsAsync<IOException>(() => Hosting.TolvoServerHost.StartAsync(new Options.TolvoServerOptions(), first.Address.ToString()));
    }

    [Fact]
    public async Task Health_reports_ok()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();

        var body = JsonNode.Parse(await http.GetStringAsync(new Uri(server.Address, "/health")))!;

        Assert.Equal("ok", body["status"]!.GetValue<string>());
    }

    [Fact]
    public async Task Another_namespace_is_refused_and_the_default_one_still_works()
    {
        await using var server = await TestServer.StartAsync();
        // Connected without joining, so the test sends the connect packets itself. This client is
        // not in the server's own list, hence its own `await using`.
        await using var client = await RawSocketIoClient.ConnectAsync(server.Address, joinNamespace: false);

        await client.SendRawAsync("40/admin,");
        await client.SendRawAsync("40");

        // Both packets travel on one connection, so this event shows that refusing "/admin" did
        // not end it.
        Assert.NotNull(await client.WaitForAsync("register"));
    }
}
