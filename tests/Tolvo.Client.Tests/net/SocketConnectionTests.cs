/*
 * Runs SocketConnection against a ScriptedPeer on loopback, or without any network by feeding
 * events through Receive. Incoming events are queued in the background and reach handlers only
 * when Dispatch runs, so a test must dispatch, directly or through UntilAsync, before it checks
 * what a handler did. Waiting on the peer's sessions and packets shows what arrived at the other
 * end. Timeout tests pass a ManualClock and move it by hand, and ListLog captures the lines that
 * tests check for refusals, drops and reconnects.
 */
using System.Net;
using System.Net.Sockets;
using Project.Networking;
using Tolvo.Client.Tests.net.Peer;
using Tolvo.Engine.Json;

namespace Tolvo.Client.Tests.net;

public class SocketConnectionTests
{
    [Fact]
    public async Task Events_reach_handlers_only_in_dispatch_in_arrival_order_on_the_dispatching_thread()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        var log = new ListLog();
        using var connection = new SocketConnection(Dispatching.Quick(peer.Url), log);
        var seen = new List<(string Name, int Index, int Thread)>();
        var dispatchingThread = -1;
        // Events without an "i" field, such as "open", are recorded with index -1.
        void Record(SocketIOEvent e) => seen.Add((e.name, e.data.HasField("i") ? (int)e.data["i"].Number : -1, Environment.CurrentManagedThreadId));
        connection.On("open", Record);
        connection.On("tick", Record);
        connection.On("tock", Record);
        connection.Connect();
        var session = await peer.NextSessionAsync();
        for (var i = 0; i < 40; i++)
            await session.SendEventAsync(i % 2 == 0 ? "tick" : "tock", $$"""{"i":{{i}}}""");
        await session.SendEventAsync("unheard", "{}");
        await session.SendEventAsync("tick", """{"i":99}""");

        // 43 is one "open", forty numbered events, "unheard" and the final tick. Only the queue is
        // watched here, so seen must still be empty afterwards.
        while (connection.QueuedCountForTests() < 43)
            await connection.WhenQueuedAsync().WaitAsync(ScriptedPeer.Patience);
        Assert.Empty(seen);

        // Taken after the last await, because a continuation may resume on a different thread from
        // the one that started the test.
        dispatchingThread = Environment.CurrentManagedThreadId;
        // The result counts "unheard" although it has no handler, so 43 events are dispatched but
        // only 42 land in seen.
        Assert.Equal(43, connection.Dispatch());

        Assert.Equal("open", seen[0].Name);
        Assert.Equal([.. Enumerable.Range(0, 40), 99], seen.Skip(1).Select(s => s.Index));
        Assert.All(seen, s => Assert.Equal(dispatchingThread, s.Thread));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task Payloads_go_out_in_order_with_their_keys_exactly_as_given()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        using var connection = new SocketConnection(Dispatching.Quick(peer.Url), new ListLog());
        var opened = false;
        // Emitting inside the "open" handler guarantees that the connection is up; an emit made
        // earlier would be dropped.
        connection.On("open", _ =>
        {
            connection.Emit("clientInfo", JsonValue.Parse(JsonUtility.ToJson(new ClientInfo { gid = "0", playerName = "Zoë" })));
            connection.Emit("requestGameStart");
            connection.Emit("playerMove", JsonValue.Parse(JsonUtility.ToJson(MoveCodes.BlindExchange(2, 1, 0, 11).ToSend(3))));
            opened = true;
        });
        connection.Connect();
        var session = await peer.NextSessionAsync();
        // The count goes up on the receive loop just before "open" is queued, so it may be seen
        // before the handler has run: wait for the handler itself.
        await connection.UntilAsync(() => opened);

