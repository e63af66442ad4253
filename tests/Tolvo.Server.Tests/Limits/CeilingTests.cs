using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Matches;
using Tolvo.Server.Tests.Support;
using Tolvo.Server.Wire;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Limits;

/// <summary>At its connection ceiling the server turns newcomers away and every match goes on.</summary>
public sealed class CeilingTests
{
    [Theory]
    [InlineData(1024L, 768)]
    [InlineData(20_000L, 18_000)]
    [InlineData(1_048_576L, 943_719)]
    [InlineData(100L, 16)]
    [InlineData(null, ConnectionCeiling.WithoutLimit)]
    public void The_ceiling_keeps_headroom_below_the_descriptor_limit(long? limit, int connections)
    {
        Assert.Equal(connections, ConnectionCeiling.FromDescriptors(limit));
    }

    [Fact]
    public void A_configured_ceiling_wins_and_keeps_a_reserve_for_other_requests()
    {
        var ceiling = ConnectionCeiling.For(new Options.TolvoServerOptions { MaxConnections = 400 }, 20_000);

        Assert.Equal(400, ceiling.Connections);
        Assert.Equal(380, ceiling.Sessions);
        Assert.Equal(20, ceiling.Plain);
    }

    [Fact]
    public async Task At_the_ceiling_a_newcomer_gets_503_the_match_plays_on_and_health_answers()
    {
        // Seven connections: three game sessions and four kept for everything else.
        await using var server = await TestServer.StartAsync(o =>
        {
            Tables.Repeatable(o);
            o.MaxConnections = 7;
        });
        var (_, clients, _) = await Tables.PlayingAsync(server, 2);
        var third = await server.ConnectAsync();

        Assert.Equal(HttpStatusCode.ServiceUnavailable, await Upgrades.StatusAsync(server.Address));
        using var http = new HttpClient();
        var health = JsonNode.Parse(await http.GetStringAsync(new Uri(server.Address, "/health")))!;
        await clients[0].EmitAsync("playerMove", MatchHostingTests.Draw(clients[0], 0));
        var seen = await clients[1].WaitForAsync("playerMove");

        Assert.Equal(3, health["connections"]!.GetValue<int>());
        Assert.Equal("0", seen!["move"]!.GetValue<string>());
        Assert.True(server.Logs.Contains("Server full"));

        // A place that frees up is taken by the next one.
        await third.DisposeAsync();
        await WaitUntilAsync(() => server.Host.Connections.Count == 2);
        var next = await ConnectOnceFreedAsync(server);
        Assert.NotNull(await next.WaitForAsync("register"));
    }

    [Fact]
    public async Task A_newcomer_while_a_closing_session_gives_back_its_place_gets_503()
    {
        // Five connections: one game session. The escaped query takes Kestrel's own upgrade, which
        // counts upgraded connections of its own and lets go of one only after the session's place
        // is back in the ceiling. Release() stands for that moment: a place is free, Kestrel's is not.
        const string ViaKestrel = "EIO=4&transport=websocket&t=%20";
        await using var server = await TestServer.StartAsync(o => o.MaxConnections = 5);
        using var held = new System.Net.WebSockets.ClientWebSocket();
        await held.ConnectAsync(new UriBuilder(server.Address) { Scheme = "ws", Path = "/socket.io/", Query = ViaKestrel }.Uri, CancellationToken.None);
        await WaitUntilAsync(() => server.Host.Connections.Count == 1);
        server.Host.Connections.Release();
        var status = await Upgrades.StatusAsync(server.Address, query: ViaKestrel);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.True(server.Host.Connections.TryReserve());

        Assert.True(server.Logs.Contains("Server full"));
    }

    [Fact]
    public async Task A_connection_that_never_sends_its_request_is_closed_after_the_request_timeout()
    {
        await using var server = await TestServer.StartAsync(o => o.HttpRequestTimeout = TimeSpan.FromSeconds(1));
        using var silent = new TcpClient();
        await silent.ConnectAsync(server.Address.Host, server.Address.Port);
        using var halfway = new TcpClient();
        await halfway.ConnectAsync(server.Address.Host, server.Address.Port);
        await halfway.GetStream().WriteAsync("GET /socket.io/?EIO=4&transport=websocket HTTP/1.1\r\nHost: x\r\n"u8.ToArray());

        // Kestrel's default would hold both for 130 s; the read ends when the server closes.
        Assert.True(await ClosedByServerAsync(silent));
        Assert.True(await ClosedByServerAsync(halfway));
    }

