/*
 * Drives a three-seat table with the local player at seat 0 and lets a "rag" restore collide with
 * another seat's moves, in both orders. The first test queues the moves, runs part of their replay
 * and then restores. The second restores first and hands over the moves before a frame has run.
 * Both then run twelve seconds so that replays and rebuild can end, search the host's log for
 * exceptions, and check that one open deck, an empty move queue and the right turn remain.
 */
using Project.Managers;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using static Tolvo.Client.Tests.match.ReplayTable;

namespace Tolvo.Client.Tests.match;

/// <summary>A dropped line restored while other players' moves are still being replayed or wait in the queue.</summary>
public class RestoreDuringReplayTests
{
    public static TheoryData<string[], double> Replays => new()
    {
        // The moves of seat 1 received before the drop (the last passes the turn to seat 2), and when the restore comes.
        { ["0", "0x"], 1.2 },
        { ["0", "0x"], 0.3 },
        { ["0", "03"], 1.6 },
        { ["12"], 0.5 },
        { ["xx1x"], 1 },
        { ["0", "0x", "2"], 0.2 },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_restore_drops_the_replays_it_already_holds_and_leaves_one_sound_table(string[] moves, double seconds)
    {
        var t = new ReplayTable(playerIndex: 0, noOfPlayers: 3);
        NetworkClient.LatestGameState = SceneList.GAME;
        // Only the move whose text equals the last one passes the turn, so a row must not repeat
        // its last code earlier. In ["0", "0x", "2"] that is "2", which names seat 2 as next.
        foreach (var move in moves)
            t.Receive(new MovePayload(move, 1) { ChangeTurn = move == moves[^1], NextTurn = 2 });

        t.Host.RunFor(seconds);
        t.Host.Enter();
        // The moves hand the turn to seat 2 while the restore gives it to seat 0, so the turn
        // checks at the end show which of the two won.
        t.Table.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: 0)));
        t.Host.RunFor(12);

        Assert.False(t.Host.Log.Contains("Exception"), string.Join("\n", t.Host.Log.Entries.Select(e => e.Text).Where(e => e.Contains("Exception", StringComparison.Ordinal))));
        t.Host.Enter();
        Assert.Single(GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK), card => card.name == TolvoManager.OPEN_DECK);
        Assert.Same(t.Table.openDeck, GameObject.Find(TolvoManager.OPEN_DECK));
        for (var seat = 0; seat < 3; seat++)
        {
            var zone = t.Table.playerZones[seat];
            // A card's name is zone name, slot and local seat: slot 2 of seat 1 must be "121". A
            // missing card fails here too, as its name can't be read.
            Assert.All(Enumerable.Range(0, 4), slot => Assert.Equal($"{zone.gameObject.name}{slot}{seat}", t.Table.SlotCard(seat, slot)!.gameObject.name));
        }

        Assert.True(GameObject.FindGameObjectsWithTag(TolvoManager.CLOSED_DECK).Count(card => card.name == TolvoManager.CLOSED_DECK_CARD) <= 1);
        Assert.Empty(t.Table.moveQueue);
        Assert.Equal(0, TolvoManager.whoseTurn);
        Assert.True(CardManager.playerTurnLocal);
    }

    /// <summary>Moves of the seat on turn that arrive right behind the restore, in the same frame or while its turn is replayed.</summary>
    public static TheoryData<string[], string[], int> Behind => new()
    {
        { [], ["2"], 0 },
        { [], ["0", "0x"], 0 },
        { ["0"], ["0x"], 0 },
        { ["0", "0x"], ["0x0"], 0 },
    };

    [Theory]
    [MemberData(nameof(Behind))]
    public void Moves_that_arrive_during_a_restore_wait_for_it_and_the_turn_is_not_given_back(string[] recorded, string[] moves, int next)
    {
        var t = new ReplayTable(playerIndex: 0, noOfPlayers: 3);
        NetworkClient.LatestGameState = SceneList.GAME;
        t.Host.Enter();
        // The restore puts seat 2 on turn and the moves pass it to seat 0. If the restore were
        // applied after them, the turn would end at seat 2 again.
        t.Table.OnReassignedGame(TableFixture.Event("rag", RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 3, turnPointer: 2, turnRecorder: recorded, closedTopCard: 9)));
        foreach (var move in moves)
            t.Receive(new MovePayload(move, 2) { ChangeTurn = move == moves[^1], NextTurn = next, OpenCard = 9 });

        t.Host.RunFor(12);

        Assert.False(t.Host.Log.Contains("Exception"), string.Join("\n", t.Host.Log.Entries.Select(e => e.Text).Where(e => e.Contains("Exception", StringComparison.Ordinal))));
        Assert.Equal(next, TolvoManager.whoseTurn);
        Assert.True(CardManager.playerTurnLocal);
        Assert.Empty(t.Table.moveQueue);
        t.Host.Enter();
        Assert.Single(GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK), card => card.name == TolvoManager.OPEN_DECK);
    }
}
