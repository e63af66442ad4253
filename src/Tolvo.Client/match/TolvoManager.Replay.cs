using System.Collections;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>
/// The replay of every broadcast move: other players' moves one at a time through the queue, the
/// local player's where something is left to show, and the hand-over of the turn after each.
/// </summary>
public sealed partial class TolvoManager
{
    /// <summary>An own move that ends the game leaves its last animation on show this long before the reveal.</summary>
    private const float OWN_GAME_END_DELAY = 2f;

    /// <summary>Every replay sequence started since the table was last laid, its parts included.</summary>
    private readonly List<Coroutine> replayRuns = [];

    private OtherMoveReplay? otherMoves;
    private OwnMoveReplay? ownMoves;
    private BurnReplay? burns;
    private RecordedTurnReplay? recordedTurn;

    internal OtherMoveReplay Others => otherMoves ??= new OtherMoveReplay(this);

    private OwnMoveReplay OwnMoves => ownMoves ??= new OwnMoveReplay(this);

    internal BurnReplay Burns => burns ??= new BurnReplay(this);

    internal RecordedTurnReplay Recorded => recordedTurn ??= new RecordedTurnReplay(this);

    /// <summary>A wrong burn: the cards go to the open card face down and back to their slots.</summary>
    public IEnumerator OnWrongBurn(PlayerMove playerMove, string move) => Burns.OnWrongBurn(playerMove, move, null);

    /// <summary>A broadcast move begins to be shown (another player's once its turn in the queue has come), before the table changes.</summary>
    public event Action<PlayerMove>? MoveReplaying;

    /// <summary>"playerMove": reads the broadcast and starts one replay.</summary>
    public void OnPlayerMove(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var record = MessageReader.ReadPlayerMove(received.data);
        if (!IsSeat(record.turnPointer, gameStartData.noOfPlayers) ||
            (record.changeTurn && !record.gameEnd && !IsSeat(record.nextTurn, gameStartData.noOfPlayers)))
        {
            // Cards are found by seat: a seat the table does not have names no card, and a turn given to it would never come back.
            Debug.LogErrorFormat("Move ({0}) of seat {1}, next turn {2}, dropped: the table has {3} seats", record.move, record.turnPointer, record.nextTurn, gameStartData.noOfPlayers);
            return;
        }

        Heard(Model.ApplyMove(record), "playerMove");
        if (record.reshuffle == 1)
        {
            // Runs beside the replay; only its own temporary cards move.
            StartCoroutine(Reshuffle());
        }

        if (record.othersMove)
        {
            Replay(OtherPlayerMove(record, record.move));
        }
        else if (Sequencer.OwnAnswerWaits)
        {
            Replay(OwnAnswerAfterWait(record));
        }
        else
        {
            ShowOwnAnswer(record);
        }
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
        var run = Replay(OwnMove(record, record.move));
        Sequencer.OwnBegan(() => run.isDone);
    }

    /// <summary>The local player's own move, whose animation the card selection already played.</summary>
    public IEnumerator OwnMove(PlayerMove playerMove, string move)
    {
        ArgumentNullException.ThrowIfNull(playerMove);
        MoveReplaying?.Invoke(playerMove);

        // Each part is a sequence of its own, so a replay that fails still hands the turn over.
        yield return Replay(OwnMoves.PlayOwnMove(playerMove, move));

        // The own step (a look, an exchange's flights) ends on this screen when the watchers' replay
        // of it ends on theirs: the turn passes here then too, not seconds before.
        while (Sequencer.StepUnderWay(Time.time))
        {
            yield return null;
        }

        yield return Replay(HandOver(playerMove, OWN_GAME_END_DELAY));
    }

    /// <summary>Another player's move, replayed after every move queued before it.</summary>
    public IEnumerator OtherPlayerMove(PlayerMove playerMove, string move)
    {
        ArgumentNullException.ThrowIfNull(playerMove);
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

        MoveReplaying?.Invoke(playerMove);

        // The play and the hand-over run as sequences of their own: whatever stops them early,
        // this one goes on to leave the queue, so later replays never wait for ever.
        yield return Replay(Others.PlayOtherMove(playerMove, move));
        yield return Replay(HandOver(playerMove, 0));
        Sequencer.Leave(replay);
        yield return null;
    }

    /// <summary>The call button: the local player calls the game's name.</summary>
    public void OnTolvoClicked()
    {
        tolvoIndex = whoseTurn;
        MoveCodes.Call().CopyTo(playerMoveSend, whoseTurn);
        tolvoButton?.SetActive(false);

        // The call is the whole turn: a draw or a take tapped before the answer would be refused and leave the table wrong.
        CardManager.playerTurnLocal = false;
        var link = SocketReference;
        if (link is null)
        {
            Debug.LogError("No server connection to send the call to.");
            return;
        }

        link.Send(Events.PlayerMove, playerMoveSend);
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

            OnGameEnd(record);
            yield break;
        }

        if (!record.changeTurn)
        {
            yield break;
        }

        UpdateCardValues(record.closedTopCard, record.openCard, record.playerCards);
        ShowSeatMarker(record.turnPointer, false);
        NextTurn(record.nextTurn, gameStartData.playerIndex);
    }

    /// <summary>Starts one replay sequence, kept so that a rebuilt table can stop it.</summary>
    internal Coroutine Replay(IEnumerator sequence)
    {
        replayRuns.RemoveAll(static run => run.isDone);
        var run = StartCoroutine(sequence);
        replayRuns.Add(run);
        return run;
    }

    /// <summary>
    /// Stops every replay under way or queued and empties the queue. A restore lays the table as the
    /// server has it now, every move already broadcast included: replaying them again would move
    /// cards that are gone or hand the turn to a seat that has already played.
    /// </summary>
    private void AbandonReplays()
    {
        // Oldest first, so a replay stops before the part it waits for; a stopped part would wake it.
        while (replayRuns.Count > 0)
        {
            var run = replayRuns[0];
            replayRuns.RemoveAt(0);
            StopCoroutine(run);
        }

        Sequencer.Abandon();
    }

    /// <summary>The drawn card on its way to the open deck, made again when a reconnection lost it.</summary>
    internal GameObject DrawnCard()
    {
        if (!GameObject.Exists(closedDeckCard))
        {
            Debug.LogWarning("No drawn card on the table; a closed card stands in for it.");
            InstantiateClosedDeckCard();
        }

        return closedDeckCard!;
    }

    internal static void ReplayStopped(string move, string missing) =>
        Debug.LogWarning($"Replay of move {move} stopped: {missing} is not on the table.");
}
