using System.Collections;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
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

    /// <summary>The <see cref="NetworkClient.LatestGameState"/> of a client at the score table.</summary>

    /// <summary>What the last restore brought that <see cref="gameStartData"/> does not hold.</summary>
    public Reassign reassign = new();

    private int restoresRunning;

    /// <summary>"rag": rebuilds the table from the restore message.</summary>
    public void OnReassignedGame(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        StartCoroutine(OnReassignedGameSequence(received));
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

        restoresRunning++;
        try
        {
            var rebuild = state is SceneList.GAME or END_GAME;
            if (rebuild)
            {
                ClearPreviousGame();
                ResetTurnOnTable();
            }

            RetainConnectionMarks(gameStartData.playerNames, game.playerNames);
            TakeSeating(game);
            reassign = restored;
            yield return ReInstantiateGame(game.noOfPlayers, restored.allPlayersCards, game.playerIndex, game.openCard);
            if (state == SceneList.GAME)
            {
                Destroy(glassesBlinking);
                glassesBlinking = null;
            }

            if (subState == SUB_STATE_READY)
            {
                TurnStartingCards();
                yield break;
            }

            yield return ContinueRestoredPlay(payload, subState);
        }
        finally
        {
            restoresRunning--;
        }
    }

    /// <summary>Play or play after a call: the ready phase closed, the call shown, the turn given and its moves so far replayed.</summary>
    private IEnumerator ContinueRestoredPlay(JsonValue payload, int subState)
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
            var code = entry.RemoveQuotes();
            reassign.turnRecorder.Add(code);
            yield return StartCoroutine(HandleTurnRecorder(code, ownTurn));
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
                sprite.sprite = FaceOf(number);
            }
        }
    }

    /// <summary>The ready button put away for play.</summary>
    private void CloseReadyPhase()
    {
        if (readyToPlay is null)
        {
            return;
        }

        readyToPlay.SetActive(false);
        var button = readyToPlay.GetComponent<Button>();
        if (button is not null)
        {
            button.interactable = true;
        }

        var label = readyToPlay.GetComponentInChildren<Text>(true);
        if (label is not null)
        {
            label.text = "Ready To Play";
        }
    }

    /// <summary>What the local player's last turn left on screen belongs to cards that are gone.</summary>
    private void ResetTurnOnTable()
    {
        hasPower = 0;
        CardManager.playerTurnLocal = false;
        powerUI?.SetActive(false);
        tolvoButton?.SetActive(false);
        burnButton?.SetActive(false);
        var selection = Selection;
        if (selection is not null)
        {
            selection.throwBurnButton?.SetActive(false);
            selection.burnButton?.SetActive(false);
            selection.clearFields();
        }
    }

    private void TakeSeating(GameStartData game)
    {
        gameStartData.playerIndex = game.playerIndex;
        gameStartData.noOfPlayers = game.noOfPlayers;
        gameStartData.turnPointer = game.turnPointer;
        gameStartData.closedTopCard = game.closedTopCard;
        gameStartData.openCard = game.openCard;
        gameStartData.playerCards = [.. game.playerCards];
        gameStartData.playerNames = [.. game.playerNames];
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
        NetworkClient.LatestGameState = END_GAME;
        blurBackground?.SetActive(true);
        tolvoButton?.SetActive(false);
        gameOver?.SetActive(true);

        // A client that has had no table since it started knows the players only from the payload.
        var seats = gameStartData.noOfPlayers > 0 ? Math.Min(gameStartData.noOfPlayers, totals.Count) : totals.Count;
        var rows = Enumerable.Range(0, seats)
            .Select(seat => (Name: seat < names.Count ? names[seat] : "", Total: totals[seat]))
            .OrderBy(row => row.Total);
        var scores = gameOver?.transform.Find("Scores");
        foreach (var (name, total) in rows)
        {
            AddScoreRow(scores, name, total);
        }
    }

    private void AddScoreRow(Transform? scores, string name, int total)
    {
        if (singlePlayerScoreTable is null || scores is null)
        {
            return;
        }

        var row = Instantiate(singlePlayerScoreTable, scores);
        row.tag = SCORE_PLAYER;
        SetLabel(row.transform.Find("PlayerName"), name);
        SetLabel(row.transform.Find("PlayerScore"), total.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void SetLabel(Transform? place, string text)
    {
        var label = place?.GetComponent<Text>();
        if (label is not null)
        {
            label.text = text;
        }
    }

    /// <summary>Builds a table without a deal: zones, the cards that are there, the decks and the open card, in one frame.</summary>
    public IEnumerator ReInstantiateGame(int noOfPlayers, List<int[]> allPlayerCards, int playerIndex, int openCard)
    {
        ArgumentNullException.ThrowIfNull(allPlayerCards);
        gameStartData.noOfPlayers = noOfPlayers;
        gameStartData.playerIndex = playerIndex;
        gameStartData.openCard = openCard;
        var positions = SeatPositions(noOfPlayers);
        MakeDecks();
        for (var i = 0; i < noOfPlayers && i < positions.Length; i++)
        {
            var zone = MakeZone(i, positions[i]);
            var seat = ServerSeat(i);
            var present = seat < allPlayerCards.Count ? allPlayerCards[seat] : [];
            for (var c = 0; c < 4 && c < present.Length; c++)
            {
                if (present[c] != 1)
                {
                    continue;
                }

                var card = Instantiate(cardTemplate!, zone.GetChild(c));
                card.name = CardName(seat, c, i);
                card.tag = i == 0 ? OWN_CARD : OTHERS_CARD;
            }

            ShowConnectionMark(zone, seat);
        }

        MakeOpenCard();
        yield return null;
    }

    /// <summary>The face of card number <paramref name="number"/>; the back for a number that is no card.</summary>
    private Sprite? FaceOf(int number)
    {
        if (CardCodes.IsCard(number) && number <= cardFaces.Length)
        {
            return cardFaces[number - 1];
        }

        Debug.LogErrorFormat("No face for card number {0}", number);
        return cardBack;
    }

    private CardManager? Selection => cardManager ??= FindObjectOfType<CardManager>();

    private static bool IsSeat(int seat, int noOfPlayers) => seat >= 0 && seat < noOfPlayers;

    private static bool IsSeating(int noOfPlayers, int playerIndex) =>
        noOfPlayers is >= 2 and <= MAX_SEATS && IsSeat(playerIndex, noOfPlayers);
}
