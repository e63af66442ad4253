using System.Collections;
using System.Globalization;
using System.Numerics;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>The flow of a match: the ready phase, the turns, the reshuffle, the game end and the score table, play again and leaving.</summary>
public sealed partial class TolvoManager
{
    public const string READY_TEXT = "Ready To Play";
    public const string WAITING_TEXT = "Waiting for others...";
    public const string END_GAME = "EndGame";
    public const string TOLVO_MODE = "TolvoMode";

    /// <summary>Seconds between the reveal of every card and the score table.</summary>
    public const float REVEAL_SECONDS = 10f;

    /// <summary>Names of the reshuffle's temporary objects; they are never tagged, so nothing takes them for a deck card.</summary>
    public const string SHUFFLE_CARD = "ShuffleCard";
    public const string SHUFFLE_POINT = "ShufflePoint";
    public const string SHUFFLE_TOP = "ShuffleTop";

    private const int SEAT_MARKER = 4;

    private bool quitting;

    /// <summary>The ready button.</summary>
    public void OnCardsSeenReadyToPlay()
    {
        var button = readyToPlay?.GetComponent<Button>();
        if (button is { interactable: false })
        {
            // Already sent: the server counts each player's signal once.
            return;
        }

        SendToServer("cardsSeenReadyPlay");
        if (playerZones.Count > 0)
        {
            SeatMarker(playerZones[0]).SetActive(true);
        }

        SetReadyText(WAITING_TEXT);
        if (button is not null)
        {
            button.interactable = false;
        }
    }

    /// <summary>"cardsSeenReadyPlay": a player is ready.</summary>
    public void PlayerCardsSeenReadyPlay(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var seat = PayloadReader.ReadInt(received.data, "index");
        WhenDealt(() => MarkReady(seat));
    }

    private void MarkReady(int serverSeat)
    {
        if (ZoneOfSeat(serverSeat) is not { } zone)
        {
            Debug.LogErrorFormat("A ready signal for seat {0}, which is not at this table, is dropped.", serverSeat);
            return;
        }

        SeatMarker(zone).SetActive(true);
        StopLooking(zone);
    }

    /// <summary>The seat's player has seen their starting cards: the two slots rest again.</summary>
    private static void StopLooking(Transform zone)
    {
        foreach (var slot in StartingSlots)
        {
            var place = zone.GetChild(slot);
            if (place.GetComponent<Animator>() is { } looking)
            {
                looking.enabled = false;
            }

            if (place.GetComponent<SpriteRenderer>() is { } outline)
            {
                outline.color = Color.white;
            }
        }
    }

    /// <summary>"startPlay": the ready phase is over.</summary>
    public void OnStartPlay(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        WhenDealt(StartPlay);
    }

    private void StartPlay()
    {
        readyToPlay?.SetActive(false);
        if (readyToPlay?.GetComponent<Button>() is { } button)
        {
            button.interactable = true;
        }

        SetReadyText(READY_TEXT);
        foreach (var slot in StartingSlots)
        {
            FlipOwn(slot, cardBack);
        }

        foreach (var zone in playerZones)
        {
            SeatMarker(zone).SetActive(false);
            // Everyone is ready now, also a player whose signal came before this client was back at the table.
            StopLooking(zone);
        }

        NextTurn(gameStartData.turnPointer, gameStartData.playerIndex);
    }

    /// <summary>Gives the turn to server seat <paramref name="turnPointer"/>; <paramref name="playerIndex"/> is the local player's seat.</summary>
    public void NextTurn(int turnPointer, int playerIndex)
    {
        whoseTurn = turnPointer;
        if (turnPointer == playerIndex)
        {
            InstantiateClosedDeckCard();
            if (tolvoIndex == -1)
            {
                tolvoButton?.SetActive(true);
            }

            CardManager.playerTurnLocal = true;
            CardManager.moveCode = "";
            hasPower = 0;
        }
        else
        {
            tolvoButton?.SetActive(false);
        }

        if (ZoneOfSeat(turnPointer) is { } zone)
        {
            SeatMarker(zone).SetActive(true);
        }
    }

    /// <summary>Shows the called-game mark on the caller's seat.</summary>
    public void TolvoModeAnimation() => SetCalledMark(true);

