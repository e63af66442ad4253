using BenchmarkDotNet.Attributes;
using Tolvo.Server.Bots;
using Tolvo.Server.Game;

namespace Tolvo.Bench;

/// <summary>
/// The rules core under a full four-bot game per operation: deal, ready phase, every move to the
/// end, with every message built and handed to its bot. <see cref="CoreOnlyGame"/> replays the
/// same games' commands without the bots, to tell the core's share. Divide by the commands per
/// game printed at set-up for the cost of one command.
/// </summary>
[MemoryDiagnoser]
public class BotMatchBenchmark
{
    private const int Seeds = 32;
    private readonly List<(int Seat, BotAction Action)>[] logs = new List<(int, BotAction)>[Seeds];
    private int next;

    /// <summary>Accepted commands in an average game of the seeds used, printed at set-up.</summary>
    public double CommandsPerGame { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var total = 0;
        for (var seed = 0; seed < Seeds; seed++)
        {
            logs[seed] = [];
            total += Play(seed, logs[seed]);
        }
        CommandsPerGame = total / (double)Seeds;
        Console.WriteLine($"// commands per game: {CommandsPerGame:F1}");
    }

    [Benchmark]
    public int FourBotGame() => Play(next++ % Seeds, null);

    [Benchmark]
    public int CoreOnlyGame()
    {
        var seed = next++ % Seeds;
        var match = NewMatch(seed);
        var sent = match.Start().Messages.Count;
        foreach (var (seat, action) in logs[seed])
            sent += action.ApplyTo(match, seat).Messages.Count;
        return sent;
    }

    private static Match NewMatch(int seed) => new(["A", "B", "C", "D"], seed % 4, new SeededShuffler(seed));

    private static int Play(int seed, List<(int Seat, BotAction Action)>? log)
    {
        var match = NewMatch(seed);
        var bots = new[] { new TolvoBot(seed), new TolvoBot(seed + 1), new TolvoBot(seed + 2), new TolvoBot(seed + 3) };
        var table = new BotTable(match, bots);
        if (log is not null)
            table.Acted = (seat, action) => log.Add((seat, action));
        if (!table.PlayGame())
            throw new InvalidOperationException($"seed {seed} did not finish");
        return table.Accepted;
    }
}
