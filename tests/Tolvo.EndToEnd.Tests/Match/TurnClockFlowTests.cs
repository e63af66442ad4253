/*
 * Plays whole matches between test clients and a server whose FakeTimeProvider stands still until
 * a test advances it, so a time limit runs out only at a chosen step. Clocked hands that clock and
 * the two limits to the server, and the tests advance by those same constants. One test lets a
 * turn lapse with a drawn card in hand; the other drops a player before the ready time ends and
 * plays on to the scores. The helpers below read one client's turn, open card and clock view for
 * the waits to compare.
 */
using Microsoft.Extensions.Time.Testing;
using Project.Managers;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>The turn clock between desktop clients and the real server, whose clock the test moves on.</summary>
public class TurnClockFlowTests
{
    private static readonly TimeSpan TurnTime = TimeSpan.FromSeconds(45);
    private static readonly TimeSpan ReadyTime = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_player_who_stops_tapping_is_played_for_and_put_back_at_the_table_while_the_other_sees_the_countdown()
    {
        // Server time moves only through Advance; the waits in between take real time without
        // using up any of a player's 45 seconds.
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        await using var table = await Table.OpenAsync(o => Clocked(o, clock));
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);
        table.Wait(() => bo.Find("ClockSettings") is not null, "the clock shown in Bo's lobby");
        ana.Tap("StartGameButton");
        table.Wait(() => ana.Find("ReadyToPlay") is not null && bo.Find("ReadyToPlay") is not null, "the table on both screens");
        ana.Tap("ReadyToPlay");
        bo.Tap("ReadyToPlay");
        table.Wait(() => ana.Find("ReadyToPlay") is null && bo.Find("ReadyToPlay") is null, "play started");

        // Ana (seat 0) opens; Bo sees her time running.
        table.Wait(() => ClockOf(bo).IsTimed(0) && bo.Find("TurnClock0") is not null, "Ana's countdown on Bo's table");
        ana.Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Wait(() => ana.Find("ThrowBurnButton") is not null, "Ana holding the drawn card");
        // Read before the clock moves on, because the held card's number is needed afterwards to
        // recognise its face on both open piles.
        var drawn = ana.Manager()!.gameStartData.closedTopCard;

        clock.Advance(TurnTime);

        // The conditions must hold at one moment: the throw button gone, seat 1 on turn, the drawn
        // card open and seat 1 timed.
        table.Wait(
            () => ana.Find("ThrowBurnButton") is null && Turn(ana) == 1 && OpenFace(ana) == Face(ana, drawn) && ClockOf(ana).IsTimed(1),
            "Ana's table put back with her drawn card thrown and Bo on turn");
        table.Wait(() => Turn(bo) == 1 && OpenFace(bo) == Face(bo, drawn) && bo.Find("TurnClock1") is not null, "Bo on turn with his own countdown");
        var restored = ana.Manager()!;
        // Two seats with four slots each make 8 filled places, so the drawn card was thrown
        // without costing or adding a hand card.
        Assert.Equal(8, restored.playerZones.Sum(zone => Enumerable.Range(0, 4).Count(c => zone.GetChild(c).childCount > 0)));
        Assert.False(ClockOf(bo).IsAway(0));
    }

    [Fact]
    public async Task A_match_in_which_a_player_drops_for_good_reaches_the_score_table_for_the_others()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        await using var table = await Table.OpenAsync(o => Clocked(o, clock));
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);
        ana.Tap("AddBotButton");
        table.Wait(() => ana.Lobby!.playerNames.Count == 3, "the computer player in the lobby");
        ana.Tap("StartGameButton");
        table.Wait(() => ana.Find("ReadyToPlay") is not null && bo.Find("ReadyToPlay") is not null, "the table on both screens");

        // Bo's program ends while he is looking at his cards; the ready time runs out for him.
        table.Drop(bo);
        var players = new[] { new AutoPlayer(ana, callAfterTurns: 3) };
        // Ana's button must be spent before the clock moves, so that the lapse of the ready time
        // concerns Bo alone.
        MatchFlowTests.PlayUntil(table, players, () => ana.Find("ReadyToPlay") is { } ready && !ready.GetComponent<Tolvo.Engine.UI.Button>()!.interactable, "Ana ready");
        clock.Advance(ReadyTime);

        // Three rows stand for Ana, Bo and the computer player: a dropped player still gets a
        // score.
        MatchFlowTests.PlayUntil(table, players, () => ana.ScoreRows() == 3, "the score table on Ana's screen, Bo's seat scored");
        Assert.True(ClockOf(ana).IsAway(1));
    }

    private static void Clocked(Tolvo.Server.Options.TolvoServerOptions options, FakeTimeProvider clock)
    {
        options.TimeProvider = clock;
        options.TurnTime = TurnTime;
        options.ReadyTime = ReadyTime;
        // Seat 0 belongs to the lobby's creator, so Ana opens and the seat numbers in the tests
        // hold.
        options.FirstPlayer = 0;
    }

    private static TurnClockView ClockOf(TestClient client) => client.Find("TurnClock")!.GetComponent<TurnClockView>()!;

    private static int Turn(TestClient client)
    {
        // whoseTurn is static while several clients share the process, so the client's host is
        // entered before it is read.
        client.Host.Enter();
        return TolvoManager.whoseTurn;
    }

    /// <summary>
    /// Gives null while there is no table or its open card has been destroyed, as can happen around
    /// a rebuild; the waits then simply go on.
    /// </summary>
    private static Sprite? OpenFace(TestClient client) =>
        client.Manager()?.openDeck is { } open && GameObject.Exists(open) ? open.GetComponent<SpriteRenderer>()!.sprite : null;

    /// <summary>
    /// Card numbers start at 1 and the array at 0, so card 9 has its face at index 8.
    /// </summary>
    private static Sprite Face(TestClient client, int card) => client.Manager()!.cardFaces[card - 1];
}
