using Microsoft.Extensions.Time.Testing;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Wire;

public sealed class HeartbeatTests
{
    [Fact]
    public async Task A_peer_that_answers_pings_stays_connected()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.PingInterval = TimeSpan.FromMilliseconds(50);
            o.PingTimeout = TimeSpan.FromSeconds(5);
        });
        var client = await server.ConnectAsync();
        await client.IdentifyAsync();

        // Wait on pings as events, not on the clock: five answered pings, connection still up.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (client.PingsSeen < 5 && DateTime.UtcNow < deadline)
            await Task.WhenAny(client.Closed, Task.Delay(20));

        Assert.True(client.PingsSeen >= 5);
        Assert.False(client.Closed.IsCompleted);
        await client.RoundTripAsync();
    }

    [Fact]
    public async Task A_peer_that_stops_answering_is_dropped_after_the_ping_timeout()
    {
        // The wire's clock moves only when told: on a busy machine a pong that is merely late
        // would otherwise be taken for none before the peer has stopped answering.
        var wire = new FakeTimeProvider();
        await using var server = await TestServer.StartAsync(o =>
        {
            o.WireTimeProvider = wire;
            o.PingInterval = TimeSpan.FromMilliseconds(50);
            o.PingTimeout = TimeSpan.FromMilliseconds(150);
        });
        var client = await server.ConnectAsync();
        await client.IdentifyAsync();
        client.AnswerPings = false;

        wire.Advance(server.Options.PingInterval);
        wire.Advance(server.Options.PingTimeout);
        var ended = await client.Closed.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal("disconnect packet", ended);
        Assert.True(server.Logs.Contains("ping timeout"));
    }

    [Fact]
    public async Task Shutdown_closes_the_transport_as_going_away_without_the_disconnect_packet()
    {
        // Clients take "41" as "do not reconnect"; a server going down for a deploy wants them back.
        var server = await TestServer.StartAsync();
        var client = await server.ConnectAsync();
        await client.IdentifyAsync();

        await server.Host.StopAsync();

        Assert.Equal("closed", await client.Closed.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, client.CloseStatus);
        await server.DisposeAsync();
    }
}
