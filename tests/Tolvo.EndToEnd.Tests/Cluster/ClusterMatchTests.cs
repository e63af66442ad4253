using Project.Networking;
using Tolvo.EndToEnd.Tests.Match;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Server.Tests.Support;
using Tolvo.Testing;

namespace Tolvo.EndToEnd.Tests.Cluster;

/// <summary>
/// Desktop clients against server processes on one Redis, each player through the relay of
/// another silo: a whole match and the next, and a match whose silo is killed under it.
/// </summary>
public class ClusterMatchTests
{
    /// <summary>Computer players act at once and there is no turn clock, as on the in-process tables.</summary>
    private static readonly string[] Settings = ["--Tolvo:BotThinkDelay=00:00:00", "--Tolvo:TurnTime=00:00:00", "--Tolvo:ReadyTime=00:00:00"];

    [SkippableFact]
    public async Task Players_on_different_silos_play_a_match_to_the_score_table_and_again()
    {
        await using var redis = await StartRedisAsync();
        await using var table = Table.On(await SiloCluster.StartAsync(redis.Configuration, 2, Settings));
        MatchFlowTests.PlayAMatchAndTheNext(table);
    }

    /// <param name="silos">Players take the silos in turn, so the killed first one held every silos-th of them.</param>
    /// <param name="pending">Why the case is not run yet, for a case the cluster does not pass yet.</param>
    [SkippableTheory]
    [InlineData(1, null)]
    [InlineData(2, null)]
    public async Task A_match_whose_silo_is_killed_comes_back_on_every_screen_and_plays_to_the_end(int silos, string? pending)
    {
        Skip.If(pending is not null, pending);
        await using var redis = await StartRedisAsync();
        var cluster = await SiloCluster.StartAsync(redis.Configuration, silos, Settings);
        await using var table = Table.On(cluster);
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);
        ana.Tap("StartGameButton");
        var players = new[] { new AutoPlayer(ana, callAfterTurns: 3), new AutoPlayer(bo, callAfterTurns: 3) };
        table.Wait(() => players.All(p => p.Table is not null), "the table on both screens");
        MatchFlowTests.PlayUntil(table, players, () => players.Sum(p => p.TurnsTaken) >= 2, "two turns played");

        // The first player's silo dies outright; with one silo it is started again, else its
        // players come back through their relay to another.
        await cluster.KillAsync(0);
        if (silos == 1)
            await cluster.StartAsync(0);

        var cut = players.Where((_, i) => i % silos == 0).ToList();
        table.Wait(() => cut.All(p => p.Client.Host.Log.Entries.Count(e => e.Text == "Connection made to the server") >= 2), TimeSpan.FromSeconds(60), "the killed silo's players connected again");
        MatchFlowTests.PlayUntil(table, players, () => players.All(p => p.ScoreRows == 2), "the score table on both screens");
        foreach (var player in players)
        {
            player.Client.Host.Enter();
            Assert.Equal("EndGame", NetworkClient.LatestGameState);
        }
    }

    private static async Task<RedisServer> StartRedisAsync()
    {
        var missing = RedisServer.Missing();
        Skip.If(missing is not null, missing);
        return await RedisServer.StartAsync();
    }
}
