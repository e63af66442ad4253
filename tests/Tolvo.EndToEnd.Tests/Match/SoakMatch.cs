using System.Text;
using Project.Managers;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Server.Lobbies;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>
/// One seeded game of two to four seats (two or three desktop players, the rest computer players)
/// played by <see cref="RandomPlayer"/>s through the real server, with lines cut, a program restarted
/// and a player leaving at random moments. Every table is checked between steps, and the game must
/// reach the score table on every screen within a bounded number of frames. A failure names the
/// seed and where every table stood, so the same game can be played again.
/// </summary>
internal sealed class SoakMatch
{
    /// <summary>Frames after the deal within which the score table must be on every screen.</summary>
    public const int MaxFrames = 40_000;

    /// <summary>A broken rule may last this many frames (animations in flight) before it counts.</summary>
    private const int Tolerance = 600;

    private const int CheckEvery = 5;

    /// <summary>Frames one replay may stay at the head of a queue: far beyond the longest (a wrong burn, about 5 s).</summary>
    private const int StuckReplay = 1800;

    private const int LogLines = 60;

    private readonly int seed;
    private readonly Random random;
    private readonly Dictionary<string, int> brokenSince = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (QueuedReplay Replay, int Since)> heads = new(StringComparer.Ordinal);
    private readonly List<string> events = [];
    private RandomPlayer[] players = [];
    private Lobby? lobby;
    private int frame;

    private SoakMatch(int seed)
    {
        this.seed = seed;
        random = new Random(seed);
    }

    /// <summary>
    /// Plays the game of this seed to the score table; throws with the seed and every table's state
    /// when a rule breaks. Returns a line on how the game went.
    /// </summary>
    public static async Task<string> PlayAsync(int seed)
    {
        await using var table = await Table.OpenAsync();
        var match = new SoakMatch(seed);
        match.Play(table);
        return $"seed {seed}: score table after {match.frame} frames; {string.Join("; ", match.events)}";
    }

    private void Play(Table table)
    {
        var people = random.Next(2, 4);
        var bots = random.Next(0, 5 - people);
        Seat(table, people, bots);
        var cutAt = Moment(2);
        var restartAt = Moment(2);
        var leaveAt = people + bots >= 3 ? Moment(3) : -1;
        var leaver = random.Next(people);
        var restarted = random.Next(people);

        table.Wait(
            () =>
            {
                frame++;
                if (frame == cutAt || frame == cutAt * 2)
                {
                    Note("all lines cut");
                    table.Relay.CutAll();
                }

                if (frame == restartAt && !players[restarted].Left)
                {
                    Note($"{players[restarted].Name} restarts the program");
                    players[restarted].Client = table.Restart(players[restarted].Client);
                }

                if (frame == leaveAt)
                {
                    Leave(players[leaver]);
                }

                foreach (var player in players)
                {
                    player.Act();
                }

                if (frame % CheckEvery == 0)
                {
                    Check();
                }

                if (frame > MaxFrames)
                {
                    Fail($"no score table on every screen after {MaxFrames} frames");
                }

                return GameOverEverywhere();
            },
            TimeSpan.FromSeconds(120),
            $"seed {seed}: the score table on every screen");

        foreach (var player in players.Where(p => p.Client.Host.Log.Contains("Exception")))
        {
            Fail($"{player.Name}'s log has an exception: {player.Client.Host.Log.Entries.First(e => e.Text.Contains("Exception", StringComparison.Ordinal)).Text}");
        }
    }

    /// <summary>A frame for a disruption in roughly one of <paramref name="odds"/> games: −1 for none.</summary>
    private int Moment(int odds) => random.Next(odds) == 0 ? random.Next(300, 6000) : -1;

    private void Seat(Table table, int people, int bots)
    {
        var clients = new List<TestClient> { table.CreateLobby("P0") };
        for (var p = 1; p < people; p++)
        {
            clients.Add(table.JoinLobby("P" + p, [.. clients]));
        }

        for (var b = 0; b < bots; b++)
        {
            clients[0].Tap("AddBotButton");
            var count = people + b + 1;
            table.Wait(() => clients.All(c => c.Lobby!.playerNames.Count == count), "a computer player in the lobby");
        }

        lobby = table.Server.Server.Lobbies.All.Single();
        clients[0].Tap("StartGameButton");
        players = [.. clients.Select((c, i) => new RandomPlayer(c, new Random(random.Next()), "P" + i))];
        Note($"{people} players and {bots} computer players");
        table.Wait(() => clients.All(c => c.Manager() is { IsDealing: false }), "the table on every screen");
    }

    private void Leave(RandomPlayer player)
    {
        if (player.Left || player.Client.Find("BackButton") is null)
        {
            return;
        }

        Note($"{player.Name} leaves");
        player.Client.Tap("BackButton");
        if (player.Client.Find("QuitYesButton") is not null)
        {
            player.Client.Tap("QuitYesButton");
            player.Left = true;
        }
    }

    private bool GameOverEverywhere()
    {
        var phase = ServerMatchView.Of(lobby)?.Phase;
        return phase is "Over" or "Abandoned" && players.Where(p => !p.Left).All(p => p.Client.ScoreRows() > 0);
    }

    private void Check()
    {
        var server = ServerMatchView.Of(lobby);
        var now = new HashSet<string>(StringComparer.Ordinal);
        foreach (var player in players.Where(p => !p.Left))
        {
            foreach (var rule in TableInvariants.Broken(player.Client, server))
            {
                now.Add(player.Name + ": " + rule);
            }
        }

        foreach (var player in players.Where(p => !p.Left))
        {
            CheckQueueMoves(player);
        }

        foreach (var gone in brokenSince.Keys.Where(k => !now.Contains(k)).ToList())
        {
            brokenSince.Remove(gone);
        }

        foreach (var rule in now)
        {
            brokenSince.TryAdd(rule, frame);
            if (frame - brokenSince[rule] > Tolerance)
            {
                Fail($"{rule} (since frame {brokenSince[rule]})");
            }
        }
    }

    /// <summary>A replay that never ends holds up every move after it: the table stands still for good.</summary>
    private void CheckQueueMoves(RandomPlayer player)
    {
        var table = player.Client.Manager();
        player.Client.Host.Enter();
        if (table?.Sequencer.Head is not { } head)
        {
            heads.Remove(player.Name);
            return;
        }

        if (!heads.TryGetValue(player.Name, out var seen) || seen.Replay != head)
        {
            heads[player.Name] = (head, frame);
        }
        else if (frame - seen.Since > StuckReplay)
        {
            Fail($"{player.Name}: the replay of ({head.Move}) by seat {head.Mover}, {head.State}, has stood at the head of the queue since frame {seen.Since}");
        }
    }

    private void Note(string what) => events.Add($"{what} at frame {frame}");

    private void Fail(string why)
    {
        var text = new StringBuilder($"Seed {seed}, frame {frame}: {why}\n");
        text.AppendLine("Events: " + string.Join("; ", events));
        foreach (var player in players)
        {
            text.AppendLine(player.Describe());
        }

        text.Append("Server: ").AppendLine(lobby?.DescribeMatch());
        foreach (var player in players)
        {
            text.AppendLine($"{player.Name}'s last log lines:");
            text.AppendLine(string.Join("\n", player.Client.Host.Log.Entries.Where(e => e.Text != "Waiting for previous move to get over").TakeLast(LogLines).Select(e => $"  {e.Frame} {e.Text}")));
            text.AppendLine($"{player.Name}'s last events received:");
            text.AppendLine(player.Events.ToString());
        }

        throw new Xunit.Sdk.XunitException(text.ToString());
    }
}
