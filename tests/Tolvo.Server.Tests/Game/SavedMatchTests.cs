/*
 * Checks that a match and its bots can be stored part-way and loaded without changing what
 * follows, and that damaged stored data is refused. Run drives a whole table: it holds the match,
 * the bots and a DealShuffler, and logs the messages it sees through Watch. The main test splits a
 * run at many points, plays the original and the loaded copy to the end and compares logs and
 * final state. This relies on shuffles that depend only on a seed and a count, with the count
 * handed over on loading.
 */
using System.Text.Json;
using Tolvo.Server.Bots;
using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

/// <summary>A match and its computer players stored as data and loaded again, as a restarted server does.</summary>
public class SavedMatchTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(4, 11)]
    public void A_match_saved_and_loaded_at_any_step_plays_on_exactly_as_if_nothing_had_happened(int players, int seed)
    {
        var reference = new Run(players, seed);
        var total = reference.PlayOn(int.MaxValue);
        Assert.True(total > 100, "the reference run played whole games");

        // Spreads about 40 stops over the run: with 1000 steps it stops at 0, 25, 50 and so on up
        // to 975. Stop 0 saves a match that has not been started.
        for (var stop = 0; stop < total; stop += Math.Max(1, total / 40))
        {
            var original = new Run(players, seed);
            original.PlayOn(stop);
            var loaded = original.SavedAndLoaded();
            Assert.Equal(original.Match.Fingerprint(), loaded.Match.Fingerprint());

            original.PlayOn(int.MaxValue);
            loaded.PlayOn(int.MaxValue);
            // The loaded run starts with an empty log, so it is compared only with what the
            // original logged after the save.
            Assert.Equal(original.Log.Skip(original.LogAtSave), loaded.Log);
            Assert.Equal(original.Stored(), loaded.Stored());
        }
    }

    /// <summary>
    /// Each entry breaks one rule of an otherwise valid state, so a refusal can be traced to that
    /// damage. Turn, for example, becomes 3 at a table whose seats are 0 to 2.
    /// </summary>
    public static TheoryData<string, Action<MatchState>> DamagedMatches => new()
    {
        { "no seats", s => s.Names.Clear() },
        { "a hand of three", s => s.Hands[1] = [1, 2, 3] },
        { "no such card", s => s.Hands[0][2] = 53 },
        { "an empty slot in a deck", s => s.Closed.Add(0) },
        { "a missing flag", s => s.Ready.RemoveAt(0) },
        { "no such phase", s => s.Phase = (MatchPhase)42 },
        { "no such stage", s => s.Stage = 99 },
        { "a turn past the seats", s => s.Turn = s.Names.Count },
        { "a missing list", s => s.Open = null! },
    };

    [Theory]
    [MemberData(nameof(DamagedMatches))]
    public void A_stored_match_that_no_match_can_be_in_is_refused(string damage, Action<MatchState> spoil)
    {
        var run = new Run(3, 5);
        run.PlayOn(30);
        var state = run.Match.Save();
        spoil(state);

        // Assert.Throws wants exactly this exception type, so a null reference or index error from
        // inside Load would fail the test.
        var refused = Assert.Throws<InvalidDataException>(() => Match.Load(state, new SeededShuffler(1)));
        Assert.False(string.IsNullOrEmpty(refused.Message), damage);
    }

    [Fact]
    public void A_stored_computer_player_with_a_damaged_memory_is_refused()
    {
        var run = new Run(2, 4);
        run.PlayOn(10);
        var state = run.Bots[0].Save();
        state.Memory[0] = [1, 2];

        Assert.Throws<InvalidDataException>(() => TolvoBot.Load(state));
    }

    /// <summary>A table of computer players whose every deal is repeatable from its count alone.</summary>
    private sealed class Run
    {
        private readonly DealShuffler shuffler;
        private BotTable table;
        private bool started;
        /// <summary>
        /// Counts logged game-end messages, not games. Each seat gets its own, so three games at a
        /// table of four make 12.
        /// </summary>
        private int ends;

        public Run(int players, int seed)
        {
            shuffler = new DealShuffler(seed, 0);
            Match = new Match([.. Enumerable.Range(0, players).Select(p => $"Bot{p}")], seed % players, shuffler);
            Bots = [.. Enumerable.Range(0, players).Select(p => new TolvoBot((seed * 10) + p))];
            table = Watch(new BotTable(Match, Bots));
        }

        private Run(MatchState match, IEnumerable<BotState> bots, DealShuffler shuffler)
        {
            this.shuffler = shuffler;
            Match = Match.Load(match, shuffler);
            Bots = [.. bots.Select(TolvoBot.Load)];
            table = Watch(new BotTable(Match, Bots));
            // Holds for a match already dealt; SavedAndLoaded overwrites it with the saved run's
            // value.
            started = true;
        }

        public Match Match { get; }

        public TolvoBot[] Bots { get; }

        public List<string> Log { get; } = [];

        public int LogAtSave { get; private set; }

        /// <summary>Plays up to <paramref name="steps"/> more steps, over three games at most; the steps played.</summary>
        public int PlayOn(int steps)
        {
            var played = 0;
            // Starting the match counts as one step, so PlayOn(1) on a new run only deals and
            // PlayOn(0) leaves it unstarted.
            if (!started && steps > 0)
            {
                started = true;
                table.Deliver(Match.Start().Messages);
                played++;
            }
            // Step comes last because it moves the game on: it must not run once a limit is
            // reached. When it returns false, nothing is counted and the run ends.
            while (played < steps && Match.Phase != MatchPhase.Abandoned && ends < 3 * Match.PlayerCount && table.Step())
                played++;
            return played;
        }

        /// <summary>The stored form of the match and every mind.</summary>
        public string Stored() => JsonSerializer.Serialize(Match.Save()) + string.Concat(Bots.Select(bot => JsonSerializer.Serialize(bot.Save())));

        /// <summary>This run's match and minds through their stored form (JSON), carried on by a new run.</summary>
        public Run SavedAndLoaded()
        {
            LogAtSave = Log.Count;
            var match = JsonSerializer.Deserialize<MatchState>(JsonSerializer.Serialize(Match.Save()))!;
            var bots = Bots.Select(bot => JsonSerializer.Deserialize<BotState>(JsonSerializer.Serialize(bot.Save()))!).ToList();
            // The copy gets its own shuffler at the same count; a shared one would be advanced by
            // both runs. Copying started lets a run saved at step 0 still deal, and copying ends
            // makes both stop after the same game.
            return new Run(match, bots, new DealShuffler(shuffler.Seed, shuffler.Deals)) { started = started, ends = ends };
        }

        private BotTable Watch(BotTable watched)
        {
            watched.Watch = m =>
            {
                var line = $"{m.Seat} {m.Event} {m.Payload?.ToJsonString()}";
                // The search text has no space after the colon, which matches the compact output
                // of ToJsonString.
                ends += line.Contains("\"gameEnd\":true", StringComparison.Ordinal) ? 1 : 0;
                Log.Add(line);
            };
            return watched;
        }
    }

    /// <summary>Shuffle number n is always the same for one seed, so a loaded match deals as the original would.</summary>
    private sealed class DealShuffler(int seed, int deals) : IShuffler
    {
        public int Seed => seed;

        public int Deals { get; private set; } = deals;

        public void Shuffle(IList<int> cards)
        {
            // With seed 3 the third shuffle uses 3002. The count goes up on every call, reshuffles
            // and very short lists included.
            var random = new Random((seed * 1000) + Deals++);
            for (var i = cards.Count - 1; i > 0; i--)
            {
                var j = random.Next(i + 1);
                (cards[i], cards[j]) = (cards[j], cards[i]);
            }
        }
    }
}
