using System.Collections;
using System.Globalization;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using static Tolvo.Engine.Component;

namespace Project.Managers;

/// <summary>The end of a game on the table: every card revealed, the winners celebrated, and after a pause the score table.</summary>
internal sealed class ScoreTable(TolvoManager table)
{
    private Coroutine? revealWait;

    /// <summary>Every card revealed and the winners marked; the score table follows after <see cref="TolvoManager.REVEAL_SECONDS"/>.</summary>
    public void Reveal(PlayerMove playerMove)
    {
        ArgumentNullException.ThrowIfNull(playerMove);
        table.SetCalledMark(false);
        for (var i = 0; i < table.playerZones.Count; i++)
        {
            var seat = table.ServerSeat(i);
            if (seat >= playerMove.allPlayersCards.Count)
            {
                Debug.LogErrorFormat("The game's end names no cards for seat {0}.", seat);
                continue;
            }

            var cards = playerMove.allPlayersCards[seat];
            for (var c = 0; c < 4 && c < cards.Length; c++)
            {
                if (cards[c] != 0 && table.SlotCard(i, c) is { } card)
                {
                    table.Flip(card, table.Face(cards[c]));
                }
            }
        }

        foreach (var winner in playerMove.winners)
        {
            if (table.fireworkTemplate is not null && table.ZoneOfSeat(winner) is { } zone)
            {
                table.fireworkObjects.Add(Instantiate(table.fireworkTemplate, zone));
            }
        }

        // Held so that the next game's clear can stop it: its score table belongs to this game only.
        revealWait = table.StartCoroutine(ShowAfterReveal(playerMove));
    }

    /// <summary>The score table of the last game is not shown any more: a new game has begun.</summary>
    public void Forget()
    {
        table.StopCoroutine(revealWait);
        revealWait = null;
    }

    private IEnumerator ShowAfterReveal(PlayerMove playerMove)
    {
        yield return new WaitForSeconds(TolvoManager.REVEAL_SECONDS);
        foreach (var firework in table.fireworkObjects)
        {
            Destroy(firework);
        }

        Show(playerMove);
    }

    /// <summary>Shows the score table of the game's end.</summary>
    public void Show(PlayerMove playerMove)
    {
        ArgumentNullException.ThrowIfNull(playerMove);
        NetworkClient.LatestGameState = TolvoManager.END_GAME;
        Raise();
        var players = table.gameStartData.noOfPlayers;
        if (playerMove.finalTotals.Count < players)
        {
            Debug.LogErrorFormat("The game's end carries {0} totals for {1} players; the rest are left out.", playerMove.finalTotals.Count, players);
        }

        var totals = Enumerable.Range(0, Math.Min(players, playerMove.finalTotals.Count))
            .Select(seat => (Seat: seat, Total: playerMove.finalTotals[seat]));
        ShowRows(totals, explained: Rows(playerMove));
    }

    /// <summary>The score panel over the dimmed table, the call no longer offered.</summary>
    public void Raise()
    {
        table.blurBackground?.SetActive(true);
        table.tolvoButton?.SetActive(false);
        table.gameOver?.SetActive(true);
    }

    /// <summary>What the game's end tells of each seat: cards, total, penalty, win.</summary>
    private List<ScoreRow> Rows(PlayerMove end)
    {
        var names = table.gameStartData.playerNames;
        return [.. Enumerable.Range(0, Math.Min(table.gameStartData.noOfPlayers, end.finalTotals.Count)).Select(seat => new ScoreRow(
            seat,
            seat < names.Length ? names[seat] : "",
            seat < end.allPlayersCards.Count ? end.allPlayersCards[seat] : [],
            end.finalTotals[seat],
            seat < end.finalPenalties.Count ? end.finalPenalties[seat] : 0,
            end.winners.Contains(seat)))];
    }

    /// <summary>One row per seat under the panel's "Scores", lowest total first; equal totals keep seat order.</summary>
    /// <param name="totals">Each seat's total.</param>
    /// <param name="names">Names by server seat; the table's own when null.</param>
    /// <param name="explained">Each seat's revealed cards, penalty and win, when known.</param>
    public void ShowRows(IEnumerable<(int Seat, int Total)> totals, IReadOnlyList<string>? names = null, IReadOnlyList<ScoreRow>? explained = null)
    {
        var scores = table.gameOver?.transform.Find("Scores");
        if (scores is null || table.singlePlayerScoreTable is null)
        {
            return;
        }

        names ??= table.gameStartData.playerNames;

        // OrderBy is stable, which keeps seat order among equal totals.
        foreach (var (seat, total) in totals.OrderBy(pair => pair.Total))
        {
            var row = Instantiate(table.singlePlayerScoreTable, scores);
            row.tag = TolvoManager.SCORE_PLAYER;
            TolvoManager.SetText(row.transform.Find("PlayerName"), seat < names.Count ? ShownName.Of(names[seat]) : "");
            TolvoManager.SetText(row.transform.Find("PlayerScore"), total.ToString(CultureInfo.InvariantCulture));
            if (explained?.FirstOrDefault(score => score.Seat == seat) is { } score)
            {
                ScoreRowLook.Fill(row, score, table.cardFaces);
            }
        }
    }
}
