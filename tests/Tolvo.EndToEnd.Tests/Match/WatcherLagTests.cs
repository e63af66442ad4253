using Project.Managers;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Engine;
using Tolvo.Server.Game;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>
/// Two desktop players and a computer player: a look power used by one is shown as long on the
/// other's screen, so both hand the turn over together, and both show the computer's next move
/// at the same time. Measured in game time on each screen from the tap that asks for the look.
/// </summary>
public class WatcherLagTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Seconds that one screen may trail the other.</summary>
    private const double MaxLag = 0.5;

    /// <summary>Seats: Ana 0, the computer 1, Bo 2. Ana opens and draws a 9, which lets her look at one of Bo's cards.</summary>
    private static readonly int[] Pack = [1, 2, 3, 4, 5, 6, 7, 8, 10, 11, 12, 14, 16, 9, 15, .. Enumerable.Range(17, 36), 13];

    [Fact]
    public async Task A_watcher_hands_the_turn_over_and_shows_the_computers_move_within_half_a_second_of_the_mover()
    {
        await using var table = await Table.OpenAsync(options =>
        {
            options.Shuffler = new ArrangedShuffler(Pack);
            options.FirstPlayer = 0;
        });
        var ana = table.CreateLobby("Ana");
        ana.Tap("AddBotButton");
        table.Wait(() => ana.Lobby!.playerNames.Count == 2, "the computer player in the lobby");
        var bo = table.PlayerInMenu("Bo");
        bo.Join(ana.RoomCode);
        table.Wait(() => bo.InLobby && ana.Lobby!.playerNames.Count == 3, "Bo in the lobby");
        ana.Tap("StartGameButton");
        table.Wait(() => ana.Usable("ReadyToPlay") && bo.Usable("ReadyToPlay"), "the deal on both screens");
        ana.Tap("ReadyToPlay");
        bo.Tap("ReadyToPlay");
        table.Wait(() => ana.MayStartTurn(ana.Manager()!), "Ana's turn");

        ana.Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Wait(() => ana.Usable("Throw"), "the drawn card held");
        ana.Tap("Throw");
        table.Wait(() => Now(ana, () => TolvoManager.hasPower == 9 && CardManager.playerTurnLocal), "the power of the 9");
        ana.Tap(TolvoManager.CardName(2, 0, 2));
        var (anaFrom, boFrom) = (Seconds(ana), Seconds(bo));

        double? anaToComputer = null, boToComputer = null, anaToBo = null, boToBo = null;
        table.Wait(
            () =>
            {
                anaToComputer ??= Turn(ana) == 1 ? Seconds(ana) - anaFrom : null;
                boToComputer ??= Turn(bo) == 1 ? Seconds(bo) - boFrom : null;
                anaToBo ??= Turn(ana) == 2 ? Seconds(ana) - anaFrom : null;
                boToBo ??= Turn(bo) == 2 ? Seconds(bo) - boFrom : null;
                return anaToBo is not null && boToBo is not null;
            },
            TimeSpan.FromSeconds(60),
            "the computer's move on both screens");

        // The look itself is on show for about four seconds on both screens.
        Assert.InRange(anaToComputer!.Value, 3.5, 6);
        Assert.InRange(Math.Abs(boToComputer!.Value - anaToComputer.Value), 0, MaxLag);
        Assert.InRange(Math.Abs(boToBo!.Value - anaToBo!.Value), 0, MaxLag);
        output.WriteLine($"turn to the computer: Ana {anaToComputer:0.000} s, Bo {boToComputer:0.000} s; its move shown: Ana {anaToBo:0.000} s, Bo {boToBo:0.000} s");

        // Once per wait, not at every step of a wait of seconds: the computer's few moves each waited once at most.
        Assert.InRange(ana.Host.Log.Count("Waiting for previous move to get over"), 1, 4);
        Assert.InRange(bo.Host.Log.Count("Waiting for previous move to get over"), 1, 4);
    }

    private static int Turn(TestClient client)
    {
        client.Host.Enter();
        return TolvoManager.whoseTurn;
    }

    private static double Seconds(TestClient client) => client.Host.Game.Clock.Ticks / (double)Clock.TicksPerSecond;

    private static bool Now(TestClient client, Func<bool> condition)
    {
        client.Host.Enter();
        return condition();
    }

    /// <summary>Deals a pack in a given order; a reshuffle leaves the cards as they come.</summary>
    private sealed class ArrangedShuffler(int[] order) : IShuffler
    {
        private bool dealt;

        public void Shuffle(IList<int> cards)
        {
            if (dealt || cards.Count != order.Length)
            {
                return;
            }

            dealt = true;
            for (var i = 0; i < order.Length; i++)
            {
                cards[i] = order[i];
            }
        }
    }
}
