/*
 * Plays matches between computer players over many seeds and checks that they finish, are not
 * refused, see only their own messages and can be repeated. NewTable ties the shuffles and the
 * bots to one seed, so a failure can be replayed from the seed in its message. The tests listen
 * through the table's Watch callback, which gets the messages with the seat they are meant for.
 */
using Tolvo.Server.Bots;
using Tolvo.Server.Game;
using Tolvo.Server.Tests.Game;

namespace Tolvo.Server.Tests.Bots;

public class BotMatchTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Bots_play_whole_games_without_a_refusal_or_a_leaked_card(int players)
    {
        for (var seed = 0; seed < 40; seed++)
        {
            var table = NewTable(players, seed);
            // Set with = first and extended with += below, so both handlers run on each message.
            // Another plain assignment would drop the leak check.
            table.Watch = message => LeakCheck.Verify(table.Match, message);
            var ends = 0;
            table.Watch += message => ends += message.Payload?["gameEnd"]?.GetValue<bool>() == true ? 1 : 0;

            for (var game = 0; game < 3; game++)
                Assert.True(table.PlayGame(), $"seed {seed} game {game} stalled");

            Assert.Empty(table.Refusals);
            // A game's end is sent to each seat separately, so three games with four players give
            // 12 such messages.
            Assert.Equal(3 * players, ends);
            Assert.Equal(MatchPhase.Over, table.Match.Phase);
            Assert.NotEmpty(table.Match.Winners);
        }
    }

    [Fact]
    public void Bots_with_the_same_seeds_play_the_same_match()
    {
        static string Play(int seed)
        {
            var table = NewTable(4, seed);
            var log = new List<string>();
            // Seat, event and payload are all logged, so two equal logs mean the same messages in
            // the same order.
            table.Watch = m => log.Add($"{m.Seat} {m.Event} {m.Payload?.ToJsonString()}");
            table.PlayGame();
            return string.Join('\n', log);
        }

        Assert.Equal(Play(7), Play(7));
        // Another seed changes the shuffles, the bots and the number passed to Match, 7 % 4 = 3
        // against 8 % 4 = 0. This shows that the equality above is not met by a log that ignores
        // the seed.
        Assert.NotEqual(Play(7), Play(8));
    }

    [Fact]
    public void A_bot_handed_other_seats_messages_ignores_them()
    {
        static string Play(bool leaky)
        {
            // The bots are made here and not by NewTable, because the callback needs to reach
            // bots[0] itself.
            var bots = Enumerable.Range(0, 3).Select(p => new TolvoBot(50 + p)).ToArray();
            var table = new BotTable(new Match(["A", "B", "C"], 0, new SeededShuffler(5)), bots);
            var log = new List<string>();
            table.Watch = message =>
            {
                log.Add($"{message.Seat} {message.Event} {message.Payload?.ToJsonString()}");
                // A host that wrongly hands seat 0 everything would show it seat 1's and 2's cards.
                if (leaky && message.Seat != 0)
                    bots[0].Observe(message);
            };
            Assert.True(table.PlayGame());
            return string.Join('\n', log);
        }

        // If the bot learned anything from the extra messages its play could change, and the logs
        // would differ.
        Assert.Equal(Play(leaky: false), Play(leaky: true));
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(4, 2)]
    [InlineData(3, 1)]
    public void Bots_carry_on_after_a_player_leaves_mid_game(int players, int leaver)
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var table = NewTable(players, seed);
            table.Watch = message => LeakCheck.Verify(table.Match, message);
            table.Deliver(table.Match.Start().Messages);
            // The number of steps grows with the seed, so players leave at different points: with
            // four players from 4 steps at seed 0 to 42 at seed 19.
            for (var step = 0; step < players + 2 * seed; step++)
                table.Step();

            Assert.True(table.Leave(leaver).Accepted);

            Assert.True(table.PlayGame(), $"seed {seed} stalled after the departure");
            Assert.Empty(table.Refusals);
        }
    }

    [Fact]
    public void A_bot_never_burns_blind_and_uses_its_powers()
    {
        var moves = new List<string>();
        for (var seed = 0; seed < 30; seed++)
        {
            var table = NewTable(3, seed);
            // A move is announced to several seats; keeping only seat 0's copy stops it from being
            // listed more than once.
            table.Watch = m => { if (m.Event == "playerMove" && m.Seat == 0) moves.Add(m.Payload!.Str("move")); };
            table.PlayGame();
        }

        // The moves of 30 games are judged together: the forbidden form may not occur in any of
        // them, while each of the forms below has to turn up at least once somewhere.
        Assert.DoesNotContain(moves, m => (m.StartsWith("xx", StringComparison.Ordinal) || m.StartsWith("0xx", StringComparison.Ordinal)) && m.EndsWith('x'));
        Assert.Contains(moves, m => m.StartsWith("0xx", StringComparison.Ordinal) || m.StartsWith("xx", StringComparison.Ordinal));
        Assert.Contains(moves, m => m.StartsWith("0x1x", StringComparison.Ordinal));
        Assert.Contains(moves, m => m.StartsWith("0x2x", StringComparison.Ordinal));
        Assert.Contains(moves, m => m.StartsWith("0x4x", StringComparison.Ordinal) && m.Length == 8);
        Assert.Contains("2", moves);
    }

    /// <summary>
    /// Everything random comes from the seed. The bots get seed * 10 + p, so seed 7 gives 70, 71
    /// and so on, and with at most four players neighbouring seeds do not share a bot seed.
    /// </summary>
    private static BotTable NewTable(int players, int seed)
    {
        var match = new Match([.. Enumerable.Range(0, players).Select(p => $"Bot{p}")], seed % players, new SeededShuffler(seed));
        return new BotTable(match, [.. Enumerable.Range(0, players).Select(p => new TolvoBot((seed * 10) + p))]);
    }
}
