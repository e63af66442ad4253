using System.Collections;
using System.Numerics;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>The building and dealing of a table, and the hold on seat events until the deal has ended.</summary>
public sealed partial class TolvoManager
{
    /// <summary>Builds the decks and starts the deal.</summary>
    public void DrawCards(GameStartData start)
    {
        ArgumentNullException.ThrowIfNull(start);
        Debug.Log("Screen " + Screen.width + " x " + Screen.height);
        var positions = SeatPositions(start.noOfPlayers);
        Sequencer.BeginDeal();
        MakeDecks();
        dealRun = StartCoroutine(InstantiatePlayerCards(start.noOfPlayers, positions));
    }

    /// <summary>Zone positions by local seat for a table of <paramref name="noOfPlayers"/>.</summary>
    public static Vector3[] SeatPositions(int noOfPlayers) => noOfPlayers switch
    {
        2 => ZonePositions[0],
        3 => ZonePositions[1],
        _ => ZonePositions[2],
    };

    private void MakeDecks()
    {
        closedDeck = TableObjects.Make(closedDeckTemplate, ClosedDeckPile, new Vector3(deckScale, deckScale, 1), CLOSED_DECK);
        openDeckPosition = TableObjects.Make(emptyPositionTemplate, openDeckVector, new Vector3(deckScale, deckScale, 1), OPEN_DECK_POSITION);
    }


    /// <summary>The deal: one card at a time, seat by seat, each gliding from the closed deck to its slot.</summary>
    public IEnumerator InstantiatePlayerCards(int noOfPlayers, Vector3[] playerPositions)
    {
        ArgumentNullException.ThrowIfNull(playerPositions);
        var dealSound = playersParentZone?.GetComponent<AudioSource>();
        dealSound?.Play();
        for (var i = 0; i < noOfPlayers && i < playerPositions.Length; i++)
        {
            var zone = MakeZone(i, playerPositions[i]);
            for (var c = 0; c < 4; c++)
            {
                var slot = zone.GetChild(c);
                var card = Instantiate(cardTemplate!, closedDeckVector);
                card.name = CardName(ServerSeat(i), c, i);
                card.tag = i == 0 ? OWN_CARD : OTHERS_CARD;
                card.transform.localScale = cardScaleVector;
                card.transform.SetParent(slot, true);
                yield return StartCoroutine(TakeCardToPosition(card.transform, slot, dealTime));
            }
        }

        dealSound?.Stop();
        MakeOpenCard();
        TurnStartingCards();
        EndDeal();
    }

    /// <summary>Makes the zone of local seat <paramref name="localSeat"/>, named with its server seat, and lists it.</summary>
    private Transform MakeZone(int localSeat, Vector3 position)
    {
        var serverSeat = ServerSeat(localSeat);
        var zone = Instantiate(playerAreaTemplate!, position, playersParentZone?.transform).transform;
        zone.gameObject.name = serverSeat.ToString(System.Globalization.CultureInfo.InvariantCulture);
        playerZones.Add(zone);
        var label = zone.GetChild(5).GetComponent<WorldText>();
        if (label is not null && serverSeat < gameStartData.playerNames.Length)
        {
            label.text = gameStartData.playerNames[serverSeat];
        }

        return zone;
    }

    /// <summary>The open card of a fresh table, just above the open deck marker.</summary>
    private void MakeOpenCard()
    {
        var card = Instantiate(cardTemplate!, new Vector3(openDeckVector.X, openDeckVector.Y, openDeckVector.Z - 0.01f));
        var sprite = card.GetComponent<SpriteRenderer>();
        if (sprite is not null && TryFace(gameStartData.openCard, out var face))
        {
            sprite.sprite = face;
        }

        card.transform.localScale = cardScaleVector;
        card.tag = OPEN_DECK;
        card.name = OPEN_DECK;
        openDeck = card;
        openDeckHeight = card.transform.position.Z;
    }

    /// <summary>Shows the local player two of their cards and opens the ready phase.</summary>
    public void TurnStartingCards()
    {
        foreach (var slot in StartingSlots)
        {
            FlipOwn(slot, slot < gameStartData.playerCards.Length ? Face(gameStartData.playerCards[slot]) : null);
        }

        readyToPlay?.SetActive(true);
        for (var i = 1; i < playerZones.Count; i++)
        {
            foreach (var slot in StartingSlots)
            {
                if (playerZones[i].GetChild(slot).GetComponent<Animator>() is { } looking)
                {
                    looking.enabled = true;
                }
            }
        }
    }

    /// <summary>Whether a deal is under way: its zones are not all made, and the ready phase has not begun.</summary>
    public bool IsDealing => Sequencer.Dealing;

    /// <summary>
    /// Runs <paramref name="action"/> now, or, while a deal is under way, once it has ended, in the
    /// order of arrival. Events about seats (a ready signal, a connection mark) may arrive while
    /// their zone is still being dealt, and must not be lost or undone by the deal's end.
    /// </summary>
    public void WhenDealt(Action action) => Sequencer.WhenDealt(action);

    private void EndDeal() => Sequencer.EndDeal();

    /// <summary>Glides <paramref name="from"/> onto <paramref name="to"/>; lasts about <paramref name="duration"/>² seconds.</summary>
    public IEnumerator TakeCardToPosition(Transform from, Transform to, float duration)
        => TableObjects.Glide(from, to, duration);
}
