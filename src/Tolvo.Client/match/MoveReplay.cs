using System.Collections;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>
/// Runs the replay of every broadcast move in the order <see cref="ReplaySequencer"/> gives:
/// other players' moves one at a time through the queue, the local player's own answers where
/// something is left to show, and the hand-over of the turn after each. Every sequence it starts is
/// kept, so that a rebuilt table can stop them all.
/// </summary>
internal sealed class MoveReplay(TolvoManager table)
{
    /// <summary>An own move that ends the game leaves its last animation on show this long before the reveal.</summary>
    private const float OWN_GAME_END_DELAY = 2f;

    /// <summary>Every replay sequence started since the table was last laid, its parts included.</summary>
    private readonly List<Coroutine> runs = [];

    private ReplaySequencer Sequencer => table.Sequencer;

    /// <summary>Starts the replay of a move the model has taken in.</summary>
    public void Start(PlayerMove record)
    {
        if (record.othersMove)
        {
            Run(OtherPlayerMove(record, record.move));
        }
        else if (Sequencer.OwnAnswerWaits)
        {
            Run(OwnAnswerAfterWait(record));
        }
        else
        {
            ShowOwnAnswer(record);
        }
    }

    /// <summary>Starts one replay sequence, kept so that a rebuilt table can stop it.</summary>
    public Coroutine Run(IEnumerator sequence)
    {
        runs.RemoveAll(static run => run.isDone);
        var run = table.StartCoroutine(sequence);
        runs.Add(run);
        return run;
    }

    /// <summary>
    /// Stops every replay under way or queued and empties the queue. A restore lays the table as the
    /// server has it now, every move already broadcast included: replaying them again would move
    /// cards that are gone or hand the turn to a seat that has already played.
    /// </summary>
    public void AbandonAll()
    {
        // Oldest first, so a replay stops before the part it waits for; a stopped part would wake it.
        while (runs.Count > 0)
        {
            var run = runs[0];
            runs.RemoveAt(0);
            table.StopCoroutine(run);
        }

        Sequencer.Abandon();
    }

    /// <summary>
    /// An own move sent after a departure speaks of the seats as they are once renumbered, and one
    /// that arrives during a restore belongs to the table the restore lays. It counts as under way
    /// only from then on: the replays the departure waits for must not wait for it.
    /// </summary>
    private IEnumerator OwnAnswerAfterWait(PlayerMove record)
    {
        while (Sequencer.OwnAnswerWaits)
        {
            yield return new WaitForFixedUpdate();
        }

        ShowOwnAnswer(record);
    }

    /// <summary>
    /// The server passes the turn as soon as it accepts a burn or a call, while the burn's flights
    /// and the reveal take seconds: the next player's move waits for them and their hand-over, or
    /// both would rebuild the open pile at once and the turn would be handed back.
    /// </summary>
    private void ShowOwnAnswer(PlayerMove record)
    {
        var run = Run(OwnMove(record, record.move));
        Sequencer.OwnBegan(() => run.isDone);
    }

    /// <summary>The local player's own move, whose animation the card selection already played.</summary>
    private IEnumerator OwnMove(PlayerMove playerMove, string move)
    {
        table.TellReplaying(playerMove);

        // Each part is a sequence of its own, so a replay that fails still hands the turn over.
        yield return Run(table.OwnMoves.PlayOwnMove(playerMove, move));

        // The own step (a look, an exchange's flights) ends on this screen when the watchers' replay
        // of it ends on theirs: the turn passes here then too, not seconds before.
        while (Sequencer.StepUnderWay(Time.time))
        {
            yield return null;
        }

        yield return Run(HandOver(playerMove, OWN_GAME_END_DELAY));
    }

    /// <summary>Another player's move, replayed after every move queued before it.</summary>
    private IEnumerator OtherPlayerMove(PlayerMove playerMove, string move)
    {
        var replay = Sequencer.Enqueue(move, playerMove.turnPointer);
        if (Sequencer.WaitFor(replay, Time.time) != ReplayWait.None)
        {
            // Once per wait: a wait is checked at every fixed step.
            Debug.Log("Waiting for previous move to get over");
            while (Sequencer.WaitFor(replay, Time.time) != ReplayWait.None)
            {
                yield return new WaitForFixedUpdate();
            }
        }

        Sequencer.Begin(replay);

        table.TellReplaying(playerMove);

        // The play and the hand-over run as sequences of their own: whatever stops them early,
        // this one goes on to leave the queue, so later replays never wait for ever.
        yield return Run(table.Others.PlayOtherMove(playerMove, move));
        yield return Run(HandOver(playerMove, 0));
        Sequencer.Leave(replay);
        yield return null;
    }

    /// <summary>The turn's hand-over at the end of a replay: the game's end, or the next seat's turn.</summary>
    private IEnumerator HandOver(PlayerMove record, float gameEndDelay)
    {
        if (record.gameEnd)
        {
            if (gameEndDelay > 0)
            {
                yield return new WaitForSeconds(gameEndDelay);
            }

            table.OnGameEnd(record);
            yield break;
        }

        if (!record.changeTurn)
        {
            yield break;
        }

        table.UpdateCardValues(record.closedTopCard, record.openCard, record.playerCards);
        table.ShowSeatMarker(record.turnPointer, false);
        table.NextTurn(record.nextTurn, table.gameStartData.playerIndex);
    }
}
