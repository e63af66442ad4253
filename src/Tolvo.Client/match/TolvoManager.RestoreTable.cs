using System.Collections;
using Project.Networking;

namespace Project.Managers;

/// <summary>The table a restore builds: without a deal, on a table cleared of the last turn's traces.</summary>
public sealed partial class TolvoManager
{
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

    /// <summary>What the local player's last turn left on screen belongs to cards that are gone.</summary>
    private void ResetTurnOnTable()
    {
        AbandonReplays();
        hasPower = 0;
        CardManager.playerTurnLocal = false;
        powerUI?.SetActive(false);
        tolvoButton?.SetActive(false);
        burnButton?.SetActive(false);
        Selection?.ForgetTurn();
    }
}