    [Fact]
    public async Task Beyond_the_ceiling_a_plain_connection_is_closed_at_once_and_the_match_plays_on()
    {
        // Six connections: two game sessions and four others. The request timeout is far off,
        // so only the ceiling can close the newcomer.
        await using var server = await TestServer.StartAsync(o =>
        {
            Tables.Repeatable(o);
            o.MaxConnections = 6;
            o.ConnectionsPerAddress = 0;
            o.HttpRequestTimeout = TimeSpan.FromMinutes(10);
        });
        var (_, clients, _) = await Tables.PlayingAsync(server, 2);
        var held = new List<TcpClient>();
        for (int i = 0; i < 4; i++)
            held.Add(await HoldAsync(server));
        await using var cleanup = new Closer(held);

        Assert.True(await NewcomerClosedByServerAsync(server));
        await clients[0].EmitAsync("playerMove", MatchHostingTests.Draw(clients[0], 0));
        Assert.Equal("0", (await clients[1].WaitForAsync("playerMove"))!["move"]!.GetValue<string>());
    }

    [Fact]
    public async Task One_address_may_hold_twice_its_session_cap_in_plain_connections()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.ConnectionsPerAddress = 2;
            o.HttpRequestTimeout = TimeSpan.FromMinutes(10);
        });
        var held = new List<TcpClient>();
        for (int i = 0; i < 4; i++)
            held.Add(await HoldAsync(server));
        await using var cleanup = new Closer(held);

        Assert.True(await NewcomerClosedByServerAsync(server));
        Assert.True(server.Logs.Contains("too many open from this address"), string.Join("\n", server.Logs.Lines));
    }

    /// <summary>
    /// A connection the server has surely taken in (it answered a health check on it), held open
    /// by keep-alive: Kestrel takes in connections in no fixed order, so a silent one might be
    /// counted after the newcomer.
    /// </summary>
    private static async Task<TcpClient> HoldAsync(TestServer server)
    {
        var client = await OpenAsync(server);
        var stream = client.GetStream();
        await stream.WriteAsync("GET /health HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
        var buffer = new byte[4096];
        var answer = new System.Text.StringBuilder();
        int read;
        while (!answer.ToString().Contains("\"status\"", StringComparison.Ordinal) && (read = await stream.ReadAsync(buffer)) > 0)
            answer.Append(System.Text.Encoding.ASCII.GetString(buffer, 0, read));
        Assert.True(answer.ToString().StartsWith("HTTP/1.1 200", StringComparison.Ordinal), "health check answered: " + answer);
        return client;
    }

    private static async Task<TcpClient> OpenAsync(TestServer server)
    {
        var client = new TcpClient();
        try
        {
            await client.ConnectAsync(server.Address.Host, server.Address.Port);
            return client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    private sealed class Closer(List<TcpClient> clients) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            foreach (var client in clients)
                client.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>
    /// Opens one more connection and tells whether the server closed it. A server that closes it at
    /// once may reset it before the connect is seen to complete: the connect then fails with the reset.
    /// </summary>
    private static async Task<bool> NewcomerClosedByServerAsync(TestServer server)
    {
        TcpClient newcomer;
        try
        {
            newcomer = await OpenAsync(server);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
        using (newcomer)
            return await ClosedByServerAsync(newcomer);
    }

    private static async Task<bool> ClosedByServerAsync(TcpClient client)
    {
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var buffer = new byte[1024];
        try
        {
            while (await client.GetStream().ReadAsync(buffer, bound.Token) > 0)
            {
                // a 408 or similar may come first; the close is what counts
            }
            return true;
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Connects once the server has given back a place. The session leaves the count a moment
    /// before its place is released (and before Kestrel lets go of the upgraded connection), so a
    /// newcomer in between is still turned away: tried again until a bound generous for a busy machine.
    /// </summary>
    private static async Task<RawSocketIoClient> ConnectOnceFreedAsync(TestServer server)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            try
            {
                return await server.ConnectAsync();
            }
            catch (System.Net.WebSockets.WebSocketException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(20);
            }
        }
    }

    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        for (int i = 0; i < 500 && !condition(); i++)
            await Task.Delay(10);
        Assert.True(condition());
    }
}
