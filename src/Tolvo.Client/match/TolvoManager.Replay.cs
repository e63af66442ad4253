using System.Collections;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>"playerMove": the model takes the move in, and <see cref="MoveReplay"/> shows it in its turn; the call button.</summary>
public sealed partial class TolvoManager
{
    private OtherMoveReplay? otherMoves;
    private OwnMoveReplay? ownMoves;
    private BurnReplay? burns;
    private RecordedTurnReplay? recordedTurn;
    private MoveReplay? moveReplay;

    private MoveReplay Replays => moveReplay ??= new MoveReplay(this);

    internal OtherMoveReplay Others => otherMoves ??= new OtherMoveReplay(this);

    internal OwnMoveReplay OwnMoves => ownMoves ??= new OwnMoveReplay(this);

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
        Trust.Answered(record.othersMove);
        if (record.reshuffle == 1)
        {
            // Runs beside the replay; only its own temporary cards move.
            StartCoroutine(Reshuffle());
        }

        Replays.Start(record);
    }

    internal void TellReplaying(PlayerMove record) => MoveReplaying?.Invoke(record);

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

        Trust.Sent();
        link.Send(Events.PlayerMove, playerMoveSend);
    }

    /// <summary>Starts one replay sequence, kept so that a rebuilt table can stop it.</summary>
    internal Coroutine Replay(IEnumerator sequence) => Replays.Run(sequence);

    /// <summary>Stops every replay under way or queued and empties the queue: the rebuilt table already holds those moves.</summary>
    private void AbandonReplays() => Replays.AbandonAll();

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

    /// <summary>A replay that cannot find a card the server's move names: the table no longer matches the server's.</summary>
    internal static void ReplayStopped(string move, string missing)
    {
        Debug.LogWarning($"Replay of move {move} stopped: {missing} is not on the table.");
        FindObjectOfType<TolvoManager>()?.Trust.Lost($"move {move} names {missing}");
    }
}
