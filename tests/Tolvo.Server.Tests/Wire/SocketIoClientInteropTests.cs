/*
 * Drives the SocketIOClient library against a running test server: one test walks through
 * registering, identifying and sharing a lobby, the other cuts the connection and expects the
 * player back in the lobby. Recorder wraps a client and sorts incoming events into one queue per
 * name, filled on the receive loop and emptied by NextAsync. Tests can therefore await events by
 * name, whatever arrives in between, but events of one name come out in the order received.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using SocketIOClient;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Wire;

/// <summary>The .NET client the desktop program uses, against the real server.</summary>
public sealed class SocketIoClientInteropTests
{
    [Fact]
    public async Task Registers_identifies_creates_and_joins_a_lobby_and_keeps_its_heartbeat()
    {
        // A short interval lets several heartbeats pass within a fraction of a second.
        await using var server = await TestServer.StartAsync(o => o.PingInterval = TimeSpan.FromMilliseconds(100));
        using var ann = new Recorder(server.Address);
        using var bob = new Recorder(server.Address);
        await ann.ConnectAsync();
        await bob.ConnectAsync();

        var register = await ann.NextAsync("register");
        // A gid of "0" stands for having none yet; the server answers with a new one of 32 hex
        // digits.
        await ann.Client.EmitAsync("clientInfo", [new JsonObject { ["gid"] = "0", ["playerName"] = "Ann" }]);
        var gid = (await ann.NextAsync("clientInfo"))["gid"]!.GetValue<string>();
        await ann.Client.EmitAsync("requestCreateLobby", [new JsonObject { ["playerName"] = "Ann", ["gid"] = gid }]);
        var code = (await ann.NextAsync("playerJoinedLobby"))["name"]!.GetValue<string>();

        await bob.NextAsync("register");
        // The code is sent in lower case to check that joining does not depend on the case the
        // server gave it in.
        await bob.Client.EmitAsync("requestEnterLobby", [new JsonObject { ["lobbyName"] = code.ToLowerInvariant(), ["playerName"] = "Bob" }]);
        var joined = await bob.NextAsync("playerJoinedLobby");

        Assert.False(string.IsNullOrEmpty(register["id"]!.GetValue<string>()));
        Assert.Matches("^[0-9a-f]{32}$", gid);
        // Indexes start at 0, so the second player to enter has 1.
        Assert.Equal(1, joined["myIndex"]!.GetValue<int>());
        Assert.Equal("Bob", (await ann.NextAsync("newPlayerJoined"))["name"]!.GetValue<string>());

        // Several pings pass (the client answers them). A shutdown ends with a close frame and no
        // "41", which this library alone does not report; the game's connection watches for the
        // frame itself (its test against the real server is in the end-to-end tests).
        await ann.PingsAsync(3);
        Assert.False(ann.Disconnected.Task.IsCompleted);
    }

    [Fact]
    public async Task After_a_lost_network_it_reconnects_presents_its_id_and_is_put_back_in_its_lobby()
    {
        await using var server = await TestServer.StartAsync();
        using var ann = new Recorder(server.Address, reconnect: true);
        // The test writes this and the "register" handler reads it on the receive loop, hence the
        // Volatile calls. The first connection presents "0", and the one after the reconnect
        // presents the id issued in between.
        string gid = "0";
        // As the game's client does: every "register" is answered with the stored id.
        ann.Client.On("register", async _ => await ann.Client.EmitAsync("clientInfo", [new JsonObject { ["gid"] = Volatile.Read(ref gid), ["playerName"] = "Ann" }]));
        await ann.ConnectAsync();
        Volatile.Write(ref gid, (await ann.NextAsync("clientInfo"))["gid"]!.GetValue<string>());
        await ann.Client.EmitAsync("requestCreateLobby", [new JsonObject { ["playerName"] = "Ann", ["gid"] = gid }]);
        var code = (await ann.NextAsync("playerJoinedLobby"))["name"]!.GetValue<string>();

        // Cuts the connections from the server's side without a goodbye, which the client takes
        // for a lost network and answers by reconnecting.
        foreach (var connection in server.Host.Connections.All)
            connection.Abort();

        // The first "clientInfo" was already taken from the queue, so this one belongs to the new
        // connection. The same gid shows that the server recognised the player.
        Assert.Equal(gid, (await ann.NextAsync("clientInfo"))["gid"]!.GetValue<string>());
        var ral = await ann.NextAsync("ral");
        Assert.Equal(code, ral["name"]!.GetValue<string>());
        Assert.True(ral["leader"]!.GetValue<bool>());
    }

    /// <summary>Records what one SocketIOClient receives; its handlers run on its receive loop.</summary>
    private sealed class Recorder : IDisposable
    {
        /// <summary>
        /// Keyed by event name. A queue is made on first use, whether by the handler or by a
        /// waiting test.
        /// </summary>
        private readonly ConcurrentDictionary<string, BlockingCollection<JsonObject>> events = new();
        private int pings;

        public Recorder(Uri server, bool reconnect = false)
        {
            // The delay is capped at 200 ms so that a reconnect fits well within NextAsync's ten
            // seconds.
            Client = new SocketIOClient.SocketIO(server, new SocketIOOptions
            {
                Transport = SocketIOClient.Common.TransportProtocol.WebSocket,
                Reconnection = reconnect,
                ReconnectionDelayMax = 200,
            });
            foreach (var name in new[] { "register", "clientInfo", "playerJoinedLobby", "newPlayerJoined", "ral" })
            {
                var queue = Queue(name);
                Client.On(name, ctx =>
                {
                    // RawText is the whole event array, such as ["register",{"id":"…"}], so
                    // element 1 is the payload. It must be an object, or the conversion throws.
                    queue.Add(JsonNode.Parse(ctx.RawText)!.AsArray()[1]!.AsObject());
                    return Task.CompletedTask;
                });
            }
            Client.OnPing += (_, _) => Interlocked.Increment(ref pings);
            // Only the first reason is kept; later disconnects leave it as it is.
            Client.OnDisconnected += (_, reason) => Disconnected.TrySetResult(reason);
        }

        public SocketIOClient.SocketIO Client { get; }

        public TaskCompletionSource<string> Disconnected { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        // Handlers are registered before connecting: the first event can beat OnConnected.
        public Task ConnectAsync() => Client.ConnectAsync();

        /// <summary>
        /// TryTake blocks, so it runs on a pool thread. It removes the event it returns, and after
        /// ten seconds it throws with the name of the event that never came.
        /// </summary>
        public Task<JsonObject> NextAsync(string name) =>
            Task.Run(() => Queue(name).TryTake(out var item, TimeSpan.FromSeconds(10)) ? item : throw new TimeoutException(name));

        /// <summary>
        /// Checks every 20 ms and stops early on a disconnect, so a dropped connection fails at
        /// once instead of using up the ten seconds.
        /// </summary>
        public async Task PingsAsync(int count)
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (Volatile.Read(ref pings) < count && DateTime.UtcNow < deadline && !Disconnected.Task.IsCompleted)
                await Task.WhenAny(Disconnected.Task, Task.Delay(20));
            Assert.True(Volatile.Read(ref pings) >= count, $"only {pings} pings");
            Assert.False(Disconnected.Task.IsCompleted);
        }

        public void Dispose() => Client.Dispose();

        /// <summary>
        /// Calls for the same name get the same stored queue, even when they race to create it.
        /// </summary>
        private BlockingCollection<JsonObject> Queue(string name) => events.GetOrAdd(name, _ => []);
    }
}