        Assert.Equal("""42["clientInfo",{"gid":"0","playerName":"Zo\u00EB"}]""", await session.NextEventAsync());
        Assert.Equal("""42["requestGameStart"]""", await session.NextEventAsync());
        Assert.Equal("""42["playerMove",{"move":"0x3x21x0","cardValue":[-1,11],"turnPointer":3}]""", await session.NextEventAsync());
    }

    [Fact]
    public async Task An_emit_while_not_connected_is_logged_and_dropped()
    {
        var log = new ListLog();
        // Nothing listens on this port, so the attempt fails. One emit comes before Connect and
        // one after the failure, covering both ways of being unconnected.
        using var connection = new SocketConnection(Dispatching.Quick($"http://127.0.0.1:{UnusedPort()}/socket.io/"), log);
        connection.Emit("requestCreateLobby", JsonValue.Parse("""{"playerName":"Ann","gid":"0"}"""));
        connection.Connect();
        // The attempt is counted before its log line is queued: wait for the line as dispatched.
        await connection.UntilAsync(() => connection.FailedAttempts >= 1 && log.Has("Could not connect"));
        connection.Emit("lobbyQuit");

        Assert.False(connection.IsConnected);
        // No dispatch follows the second emit, so its log line has to be written without waiting
        // for one.
        Assert.Contains("Not connected to the server: \"requestCreateLobby\" dropped", log.Lines);
        Assert.Contains("Not connected to the server: \"lobbyQuit\" dropped", log.Lines);
        Assert.True(log.Has("Could not connect"));
    }

    [Fact]
    public async Task A_server_that_stops_pinging_is_dropped_and_connected_again()
    {
        await using var peer = await ScriptedPeer.StartAsync(pingInterval: 1000, pingTimeout: 500);
        var clock = new ManualClock();
        var log = new ListLog();
        using var connection = new SocketConnection(Dispatching.Quick(peer.Url), log, clock);
        connection.Connect();
        var first = await peer.NextSessionAsync();
        await connection.UntilAsync(() => connection.IsConnected);

        // The allowed silence is pingInterval plus pingTimeout, 1000 + 500 = 1500 ms. At 1400 ms
        // the connection must survive a Dispatch; the next step brings the total to 1600 ms, and
        // Dispatch drops it.
        clock.Advance(TimeSpan.FromMilliseconds(1400));
        connection.Dispatch();
        Assert.True(connection.IsConnected);

        clock.Advance(TimeSpan.FromMilliseconds(200));
        connection.Dispatch();
        Assert.False(connection.IsConnected);

        // The clock is not advanced again, so reconnecting must not depend on it moving.
        await peer.NextSessionAsync();
        await connection.UntilAsync(() => connection.Connections == 2 && connection.IsConnected);
        // Ended completes when the peer's receive loop stops, which shows that the old socket was
        // really let go and not just replaced.
        await first.Ended.WaitAsync(ScriptedPeer.Patience);
        Assert.True(log.Has("no ping from the server"));
    }

    [Fact]
    public async Task A_server_that_keeps_pinging_is_kept()
    {
        await using var peer = await ScriptedPeer.StartAsync(pingInterval: 1000, pingTimeout: 500);
        var clock = new ManualClock();
        using var connection = new SocketConnection(Dispatching.Quick(peer.Url), new ListLog(), clock);
        connection.Connect();
        var session = await peer.NextSessionAsync();
        await connection.UntilAsync(() => connection.IsConnected);

        // Three rounds add up to 3600 ms, well past the 1500 ms limit, yet no single gap exceeds
        // 1200 ms. The connection survives only if each ping restarts the count.
        for (var round = 0; round < 3; round++)
        {
            clock.Advance(TimeSpan.FromMilliseconds(1200));
            await session.PingAsync();
            // Waiting for the pong makes sure the client has answered the ping before Dispatch
            // looks at the clock.
            Assert.Equal("3", await session.NextPacketAsync());
            connection.Dispatch();
            Assert.True(connection.IsConnected);
        }
        // A quick drop and reconnect could go unnoticed by IsConnected; the peer's session count
        // would reveal it.
        Assert.Equal(1, peer.SessionCount);
    }

    [Fact]
    public async Task A_bare_close_frame_ends_the_connection_and_it_comes_back()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        var log = new ListLog();
        using var connection = new SocketConnection(Dispatching.Quick(peer.Url), log);
        var opens = 0;
        connection.On("open", _ => opens++);
        connection.Connect();
        var first = await peer.NextSessionAsync();
        await connection.UntilAsync(() => opens == 1);

        await first.CloseAsync();
        var second = await peer.NextSessionAsync();
        await second.SendEventAsync("register", """{"id":"s2"}""");
        string? id = null;
        // Registering after the event was sent is in time, since the event stays queued until
        // UntilAsync dispatches. The second "open" is queued ahead of it, so opens is 2 once id is
        // set.
        connection.On("register", e => id = PayloadReader.ReadString(e.data, "id"));
        await connection.UntilAsync(() => id is not null);

        Assert.Equal(2, opens);
        Assert.Equal("s2", id);
        Assert.True(log.Has("the server closed the connection"));
    }

    [Fact]
    public async Task It_keeps_trying_past_ten_failed_attempts_and_connects_when_the_server_comes()
    {
        // The port is chosen first and left closed, so that the peer can later start on the very
        // address the client has been retrying.
        var port = UnusedPort();
        var log = new ListLog();
        using var connection = new SocketConnection(Dispatching.Quick($"http://127.0.0.1:{port}/socket.io/?EIO=4&transport=websocket"), log);
        connection.Connect();
        // Twelve failures go beyond the tenth, the one the log reports, and so prove that retrying
        // does not stop there.
        await connection.UntilAsync(() => connection.FailedAttempts >= 12);
        await using var peer = await ScriptedPeer.StartAsync(port: port);
        await peer.NextSessionAsync();
        await connection.UntilAsync(() => connection.IsConnected);
        Assert.True(log.Has("10 attempts"));
    }

    [Fact]
    public async Task An_unreadable_packet_is_dropped_and_the_connection_goes_on()
    {
        await using var peer = await ScriptedPeer.StartAsync();
        var log = new ListLog();
        using var connection = new SocketConnection(Dispatching.Quick(peer.Url), log);
        var names = new List<string>();
        connection.On("good", e => names.Add(PayloadReader.ReadString(e.data, "name")));
        connection.Connect();
        var session = await peer.NextSessionAsync();
        // The packet breaks off after "name": and is therefore invalid JSON. The intact event
        // follows on the same session, so its arrival shows that the connection was not replaced.
        await session.SendAsync("""42["good",{"name":""");
        await session.SendEventAsync("good", """{"name":"after"}""");
        await connection.UntilAsync(() => names.Count == 1);

        Assert.Equal(["after"], names);
        Assert.True(connection.IsConnected);
        Assert.True(log.Has("unreadable packet dropped"));
    }

    [Fact]
    public void A_handler_that_fails_is_logged_and_the_next_event_still_arrives()
    {
        var log = new ListLog();
        // Connect is never called; Receive puts events straight into the queue, which keeps this
        // test free of sockets and timing.
        using var connection = new SocketConnection(new ConnectionSettings(), log);
        var delivered = new List<int>();
        // The payload lacks changeTurn, so this first handler throws; the second handler of the
        // same event must run all the same.
        connection.On("playerMove", e => MessageReader.ReadPlayerMove(e.data));
        connection.On("playerMove", _ => delivered.Add(1));
        connection.On("other", _ => throw new InvalidOperationException("boom"));
        connection.On("other", _ => delivered.Add(2));

        connection.Receive("playerMove", JsonValue.Parse("""{"turnPointer":0}"""));
        connection.Receive("other", JsonValue.Null);
        connection.Dispatch();

        Assert.Equal([1, 2], delivered);
        // A missing field is logged by its message alone, whereas the InvalidOperationException
        // gets its type name in front.
        Assert.Equal(
            ["Event \"playerMove\" aborted: missing field \"changeTurn\"", "Event \"other\" aborted: InvalidOperationException: boom"],
            log.Errors);
    }

    [Fact]
    public void A_handler_removed_no_longer_hears_its_event()
    {
        using var connection = new SocketConnection(new ConnectionSettings(), new ListLog());
        var heard = 0;
        // A named local function gives On and Off equal delegates; two separately written lambdas
        // would not match, and the removal would find nothing.
        void Handler(SocketIOEvent e) => heard++;
        connection.On("cardInfo", Handler);
        connection.Receive("cardInfo", JsonValue.Null);
        connection.Dispatch();
        connection.Off("cardInfo", Handler);
        connection.Receive("cardInfo", JsonValue.Null);
        connection.Dispatch();
        Assert.Equal(1, heard);
    }

    /// <summary>
    /// The ftp case parses as a URL and fails on its scheme; the last two have a valid address but
    /// ask for a protocol version or transport that is not supported.
    /// </summary>
    [Theory]
    [InlineData("not a url", "not an http")]
    [InlineData("ftp://127.0.0.1:4567/", "not an http")]
    [InlineData("http://127.0.0.1:4567/socket.io/?EIO=3&transport=websocket", "engine.io 4")]
    [InlineData("http://127.0.0.1:4567/socket.io/?EIO=4&transport=polling", "websocket transport")]
    public void An_unusable_endpoint_setting_is_refused_with_a_log_line(string url, string problem)
    {
        var log = new ListLog();
        using var connection = new SocketConnection(new ConnectionSettings { Url = url }, log);
        connection.Connect();
        // The error is checked right after Connect with no Dispatch, so the refusal must be logged
        // at once, and exactly once.
        Assert.Contains(problem, Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. It is read before the listener is disposed on
    /// return, after which nothing here holds it.
    /// </summary>
    private static int UnusedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
