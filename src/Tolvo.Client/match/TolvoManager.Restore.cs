using System.Collections;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Json;
using Tolvo.Engine.UI;
using static Project.Networking.PayloadReader;

namespace Project.Managers;

/// <summary>A match's recovery: the table rebuilt from a restore message, with the moves of the turn under way.</summary>
public sealed partial class TolvoManager
{
    public const int SUB_STATE_PLAY = 1;
    public const int SUB_STATE_READY = 2;
    public const int SUB_STATE_GAME_OVER = 3;
    public const int SUB_STATE_CALLED = 4;

    /// <summary>What the last restore brought that <see cref="gameStartData"/> does not hold.</summary>
    public Reassign reassign = new();

    /// <summary>"rag": rebuilds the table from the restore message.</summary>
    public void OnReassignedGame(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);

        // A payload that lacks a field the restore reads aborts here, before the table is touched,
        // not half-way through a rebuild.
        TablePayloads.CheckRestore(received.data);
        var run = StartCoroutine(OnReassignedGameSequence(received));
        Sequencer.RestoreBegan(() => run.isDone);
    }

    /// <summary>The restore: a score table, or the table rebuilt without a deal and the turn under way replayed.</summary>
    public IEnumerator OnReassignedGameSequence(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var payload = received.data;
        var subState = ReadInt(payload, "subState");
        var state = NetworkClient.LatestGameState;
        if (subState == SUB_STATE_GAME_OVER)
        {
            RestoreGameOver(payload, state);
            yield break;
        }

        if (subState is not (SUB_STATE_PLAY or SUB_STATE_READY or SUB_STATE_CALLED))
        {
            Debug.LogErrorFormat("Restore with an unknown phase {0} dropped; the table is left as it is", subState);
            yield break;
        }

        if (state == END_GAME && subState != SUB_STATE_READY)
        {
            // Only the next game's ready phase can follow a score table; anything else is stale.
            Debug.LogFormat("Restore of phase {0} at the score table ignored", subState);
            yield break;
        }

        var (game, restored) = MessageReader.ReadRestoredGame(payload);
        if (!IsSeating(game.noOfPlayers, game.playerIndex) || !IsSeat(game.turnPointer, game.noOfPlayers))
        {
            Debug.LogErrorFormat("Restore for seat {0} of {1} players (turn {2}) dropped: the table has no such seating", game.playerIndex, game.noOfPlayers, game.turnPointer);
            yield break;
        }

        Heard(Model.ApplyRestore(subState, game, restored, subState == SUB_STATE_CALLED ? ReadInt(payload, "isTolvo") : -1, TablePayloads.RecordedMoves(payload, subState), TablePayloads.ReadyStatus(payload)), "rag");
        var generation = Sequencer.Supersede();

        // A deal still under way would go on laying zones onto the rebuilt table.
        while (IsDealing)
        {
            yield return null;
        }

        if (generation != Sequencer.RestoreGeneration)
        {
            yield break;
        }

        // A table restored after a restart keeps the state of the screen it came from, yet is laid all the same.
        var rebuild = state is SceneList.GAME or END_GAME || playerZones.Count > 0;
        if (rebuild)
        {
            ClearPreviousGame();
        }

        Marks.Retain(gameStartData.playerNames, game.playerNames);
        TakeSeating(game);
        reassign = restored;
        yield return Builder.Lay(game.noOfPlayers, restored.allPlayersCards);
        if (generation != Sequencer.RestoreGeneration)
        {
            // A later restore has rebuilt the table again; the rest is its own.
            yield break;
        }

        if (state == SceneList.GAME)
        {
            Destroy(glassesBlinking);
            glassesBlinking = null;
        }

        if (subState == SUB_STATE_READY)
        {
            TurnStartingCards();
            ShowRestoredReadiness(payload);
            yield break;
        }

        yield return ContinueRestoredPlay(payload, subState, generation);
    }

    /// <summary>Play or play after a call: the ready phase closed, the call shown, the turn given and its moves so far replayed.</summary>
    private IEnumerator ContinueRestoredPlay(JsonValue payload, int subState, int generation)
    {
        CloseReadyPhase();
        if (subState == SUB_STATE_CALLED)
        {
            RestoreCall(ReadInt(payload, "isTolvo"));
        }

        var turnPointer = gameStartData.turnPointer;
        var own = gameStartData.playerIndex;
        NextTurn(turnPointer, own);
        var ownTurn = own == turnPointer;
        var recorded = payload.GetField("turnRecorder") is null ? [] : ReadStringListOrEmpty(payload, "turnRecorder");
        foreach (var entry in recorded)
        {
            if (generation != Sequencer.RestoreGeneration)
            {
                // A later restore has rebuilt the table; these moves belong to the one before.
                yield break;
            }

            var code = entry.RemoveQuotes();
            reassign.turnRecorder.Add(code);
            yield return StartCoroutine(Recorded.Replay(code, ownTurn));
        }
    }

    /// <summary>A call under way: the caller's mark, and for the caller their own cards face up.</summary>
    private void RestoreCall(int caller)
    {
        reassign.tolvoIndex = caller;
        if (!IsSeat(caller, gameStartData.noOfPlayers))
        {
            Debug.LogErrorFormat("Restored call by seat {0} ignored: no such seat", caller);
            return;
        }

        // The call stays active for the caller too: no second call offered, and the mark on their seat.
        tolvoIndex = caller;
        if (caller == gameStartData.playerIndex)
        {
            ShowOwnFaces();
        }

        TolvoModeAnimation();
    }

    private void ShowOwnFaces()
    {
        var zone = playerZones[0];
        for (var c = 0; c < 4 && c < gameStartData.playerCards.Length; c++)
        {
            var number = gameStartData.playerCards[c];
            if (number == CardCodes.EMPTY_SLOT || zone.GetChild(c).childCount == 0)
            {
                continue;
            }

            var sprite = zone.GetChild(c).GetChild(0).GetComponent<SpriteRenderer>();
            if (sprite is not null)
            {
                sprite.sprite = Face(number);
            }
        }
    }

    /// <summary>
    /// The ready phase as the server knows it: who is ready already, the local player included,
    /// when the restore says so (older servers do not).
    /// </summary>
    private void ShowRestoredReadiness(JsonValue payload)
    {
        var status = TablePayloads.ReadyStatus(payload);
        for (var seat = 0; seat < status.Count && seat < gameStartData.noOfPlayers; seat++)
        {
            if (status[seat] != 1)
            {
                continue;
            }

            MarkReady(seat);
            if (seat == gameStartData.playerIndex)
            {
                SetReadyText(WAITING_TEXT);
                if (readyToPlay?.GetComponent<Button>() is { } button)
                {
                    button.interactable = false;
                }
            }
        }
    }

    /// <summary>A score table restored after the game ended while this client was away.</summary>
    private void RestoreGameOver(JsonValue payload, string? state)
    {
        if (state is not (null or SceneList.GAME))
        {
            Debug.LogFormat("Score table restore ignored: the client was at {0}", state);
            return;
        }

        var totals = ReadIntListOrEmpty(payload, "finalTotals");
        var names = ReadStringList(payload, "playerNames");
        Heard(Model.ApplyRestoredScores(totals, names), "rag");
        NetworkClient.LatestGameState = END_GAME;

        // The cards under the score table must not answer touches any more, nor a look asked for be sent.
        ResetTurnOnTable();
        Scores.Raise();

        // A client that has had no table since it started knows the players only from the payload.
        var seats = gameStartData.noOfPlayers > 0 ? Math.Min(gameStartData.noOfPlayers, totals.Count) : totals.Count;
        Scores.ShowRows(Enumerable.Range(0, seats).Select(seat => (seat, totals[seat])), names);
    }

    internal CardManager? Selection => cardManager ??= FindObjectOfType<CardManager>();

    private static bool IsSeat(int seat, int noOfPlayers) => seat >= 0 && seat < noOfPlayers;

    private static bool IsSeating(int noOfPlayers, int playerIndex) =>
        noOfPlayers is >= 2 and <= MAX_SEATS && IsSeat(playerIndex, noOfPlayers);
}
