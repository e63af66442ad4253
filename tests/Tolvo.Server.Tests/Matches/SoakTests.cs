using System.Text.Json.Nodes;
using Tolvo.Server.Tests.Support;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Matches;

/// <summary>Whole matches through the real sockets: bots at the far end of raw clients, and the server's own computer players.</summary>
public sealed class SoakTests
{
    [Fact]
    public async Task Bot_tables_play_whole_games_to_the_end_and_again()
    {
        const int tables = 12;
        // Bots answer at once, far faster than any person: the flood limit is for people. And
        // every table plays from the one loopback address, which a household never fills.
        await using var server = await TestServer.StartAsync(o =>
        {
            o.EventsPerSecond = 100_000;
            o.EventBurst = 100_000;
            o.ConnectionsPerAddress = 0;
            o.AddressEventsPerSecond = 0;
            o.NewIdentitiesPerMinute = 0;
        });

        var games = await Task.WhenAll(Enumerable.Range(0, tables).Select(t => PlayTableAsync(server, t)));

        Assert.All(games, g => Assert.True(g.Moves > 0));
        var faults = server.Logs.Lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("refused", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
        Assert.Equal(0, server.Game.Lobbies.Count);
    }

    /// <summary>
    /// One table: one to four remote bots, the rest server computer players; two games to the end,
    /// then everyone quits. Returns the moves the leader saw.
    /// </summary>
    private static async Task<(int Moves, int Games)> PlayTableAsync(TestServer server, int table)
    {
        int seats = 2 + table % 3;
        int remote = Math.Max(1, seats - table % 2 - (table % 4 == 0 ? 1 : 0));
        int computers = seats - remote;
        var (code, clients, _) = await Tables.LobbyAsync(server, remote);
        for (int i = 0; i < computers; i++)
            await clients[0].EmitAsync("requestAddBot");
        await clients[0].RoundTripAsync();
        Assert.InRange(server.Lobby(code).Describe().Names.Length, 2, 4);

        int moves = 0;
        var ends = new List<TaskCompletionSource>[remote];
        var bots = new BotClient[remote];
        for (int i = 0; i < remote; i++)
        {
            bool leader = i == 0;
            var ended = ends[i] = [new(TaskCreationOptions.RunContinuationsAsynchronously), new(TaskCreationOptions.RunContinuationsAsynchronously)];
            int games = 0;
            var bot = bots[i] = new BotClient(clients[i], seed: table * 10 + i);
            bot.OnMove = move =>
            {
                if (leader)
                    Interlocked.Increment(ref moves);
                if (move["gameEnd"]?.GetValue<bool>() != true || games >= ended.Count)
                    return;
                // After the last game the bot does not ask for another: quitting then is clean.
                if (games == ended.Count - 1)
                    bot.Playing = false;
                ended[games++].TrySetResult();
            };
        }

        await clients[0].EmitAsync("requestGameStart");
        var timeout = TimeSpan.FromSeconds(60);
        try
        {
            await Task.WhenAll(ends.Select(e => e[1].Task)).WaitAsync(timeout);
        }
        catch (TimeoutException)
        {
            var seen = string.Join(" ", clients[0].Names().TakeLast(12));
            var log = string.Join(Environment.NewLine, server.Logs.Lines.Where(l => l.Contains(code, StringComparison.Ordinal)).TakeLast(12));
            throw new TimeoutException($"table {table} ({remote} remote, {computers} computer) stalled; last events: {seen}{Environment.NewLine}{log}");
        }
        foreach (var client in clients)
            await client.EmitAsync("gameQuit");
        foreach (var client in clients)
            await client.RoundTripAsync();
        return (moves, 2);
    }
}
