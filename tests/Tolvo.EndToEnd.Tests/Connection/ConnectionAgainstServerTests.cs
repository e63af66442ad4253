/*
 * Runs the client's SocketConnection against a TolvoServerHost started by each test, covering
 * registration and lobby creation, pings, and a server restart. Handlers are attached before
 * Connect, and received events reach them only when DispatchUntil calls Dispatch, so a test
 * alternates between sending something and pumping until a handler has recorded the answer. Lines
 * collects the errors the connection logs, letting a test demand that there were none.
 */
using System.Diagnostics;
using Project.Networking;
using Tolvo.Engine.Json;
using Tolvo.Server.Hosting;
using Tolvo.Server.Options;

namespace Tolvo.EndToEnd.Tests.Connection;

/// <summary>The client's socket connection against the real game server on a loopback port of its own.</summary>
public class ConnectionAgainstServerTests
{
    /// <summary>
    /// Upper limit for each single wait, not for a whole test; a passing wait ends as soon as its
    /// condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [Fact]
    public async Task A_client_registers_is_given_an_id_and_enters_the_lobby_it_creates()
    {
        await using var server = await TolvoServerHost.StartAsync(new TolvoServerOptions());
        var log = new Lines();
        using var connection = new SocketConnection(Settings(server), log);
        string? id = null, gid = null, room = null;
        connection.On("register", e =>
        {
            id = PayloadReader.ReadString(e.data, "id");
            // The client introduces itself with gid "0" and the server replies with a clientInfo
            // of its own; the gid in that reply must differ from "0" and is the one the lobby
            // request has to carry.
            connection.Emit("clientInfo", Record(new ClientInfo { gid = "0", playerName = "Ann" }));
        });
        connection.On("clientInfo", e => gid = PayloadReader.ReadString(e.data, "gid"));
        connection.On("playerJoinedLobby", e =>
        {
            room = PayloadReader.ReadString(e.data, "name");
            Assert.True(PayloadReader.ReadBool(e.data, "leader"));
            Assert.Equal(["Ann"], PayloadReader.ReadStringList(e.data, "players"));
        });
        connection.Connect();

        // Waiting for gid also covers id, because the clientInfo that leads to the reply is sent
        // only after the register handler has stored id.
        await DispatchUntil(connection, () => gid is not null);
        Assert.False(string.IsNullOrEmpty(id));
        Assert.NotEqual("0", gid);

        connection.Emit("requestCreateLobby", Record(new PlayerName { playerName = "Ann", gid = gid! }));
        await DispatchUntil(connection, () => room is not null);
        Assert.False(string.IsNullOrEmpty(room));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task The_servers_pings_keep_the_watchdog_satisfied()
    {
        await using var server = await TolvoServerHost.StartAsync(new TolvoServerOptions
        {
            // Pings come fast; the timeout leaves room for a busy machine, so only a ping that
            // never comes (or is never answered) could trip the watchdog.
            PingInterval = TimeSpan.FromMilliseconds(150),
            PingTimeout = TimeSpan.FromSeconds(1),
        });
        using var connection = new SocketConnection(Settings(server), new Lines());
        connection.Connect();

        await DispatchUntil(connection, () => connection.PingsOnCurrentConnection >= 5);
        Assert.True(connection.IsConnected);
        // A tripped watchdog followed by a reconnect could look connected again, so the count of
        // connections must still be 1 after five pings.
        Assert.Equal(1, connection.Connections);
    }

    [Fact]
    public async Task A_server_going_down_is_noticed_at_once_and_its_successor_on_the_same_port_is_joined()
    {
        // Pings 25 s apart: within the patience of the waits below only the close frame can tell
        // the client that the server went away.
        var first = await TolvoServerHost.StartAsync(new TolvoServerOptions());
        // Taken before the first server is disposed: the client's address is fixed in its
        // settings, so the successor has to listen on this same port.
        var port = first.BaseAddress.Port;
        var log = new Lines();
        using var connection = new SocketConnection(Settings(first), log);
        int registrations = 0;
        connection.On("register", _ => registrations++);
        connection.Connect();
        await DispatchUntil(connection, () => registrations == 1);

        await first.DisposeAsync();
        // The loss must be seen before the successor starts; otherwise the later wait would not
        // show that the client noticed the shutdown itself.
        await DispatchUntil(connection, () => !connection.IsConnected);
        await using var second = await TolvoServerHost.StartAsync(new TolvoServerOptions(), $"http://127.0.0.1:{port}");
        await DispatchUntil(connection, () => registrations == 2);

        Assert.Equal(2, connection.Connections);
        // Attempts made while nothing listens on the port must not be logged as errors either.
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The short reconnect delays, 10 ms up to 50 ms, let the client find a restarted server well
    /// within the limit of a wait.
    /// </summary>
    private static ConnectionSettings Settings(TolvoServerHost server) => new()
    {
        Url = $"http://127.0.0.1:{server.BaseAddress.Port}/socket.io/?EIO=4&transport=websocket",
        ReconnectDelay = TimeSpan.FromMilliseconds(10),
        ReconnectDelayMax = TimeSpan.FromMilliseconds(50),
    };

    /// <summary>
    /// Emit is given a JsonValue, so the record is written to JSON text and parsed back.
    /// </summary>
    private static JsonValue Record(object record) => JsonValue.Parse(JsonUtility.ToJson(record));

    /// <summary>Dispatches on this thread until the condition holds, polling the network a few times a frame's length.</summary>
    private static async Task DispatchUntil(SocketConnection connection, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            connection.Dispatch();
            // Tested right after dispatching and before the deadline, so a condition met by the
            // last batch passes even when time has run out.
            if (done())
                return;
            if (watch.Elapsed > Patience)
                throw new TimeoutException("The awaited condition did not come about.");
            // Wakes on a queued event or after 15 ms, whichever is first; the delay is needed for
            // conditions that change without an event, such as IsConnected.
            await Task.WhenAny(connection.WhenQueuedAsync(), Task.Delay(15));
        }
    }

    private sealed class Lines : IConnectionLog
    {
        public List<string> Errors { get; } = [];

        public void Log(string message)
        {
        }

        public void LogError(string message) => Errors.Add(message);
    }
}
