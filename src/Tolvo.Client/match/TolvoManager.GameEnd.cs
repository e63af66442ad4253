using System.Collections;
using System.Globalization;
using System.Numerics;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>The reshuffle, the end of a game with every card revealed and the winners celebrated, the score table, and playing again.</summary>
public sealed partial class TolvoManager
{
    public const string END_GAME = "EndGame";

    /// <summary>Seconds between the reveal of every card and the score table.</summary>
    public const float REVEAL_SECONDS = 10f;

    private Coroutine? revealWait;

    /// <summary>Names of the reshuffle's temporary objects; they are never tagged, so nothing takes them for a deck card.</summary>
    public const string SHUFFLE_CARD = "ShuffleCard";
    public const string SHUFFLE_POINT = "ShufflePoint";
    public const string SHUFFLE_TOP = "ShuffleTop";

    /// <summary>The reshuffle animation, run beside the replay of the move that needed it.</summary>
    public IEnumerator Reshuffle() => Reshuffling.Play(this);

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

        // Held so that the next game's clear can stop it: its score table belongs to this game only.
        revealWait = StartCoroutine(WaitingForXSeconds(playerMove));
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
        ShowScoreRows(totals, explained: ScoreRows(playerMove));
    }

    /// <summary>What the game's end tells of each seat: cards, total, penalty, win.</summary>
    private List<ScoreRow> ScoreRows(PlayerMove end) =>
        [.. Enumerable.Range(0, Math.Min(gameStartData.noOfPlayers, end.finalTotals.Count)).Select(seat => new ScoreRow(
            seat,
            seat < gameStartData.playerNames.Length ? gameStartData.playerNames[seat] : "",
            seat < end.allPlayersCards.Count ? end.allPlayersCards[seat] : [],
            end.finalTotals[seat],
            seat < end.finalPenalties.Count ? end.finalPenalties[seat] : 0,
            end.winners.Contains(seat)))];

    /// <summary>One row per seat under the panel's "Scores", lowest total first; equal totals keep seat order.</summary>
    /// <param name="totals">Each seat's total.</param>
    /// <param name="names">Names by server seat; the table's own when null.</param>
    /// <param name="explained">Each seat's revealed cards, penalty and win, when known.</param>
    public void ShowScoreRows(IEnumerable<(int Seat, int Total)> totals, IReadOnlyList<string>? names = null, IReadOnlyList<ScoreRow>? explained = null)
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
            SetText(row.transform.Find("PlayerName"), seat < names.Count ? ShownName.Of(names[seat]) : "");
            SetText(row.transform.Find("PlayerScore"), total.ToString(CultureInfo.InvariantCulture));
            if (explained?.FirstOrDefault(score => score.Seat == seat) is { } score)
            {
                ScoreRowLook.Fill(row, score, cardFaces);
            }
        }
    }

    /// <summary>The play-again button.</summary>
    public void OnPlayAgain()
    {
        SendToServer(Events.PlayAgain);
        GameObject.Find("PlayAgain")?.SetActive(false);
    }

    private static void SetText(Transform? holder, string text)
    {
        if (holder?.GetComponent<Text>() is { } label)
        {
            label.text = text;
        }
    }
}
