using System.Diagnostics;
using Tolvo.Server.Hosting;
using Tolvo.Server.Options;
using Tolvo.Testing;

namespace Tolvo.EndToEnd.Tests.Menu;

/// <summary>
/// A real server on its own loopback port, a relay in front of it, and the players of one test;
/// or a cluster of server processes, whose relays the players take in turn, so that two players
/// in a row sit on different silos.
/// </summary>
internal sealed class Table : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly List<TestClient> clients = [];
    private readonly SiloCluster? cluster;
    private TolvoServerOptions options = new();
    private TolvoServerHost? server;
    private int joined;

    private Table(TolvoServerHost server)
    {
        this.server = server;
        Relay = new TcpRelay(server.BaseAddress.Port);
    }

    private Table(SiloCluster cluster)
    {
        this.cluster = cluster;
        Relay = cluster.Relay(0);
    }

    /// <summary>The server in this process; a table on a cluster has none.</summary>
    public TolvoServerHost Server => server ?? throw new InvalidOperationException("the table's servers run in processes of their own");

    public TcpRelay Relay { get; }

    public string Url => UrlOf(Relay);

    /// <summary>A table on <paramref name="cluster"/>, which it stops when disposed.</summary>
    public static Table On(SiloCluster cluster) => new(cluster);

    /// <summary>A server with instant computer players and, unless <paramref name="configure"/> sets one, no turn clock.</summary>
    public static async Task<Table> OpenAsync(Action<TolvoServerOptions>? configure = null)
    {
        var options = new TolvoServerOptions { BotThinkDelay = TimeSpan.Zero, TurnTime = TimeSpan.Zero, ReadyTime = TimeSpan.Zero };
        configure?.Invoke(options);
        return new(await TolvoServerHost.StartAsync(options)) { options = options };
    }

    /// <summary>Stops the server, forgetting everything it held, and starts a fresh one behind the same relay.</summary>
    public async Task RestartServerAsync()
    {
        Relay.Refuse(true);
        await Server.DisposeAsync();
        server = await TolvoServerHost.StartAsync(options);
        Relay.TargetPort = server.BaseAddress.Port;
        Relay.Refuse(false);
    }

    public TestClient Player(Action<Tolvo.Engine.Game>? configure = null)
    {
        var relay = cluster is null ? Relay : cluster.Relay(joined++ % cluster.Count);
        var client = new TestClient(UrlOf(relay), configure);
        clients.Add(client);
        return client;
    }

    /// <summary>Ends the player's program and starts it again with the preferences it stored.</summary>
    public TestClient Restart(TestClient client)
    {
        clients.Remove(client);
        client.EndRun();
        var again = new TestClient(client.ServerUrl, null, client.PrefsDirectory);
        clients.Add(again);
        return again;
    }

    /// <summary>Ends the player's program for good: the line drops and nobody comes back on it.</summary>
    public void Drop(TestClient client)
    {
        clients.Remove(client);
        client.Dispose();
    }

    /// <summary>A player in the main menu with create and join usable, and a name set.</summary>
    public TestClient PlayerInMenu(string name)
    {
        var client = Player();
        Wait(() => client.InMenu);
        client.SetName(name);
        return client;
    }

    /// <summary>A player in a new lobby of their own, as its leader.</summary>
    public TestClient CreateLobby(string name)
    {
        var leader = PlayerInMenu(name);
        leader.Create();
        Wait(() => leader.InLobby, "the new lobby");
        return leader;
    }

    /// <summary>A player who joins the leader's lobby, once every player already there has seen the arrival.</summary>
    public TestClient JoinLobby(string name, params TestClient[] members)
    {
        var player = PlayerInMenu(name);
        player.Join(members[0].RoomCode);
        var count = members.Length + 1;
        Wait(() => player.InLobby && members.All(m => m.Lobby!.playerNames.Count == count), name + " in the lobby");
        return player;
    }

    /// <summary>Runs every player's frames until the condition holds; fails the test when it does not in time.</summary>
    public void Wait(Func<bool> condition, string? what = null) => Wait(condition, Patience, what);

    /// <summary>As <see cref="Wait(Func{bool}, string?)"/>, with a patience of its own for long stretches of play.</summary>
    public void Wait(Func<bool> condition, TimeSpan patience, string? what = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > patience)
            {
                // Every client's log tells what each of them saw of the server.
                var logs = string.Join("\n", clients.Select(c => string.Join("\n", c.Host.Log.Entries.TakeLast(40))));
                Assert.Fail("Timed out waiting" + (what is null ? "" : " for " + what) + "\n" + logs + (cluster is null ? "" : "\n" + cluster.Output()));
            }

            foreach (var client in clients)
            {
                client.Host.Step();
            }

            Thread.Sleep(1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        if (cluster is not null)
        {
            await cluster.DisposeAsync();
            return;
        }

        Relay.Dispose();
        await Server.DisposeAsync();
    }

    private static string UrlOf(TcpRelay relay) => $"http://127.0.0.1:{relay.Port}/socket.io/?EIO=4&transport=websocket";
}
