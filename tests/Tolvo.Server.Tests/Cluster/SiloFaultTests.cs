using Tolvo.Server.Tests.Support;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Cluster;

/// <summary>
/// Separate server processes on one Redis, bot tables whose seats sit on different silos, and
/// the faults a deployment meets: a silo killed outright, the whole cluster stopped and started,
/// Redis out of reach for a while. Every match must play on to its end with nothing lost.
/// </summary>
public sealed class SiloFaultTests
{
    private const int TableCount = 3;

    // Long enough that no table plays its whole first game before the fault while the others are
    // still reaching their first moves on a loaded machine.
    private static readonly TimeSpan Think = TimeSpan.FromMilliseconds(40);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    public enum Fault
    {
        /// <summary>SIGKILL of one silo mid-match (with a single silo: killed and started again).</summary>
        KillOne,

        /// <summary>Every silo stopped as an operator stops it, then all started again.</summary>
        RestartAll,
    }

    [SkippableTheory]
    [InlineData(Fault.KillOne, 1, null)]
    [InlineData(Fault.RestartAll, 1, null)]
    [InlineData(Fault.KillOne, 3, null)]
    [InlineData(Fault.RestartAll, 3, null)]
    public async Task Every_match_plays_on_to_its_end_with_nothing_lost(Fault fault, int silos, string? pending)
    {
        Skip.If(pending is not null, pending);
        var missing = RedisServer.Missing();
        Skip.If(missing is not null, missing);
        await using var redis = await RedisServer.StartAsync();
        await using var cluster = await SiloCluster.StartAsync(redis.Configuration, silos, Settings);
        var tables = new List<BotTable>();
        try
        {
            // Opened together, so that they are about as far into their games when the fault comes.
            tables.AddRange(await Task.WhenAll(Enumerable.Range(0, TableCount).Select(t => BotTable.OpenAsync(cluster, t, Think))));
            await UntilAsync(() => tables.All(t => t.MovesSeen >= 6), "every table a few moves into its game", tables, cluster);
            Assert.DoesNotContain(tables, t => t.Ended);

            if (fault == Fault.KillOne)
            {
                int victim = silos == 1 ? 0 : 1;
                await cluster.KillAsync(victim);
                if (silos == 1)
                    await cluster.StartAsync(victim);
            }
            else
            {
                await cluster.StopAllAsync();
                await cluster.StartAllAsync();
            }

            await UntilAsync(() => tables.All(t => t.Ended), "every game played to its end", tables, cluster);
            Assert.Contains(tables.SelectMany(t => t.Seats), s => s.Connections > 1);
            var faults = tables.SelectMany(t => t.Faults()).ToList();
            Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n" + Reports(tables));
        }
        finally
        {
            foreach (var table in tables)
                await table.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task While_Redis_is_out_of_reach_commands_are_refused_and_play_resumes_by_itself()
    {
        var missing = RedisServer.Missing();
        Skip.If(missing is not null, missing);
        await using var redis = await RedisServer.StartAsync();
        // The silos reach Redis through a relay, so its line can be cut and refused without losing what Redis holds.
        using var line = new TcpRelay(redis.Port);
        await using var cluster = await SiloCluster.StartAsync($"127.0.0.1:{line.Port}", 3, Settings);
        var tables = new List<BotTable>();
        try
        {
            for (int t = 0; t < TableCount; t++)
                tables.Add(await BotTable.OpenAsync(cluster, t, Think));
            await UntilAsync(() => tables.All(t => t.MovesSeen >= 6), "every table a few moves into its game", tables, cluster);

            line.Refuse(true);
            await UntilAsync(() => cluster.Output().Contains("unreachable", StringComparison.OrdinalIgnoreCase), "a silo's log line for a refused command", tables, cluster);
            line.Refuse(false);

            await UntilAsync(() => tables.All(t => t.Ended), "every game played to its end", tables, cluster);
            Assert.All(cluster.Live, silo => Assert.True(silo.Running));
            var faults = tables.SelectMany(t => t.Faults()).ToList();
            Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n" + Reports(tables));
        }
        finally
        {
            foreach (var table in tables)
                await table.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task A_lobby_whose_people_all_went_with_their_silo_still_lets_their_places_go()
    {
        var missing = RedisServer.Missing();
        Skip.If(missing is not null, missing);
        await using var redis = await RedisServer.StartAsync();
        await using var cluster = await SiloCluster.StartAsync(redis.Configuration, 2, [.. Settings, "--Tolvo:ReconnectGracePeriod=00:00:02"]);
        await using var store = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis.Configuration);
        // A person and a computer player at a table whose lobby is on silo 0 with the person's
        // session; the client goes with the silo, and no one has anything to do with the other silo.
        var client = await RawSocketIoClient.ConnectAsync(cluster[0]!.Address);
        var code = await client.CreateLobbyAsync("Ann");
        await client.EmitAsync("requestAddBot");
        await client.WaitForAsync("newPlayerJoined");
        await client.EmitAsync("requestGameStart");
        await client.WaitForAsync("startGame");
        var key = "tolvo:lobby:" + code;
        Assert.True(await store.GetDatabase().KeyExistsAsync(key));

        await cluster.KillAsync(0);
        await client.DisposeAsync();

        // Woken on the live silo, the lobby runs its grace period out: the person leaves, only the
        // computer player is left, and the lobby closes and is removed from the store.
        var deadline = DateTime.UtcNow + Patience;
        while (await store.GetDatabase().KeyExistsAsync(key))
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"lobby {code} is still stored\n{cluster.Output()}");
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Bots act far faster than people and every seat is on loopback: the per-connection and
    /// per-address limits are lifted. The turn clock stays on, shortened: a seat put back in the
    /// middle of a look it had already made cannot know which card it was, and its second look
    /// is refused; the clock then finishes that turn, as it would for a person.
    /// </summary>
    internal static readonly string[] Settings =
    [
        "--Tolvo:EventsPerSecond=100000", "--Tolvo:EventBurst=100000",
        "--Tolvo:ConnectionsPerAddress=0", "--Tolvo:AddressEventsPerSecond=0", "--Tolvo:NewIdentitiesPerMinute=0",
        "--Tolvo:TurnTime=00:00:05", "--Tolvo:ReadyTime=00:00:05",
    ];

    /// <summary>Each table's seats with their last events and the audit's verdict, for a failure message.</summary>
    private static string Reports(IEnumerable<BotTable> tables) => string.Join("\n", tables.Select(t => t.Report(40)));

    /// <summary>Polls <paramref name="condition"/> until it holds; fails with where every table stands when it does not in time.</summary>
    internal static async Task UntilAsync(Func<bool> condition, string what, IEnumerable<BotTable> tables, SiloCluster cluster)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Timed out waiting for {what}\n{Reports(tables)}\n{cluster.Output()}");
            await Task.Delay(50);
        }
    }
}
