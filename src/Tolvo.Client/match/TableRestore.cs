using System.Collections;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Json;
using static Project.Networking.PayloadReader;
using static Tolvo.Engine.Component;

namespace Project.Managers;

/// <summary>A match's recovery ("rag"): a score table, or the table rebuilt without a deal and the moves of the turn under way replayed.</summary>
internal sealed class TableRestore(TolvoManager table)
{
    /// <summary>The restore: a score table, or the table rebuilt without a deal and the turn under way replayed.</summary>
    public IEnumerator Run(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var payload = received.data;
        var subState = ReadInt(payload, "subState");
        var state = NetworkClient.LatestGameState;
        if (subState == TolvoManager.SUB_STATE_GAME_OVER)
        {
            RestoreGameOver(payload, state);
            yield break;
        }

        if (subState is not (TolvoManager.SUB_STATE_PLAY or TolvoManager.SUB_STATE_READY or TolvoManager.SUB_STATE_CALLED))
        {
            Debug.LogErrorFormat("Restore with an unknown phase {0} dropped; the table is left as it is", subState);
            yield break;
        }

        if (state == TolvoManager.END_GAME && subState != TolvoManager.SUB_STATE_READY)
        {
            // Only the next game's ready phase can follow a score table; anything else is stale.
            Debug.LogFormat("Restore of phase {0} at the score table ignored", subState);
            yield break;
        }

        var (game, restored) = MessageReader.ReadRestoredGame(payload);
        if (!TolvoManager.IsSeating(game.noOfPlayers, game.playerIndex) || !TolvoManager.IsSeat(game.turnPointer, game.noOfPlayers))
        {
            Debug.LogErrorFormat("Restore for seat {0} of {1} players (turn {2}) dropped: the table has no such seating", game.playerIndex, game.noOfPlayers, game.turnPointer);
            yield break;
        }

        table.Heard(table.Model.ApplyRestore(subState, game, restored, subState == TolvoManager.SUB_STATE_CALLED ? ReadInt(payload, "isTolvo") : -1, TablePayloads.RecordedMoves(payload, subState), TablePayloads.ReadyStatus(payload)), "rag");
        var generation = table.Sequencer.Supersede();

        // A deal still under way would go on laying zones onto the rebuilt table.
        while (table.IsDealing)
        {
            yield return null;
        }

        if (generation != table.Sequencer.RestoreGeneration)
        {
            yield break;
        }

        // A table restored after a restart keeps the state of the screen it came from, yet is laid all the same.
        var rebuild = state is SceneList.GAME or TolvoManager.END_GAME || table.playerZones.Count > 0;
        if (rebuild)
        {
            table.ClearPreviousGame();
        }

        table.Marks.Retain(table.gameStartData.playerNames, game.playerNames);
        table.TakeSeating(game);
        table.reassign = restored;
        yield return table.Builder.Lay(game.noOfPlayers, restored.allPlayersCards);
        if (generation != table.Sequencer.RestoreGeneration)
        {
            // A later restore has rebuilt the table again; the rest is its own.
            yield break;
        }

        if (state == SceneList.GAME)
        {
            Destroy(table.glassesBlinking);
            table.glassesBlinking = null;
        }

        if (subState == TolvoManager.SUB_STATE_READY)
        {
            table.Ready.Open();
            table.Ready.ShowRestored(payload);
            yield break;
        }

        yield return ContinueRestoredPlay(payload, subState, generation);
    }

    /// <summary>Play or play after a call: the ready phase closed, the call shown, the turn given and its moves so far replayed.</summary>
    private IEnumerator ContinueRestoredPlay(JsonValue payload, int subState, int generation)
    {
        table.Ready.Close();
        if (subState == TolvoManager.SUB_STATE_CALLED)
        {
            RestoreCall(ReadInt(payload, "isTolvo"));
        }

        var turnPointer = table.gameStartData.turnPointer;
        var own = table.gameStartData.playerIndex;
        table.NextTurn(turnPointer, own);
        var ownTurn = own == turnPointer;
        var recorded = payload.GetField("turnRecorder") is null ? [] : ReadStringListOrEmpty(payload, "turnRecorder");
        foreach (var entry in recorded)
        {
            if (generation != table.Sequencer.RestoreGeneration)
            {
                // A later restore has rebuilt the table; these moves belong to the one before.
                yield break;
            }

            var code = entry.RemoveQuotes();
            table.reassign.turnRecorder.Add(code);
            yield return table.StartCoroutine(table.Recorded.Replay(code, ownTurn));
        }
    }

    /// <summary>A call under way: the caller's mark, and for the caller their own cards face up.</summary>
    private void RestoreCall(int caller)
    {
        table.reassign.tolvoIndex = caller;
        if (!TolvoManager.IsSeat(caller, table.gameStartData.noOfPlayers))
        {
            Debug.LogErrorFormat("Restored call by seat {0} ignored: no such seat", caller);
            return;
        }

        // The call stays active for the caller too: no second call offered, and the mark on their seat.
        TolvoManager.tolvoIndex = caller;
        if (caller == table.gameStartData.playerIndex)
        {
            ShowOwnFaces();
        }

        table.TolvoModeAnimation();
    }

    private void ShowOwnFaces()
    {
        var zone = table.playerZones[0];
        for (var c = 0; c < 4 && c < table.gameStartData.playerCards.Length; c++)
        {
            var number = table.gameStartData.playerCards[c];
            if (number == CardCodes.EMPTY_SLOT || zone.GetChild(c).childCount == 0)
            {
                continue;
            }

            var sprite = zone.GetChild(c).GetChild(0).GetComponent<SpriteRenderer>();
            if (sprite is not null)
            {
                sprite.sprite = table.Face(number);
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
        table.Heard(table.Model.ApplyRestoredScores(totals, names), "rag");
        NetworkClient.LatestGameState = TolvoManager.END_GAME;

        // The cards under the score table must not answer touches any more, nor a look asked for be sent.
        table.ResetTurnOnTable();
        table.Scores.Raise();

        // A client that has had no table since it started knows the players only from the payload.
        var seats = table.gameStartData.noOfPlayers > 0 ? Math.Min(table.gameStartData.noOfPlayers, totals.Count) : totals.Count;
        table.Scores.ShowRows(Enumerable.Range(0, seats).Select(seat => (seat, totals[seat])), names);
    }
}
