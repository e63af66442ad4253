using System.Globalization;
using Xunit.Abstractions;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>
/// Seeded random games against the real server, each checked on every table between steps. A few
/// seeds run in every build; TOLVO_SOAK_SEEDS=N plays N more (from TOLVO_SOAK_FIRST, 1000 by default).
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    public static TheoryData<int> Seeds()
    {
        // 2121 and 2312 once met a move arriving during a restore (the turn given back, a card used after the rebuild destroyed it);
        // 3173 and 3194 a long run of replays after a call; 3195 a departure that handed the turn to the local player;
        // 5046 a departure after the game's end; 5166 the next player's move during the throw of a leaver's drawn card, and
        // an own exchange on its way while a departure renumbered the local seat.
        var seeds = new TheoryData<int> { 1, 2, 3, 4, 5, 6, 2121, 2312, 3173, 3194, 3195, 5046, 5166 };
        if (int.TryParse(Environment.GetEnvironmentVariable("TOLVO_SOAK_SEEDS"), CultureInfo.InvariantCulture, out var more))
        {
            var first = int.TryParse(Environment.GetEnvironmentVariable("TOLVO_SOAK_FIRST"), CultureInfo.InvariantCulture, out var given) ? given : 1000;
            for (var seed = first; seed < first + more; seed++)
            {
                seeds.Add(seed);
            }
        }

        return seeds;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public async Task A_random_game_keeps_every_table_sound_and_reaches_the_score_table(int seed) => output.WriteLine(await SoakMatch.PlayAsync(seed));
}
