/*
 * Plays a two-seat game, one tapping client against a computer player, and fails when a tapped
 * move leaves the turn stuck. The test seats both and passes the ready step, then loops: wait
 * until the client's table shows its own turn with no move begun, play one turn whose kind follows
 * from the loop counter, and record what was done. The recorded steps go into the wait message, so
 * a timeout shows which step came last. Turn and move state sits in static fields, so the client's
 * host is entered before they are read.
 */
using Project.Managers;
using Project.Networking;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Engine;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>A whole game against a computer player, every step of the local player chosen by taps on the real table.</summary>
public class PlayByTapsTests
{
    /// <summary>
    /// A full run goes through the cycle of four kinds six times: six takes, six draws with an
    /// exchange and twelve throws.
    /// </summary>
    private const int Turns = 24;

    [Fact]
    public async Task Every_kind_of_step_chosen_by_taps_is_accepted_and_the_turn_comes_back()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.PlayerInMenu("Ana");
        ana.Create();
        table.Wait(() => ana.InLobby, "the lobby");
        ana.Tap("AddBotButton");
        table.Wait(() => ana.Lobby!.playerNames.Count == 2, "the computer player");
        ana.Tap("StartGameButton");
        table.Wait(() => ana.Find("ReadyToPlay") is not null, "the deal");
        ana.Tap("ReadyToPlay");

        var steps = new List<string>();
        for (var turn = 0; turn < Turns; turn++)
        {
            // A move the server refused would leave the turn with the local player for ever.
            table.Wait(() => OwnTurnOrGameOver(ana), $"the turn after: {string.Join(", ", steps)}");
            // The game may end before the turns are used up; if it ends before the first own turn,
            // the list stays empty and the assertion below fails.
            if (GameOver(ana))
            {
                break;
            }

            steps.Add(PlayOneTurn(table, ana, turn));
        }

        Assert.NotEmpty(steps);
        Assert.False(ana.Host.Log.Contains("Exception"));
    }

    /// <summary>One own turn, its kind taken in turn: take and exchange, draw and exchange, or draw and throw (using a power granted).</summary>
    private static string PlayOneTurn(Table table, TestClient ana, int turn)
    {
        ana.Host.Enter();
        var tolvo = ana.Find("TolvoManager")!.GetComponent<TolvoManager>()!;
        var me = tolvo.gameStartData.playerIndex;
        var other = 1 - me;
        string Own(int slot) => TolvoManager.CardName(me, slot, 0);
        // Begins at the wanted slot and wraps round past empty places: for slot 3 it tries 3, 0,
        // 1, 2. With no card left there, First throws.
        string Others(int slot) => Enumerable.Range(0, 4).Select(k => TolvoManager.CardName(other, (slot + k) % 4, 1)).First(name => ana.Find(name) is not null);

        switch (turn % 4)
        {
            case 1:
                ana.Tap(TolvoManager.OPEN_DECK);
                Settle(ana);
                ana.Tap(Own(1));
                Settle(ana);
                return "take and exchange";
            case 3:
                ana.Tap(TolvoManager.CLOSED_DECK_CARD);
                Settle(ana);
                ana.Tap(Own(2));
                ana.Tap("Exchange");
                Settle(ana);
                return "draw and exchange";
        }

        ana.Tap(TolvoManager.CLOSED_DECK_CARD);
        Settle(ana);
        // Read while the drawn card is still in hand, before the throw is tapped.
        var power = MoveCodes.PowerOfThrownCard(tolvo.gameStartData.closedTopCard);
        ana.Tap("Throw");
        Settle(ana);
        if (power == 0)
        {
            return "throw";
        }

        table.Wait(() => Now(ana, () => TolvoManager.hasPower == power), "the power " + power);
        // Turns 0, 8 and 16 refuse by plan. A caller's cards may not be chosen, so once the other
        // seat has called, powers that need one of them must be refused.
        var refuse = turn % 8 == 0 || TolvoManager.tolvoIndex == other;
        switch (power)
        {
            case 7 or 8:
                ana.Tap(Own(1));
                break;
            case 9 or 10 when !refuse:
                ana.Tap(Others(1));
                table.Wait(() => Now(ana, () => CardManager.moveCode.Length == 0), "the look");
                break;
            case 11 or 12:
                // The own card is chosen first either way, so a refusal here comes with the choice
                // half made.
                ana.Tap(Own(0));
                ana.Tap(refuse ? "DenyPower" : Others(2));
                break;
            case 13 when !refuse:
                ana.Tap(Others(3));
                // This power has two steps: after the look the power becomes 14, and only then can
                // an own card be chosen. Turns 6, 12 and 18 decline at that point, having already
                // looked.
                table.Wait(() => Now(ana, () => TolvoManager.hasPower == 14), "the black king's look");
                Settle(ana);
                ana.Tap(turn % 3 == 0 ? "DenyPower" : Own(3));
                break;
            // Powers 9, 10 and 13 land here when refused, because their guarded cases no longer
            // match.
            default:
                ana.Tap("DenyPower");
                break;
        }

        Settle(ana);
        return $"throw with power {power}{(refuse ? " refused" : "")}";
    }

    private static void Settle(TestClient client) => client.Host.RunFor(7);

    private static bool Now(TestClient client, Func<bool> condition)
    {
        client.Host.Enter();
        return condition();
    }

    private static bool GameOver(TestClient client) => client.Find("GameOver") is not null;

    private static bool OwnTurnOrGameOver(TestClient client)
    {
        if (GameOver(client))
        {
            return true;
        }

        var tolvo = client.Find("TolvoManager")?.GetComponent<TolvoManager>();
        // A missing manager counts as not yet, so the wait goes on. The empty move code rules out
        // a turn that is already partly played.
        return tolvo is not null && client.Find("ReadyToPlay") is null && client.Find(TolvoManager.CLOSED_DECK_CARD) is not null &&
            tolvo.gameStartData.playerIndex == TolvoManager.whoseTurn && CardManager.playerTurnLocal && CardManager.moveCode.Length == 0;
    }
}