    /// <summary>The reshuffle animation, run beside the replay of the move that needed it.</summary>
    public IEnumerator Reshuffle()
    {
        if (scriptAudioSource is not null)
        {
            scriptAudioSource.clip = shuffleSound;
            scriptAudioSource.Play();
        }

        var deckScaleVector = new Vector3(deckScale, deckScale, 1);
        for (var i = 0; i < 10; i++)
        {
            var back = ShuffleCard(openDeckVector, deckScaleVector);
            if (closedDeck is not null)
            {
                yield return StartCoroutine(TakeCardToPosition(back.transform, closedDeck.transform, tempShuffleTime));
            }

            Destroy(back);
        }

        var height = openDeck?.GetComponent<SpriteRenderer>()?.bounds.height ?? 0f;
        var shufflePoint = new GameObject(SHUFFLE_POINT);
        shufflePoint.transform.position = new Vector3(closedDeckVector.X, closedDeckVector.Y - height, closedDeckVector.Z + 1);
        var topPoint = new GameObject(SHUFFLE_TOP);
        topPoint.transform.position = new Vector3(closedDeckVector.X, closedDeckVector.Y, closedDeckVector.Z - 1);
        var behindPile = new Vector3(closedDeckVector.X, closedDeckVector.Y, closedDeckVector.Z + 1);
        for (var i = 0; i < 5; i++)
        {
            var back = ShuffleCard(behindPile, deckScaleVector);
            if (back.GetComponent<CardAnimator>() is { } motion)
            {
                yield return StartCoroutine(motion.changePosition(shufflePoint.transform, tempShuffleTime));
                yield return StartCoroutine(motion.changePosition(topPoint.transform, tempShuffleTime));
            }

            Destroy(back);
        }

        Destroy(shufflePoint);
        Destroy(topPoint);
    }

    /// <summary>
    /// A card back for the reshuffle. It is renamed and untagged: a copy that kept the drawable
    /// card's name and tag would pass for the drawable card or take a tap meant for it.
    /// </summary>
    private GameObject ShuffleCard(Vector3 position, Vector3 scale)
    {
        var back = Instantiate(closedCardTemplate!, position);
        back.name = SHUFFLE_CARD;
        back.tag = "Untagged";
        back.transform.localScale = scale;
        return back;
    }

    /// <summary>The end of a game: every card revealed and the winners marked.</summary>
    public void OnGameEnd(PlayerMove playerMove)
    {
        ArgumentNullException.ThrowIfNull(playerMove);
        SetCalledMark(false);
        for (var i = 0; i < playerZones.Count; i++)
        {
            var seat = ServerSeat(i);
            if (seat >= playerMove.allPlayersCards.Count)
            {
                Debug.LogErrorFormat("The game's end names no cards for seat {0}.", seat);
                continue;
            }

            var cards = playerMove.allPlayersCards[seat];
            for (var c = 0; c < 4 && c < cards.Length; c++)
            {
                if (cards[c] != 0 && SlotCard(i, c) is { } card)
                {
                    Flip(card, Face(cards[c]));
                }
            }
        }

        foreach (var winner in playerMove.winners)
        {
            if (fireworkTemplate is not null && ZoneOfSeat(winner) is { } zone)
            {
                fireworkObjects.Add(Instantiate(fireworkTemplate, zone));
            }
        }

        StartCoroutine(WaitingForXSeconds(playerMove));
    }

    /// <summary>The pause between the reveal and the score table.</summary>
    public IEnumerator WaitingForXSeconds(PlayerMove playerMove)
    {
        yield return new WaitForSeconds(REVEAL_SECONDS);
        foreach (var firework in fireworkObjects)
        {
            Destroy(firework);
        }

        EndGameShowLobby(playerMove);
    }

    /// <summary>Shows the score table.</summary>
    public void EndGameShowLobby(PlayerMove playerMove)
    {
        ArgumentNullException.ThrowIfNull(playerMove);
        NetworkClient.LatestGameState = END_GAME;
        blurBackground?.SetActive(true);
        tolvoButton?.SetActive(false);
        gameOver?.SetActive(true);
        var players = gameStartData.noOfPlayers;
        if (playerMove.finalTotals.Count < players)
        {
            Debug.LogErrorFormat("The game's end carries {0} totals for {1} players; the rest are left out.", playerMove.finalTotals.Count, players);
        }

        var totals = Enumerable.Range(0, Math.Min(players, playerMove.finalTotals.Count))
            .Select(seat => (Seat: seat, Total: playerMove.finalTotals[seat]));
        ShowScoreRows(totals);
    }

    /// <summary>One row per seat under the panel's "Scores", lowest total first; equal totals keep seat order.</summary>
    /// <param name="totals">Each seat's total.</param>
    /// <param name="names">Names by server seat; the table's own when null.</param>
    public void ShowScoreRows(IEnumerable<(int Seat, int Total)> totals, IReadOnlyList<string>? names = null)
    {
        ArgumentNullException.ThrowIfNull(totals);
        var scores = gameOver?.transform.Find("Scores");
        if (scores is null || singlePlayerScoreTable is null)
        {
            return;
        }

        // OrderBy is stable, which keeps seat order among equal totals.
        foreach (var (seat, total) in totals.OrderBy(pair => pair.Total))
        {
            var row = Instantiate(singlePlayerScoreTable, scores);
            row.tag = SCORE_PLAYER;
            names ??= gameStartData.playerNames;
            SetText(row.transform.Find("PlayerName"), seat < names.Count ? names[seat] : "");
            SetText(row.transform.Find("PlayerScore"), total.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The play-again button.</summary>
    public void OnPlayAgain()
    {
        SendToServer("playAgain");
        GameObject.Find("PlayAgain")?.SetActive(false);
    }

    /// <summary>The back button: asks whether to leave the table.</summary>
    public void OnBackButton()
    {
        blurBackground?.SetActive(true);
        quitModal?.SetActive(true);
    }

    /// <summary>The quit dialog's no.</summary>
    public void OnQuitNo()
    {
        // The score table sits on the same dim layer; it stays dimmed under the panel.
        if (gameOver is not { activeSelf: true })
        {
            blurBackground?.SetActive(false);
        }

        quitModal?.SetActive(false);
    }

    /// <summary>The quit dialog's yes: back to the main menu; the server hears of it once the menu has loaded.</summary>
    public void OnGameQuit()
    {
        var loader = SceneManagementManager.Instance;
        if (quitting || loader is null)
        {
            return;
        }

        // A second press while the menu loads would load a second menu.
        quitting = true;
        loader.LoadLevel(SceneList.MAIN_MENU, _ =>
        {
            SendToServer("gameQuit");
            loader.UnLoadLevel(SceneList.GAME);
        }, false);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || quitModal is null)
        {
            return;
        }

        if (!quitModal.activeSelf)
        {
            OnBackButton();
        }
        else if (QuitNoButton is { activeSelf: true })
        {
            // Only while the dialog offers to stay: after an opponent has quit, leaving is the only way on.
            OnQuitNo();
        }
    }

    private GameObject? QuitNoButton =>
        quitModal is { } modal && modal.transform.childCount > 1 && modal.transform.GetChild(1).childCount > 0
            ? modal.transform.GetChild(1).GetChild(0).gameObject
            : null;

    private static readonly int[] StartingSlots = [0, 3];

    private void SetCalledMark(bool shown)
    {
        if (tolvoIndex >= 0 && ZoneOfSeat(tolvoIndex)?.Find(TOLVO_MODE) is { } mark)
        {
            mark.gameObject.SetActive(shown);
        }
    }

    /// <summary>The card object lying in a slot of a local seat's zone, or null for an empty slot.</summary>
    public Transform? SlotCard(int localSeat, int slot)
    {
        if (localSeat < 0 || localSeat >= playerZones.Count)
        {
            return null;
        }

        var place = playerZones[localSeat].GetChild(slot);
        return place.childCount > 0 ? place.GetChild(0) : null;
    }

    private static GameObject SeatMarker(Transform zone) => zone.GetChild(SEAT_MARKER).gameObject;

    /// <summary>Turns a card lying in a slot over to <paramref name="face"/>, back to its rest size.</summary>
    private void Flip(Transform card, Sprite? face)
    {
        if (face is not null)
        {
            Animate(card.gameObject, motion => motion.flipCard(face, 1));
        }
    }

    private void FlipOwn(int slot, Sprite? face)
    {
        if (SlotCard(0, slot) is { } card)
        {
            Flip(card, face);
        }
    }

    private void SetReadyText(string text)
    {
        if (readyToPlay?.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.text = text;
        }
    }

    private static void SetText(Transform? holder, string text)
    {
        if (holder?.GetComponent<Text>() is { } label)
        {
            label.text = text;
        }
    }
}
