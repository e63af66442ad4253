using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.UI;
using static Tolvo.Engine.Component;

namespace Project.Managers;

/// <summary>Lays a table seen from the local player: the decks, a zone per seat and the open card, dealt one card at a time or, for a restore, at once.</summary>
internal sealed class TableBuilder(TolvoManager table)
{
    private static readonly Vector3 ClosedDeckPile = new(-0.5f, 0.32f, 0.01f);

    private static readonly Vector3[][] ZonePositions =
    [
        [new(0, -2.1f, 0), new(0, 2.8f, 0)],
        [new(-1.4f, -1.8f, 0), new(-1.4f, 2.4f, 0), new(1.48f, 2.4f, 0)],
        [new(-1.4f, -1.8f, 0), new(-1.4f, 2.4f, 0), new(1.48f, 2.4f, 0), new(1.48f, -1.8f, 0)],
    ];

    /// <summary>The deal under way, if any: a restart ends it, or it would go on laying the old table's zones beside the new.</summary>
    private Coroutine? dealRun;

    /// <summary>Zone positions by local seat for a table of <paramref name="noOfPlayers"/>.</summary>
    public static Vector3[] SeatPositions(int noOfPlayers) => noOfPlayers switch
    {
        2 => ZonePositions[0],
        3 => ZonePositions[1],
        _ => ZonePositions[2],
    };

    /// <summary>Builds the decks and starts the deal of a table of <paramref name="noOfPlayers"/>.</summary>
    public void Deal(int noOfPlayers)
    {
        var positions = SeatPositions(noOfPlayers);
        table.Sequencer.BeginDeal();
        MakeDecks();
        dealRun = table.StartCoroutine(DealCards(noOfPlayers, positions));
    }

    /// <summary>Stops a deal still under way.</summary>
    public void StopDeal()
    {
        table.StopCoroutine(dealRun);
        dealRun = null;
        table.Sequencer.AbandonDeal();
    }

    /// <summary>The deal: one card at a time, seat by seat, each gliding from the closed deck to its slot.</summary>
    public IEnumerator DealCards(int noOfPlayers, Vector3[] playerPositions)
    {
        ArgumentNullException.ThrowIfNull(playerPositions);
        var dealSound = table.playersParentZone?.GetComponent<AudioSource>();
        dealSound?.Play();
        for (var i = 0; i < noOfPlayers && i < playerPositions.Length; i++)
        {
            var zone = MakeZone(i, playerPositions[i]);
            for (var c = 0; c < 4; c++)
            {
                var slot = zone.GetChild(c);
                var card = Instantiate(table.cardTemplate!, table.closedDeckVector);
                card.name = TolvoManager.CardName(table.ServerSeat(i), c, i);
                card.tag = i == 0 ? TolvoManager.OWN_CARD : TolvoManager.OTHERS_CARD;
                card.transform.localScale = table.cardScaleVector;
                card.transform.SetParent(slot, true);
                yield return table.StartCoroutine(TableObjects.Glide(card.transform, slot, table.dealTime));
            }
        }

        dealSound?.Stop();
        MakeOpenCard();
        table.Ready.Open();
        table.Sequencer.EndDeal();
    }

    /// <summary>Builds a table without a deal: zones, the cards that are there, the decks and the open card, in one frame.</summary>
    public IEnumerator Lay(int noOfPlayers, List<int[]> allPlayerCards)
    {
        ArgumentNullException.ThrowIfNull(allPlayerCards);
        var positions = SeatPositions(noOfPlayers);
        MakeDecks();
        for (var i = 0; i < noOfPlayers && i < positions.Length; i++)
        {
            var zone = MakeZone(i, positions[i]);
            var seat = table.ServerSeat(i);
            var present = seat < allPlayerCards.Count ? allPlayerCards[seat] : [];
            for (var c = 0; c < 4 && c < present.Length; c++)
            {
                if (present[c] != 1)
                {
                    continue;
                }

                var card = Instantiate(table.cardTemplate!, zone.GetChild(c));
                card.name = TolvoManager.CardName(seat, c, i);
                card.tag = i == 0 ? TolvoManager.OWN_CARD : TolvoManager.OTHERS_CARD;
            }

            table.ShowConnectionMark(zone, seat);
        }

        MakeOpenCard();
        yield return null;
    }

    private void MakeDecks()
    {
        var scale = new Vector3(table.deckScale, table.deckScale, 1);
        table.closedDeck = TableObjects.Make(table.closedDeckTemplate, ClosedDeckPile, scale, TolvoManager.CLOSED_DECK);
        table.openDeckPosition = TableObjects.Make(table.emptyPositionTemplate, table.openDeckVector, scale, TolvoManager.OPEN_DECK_POSITION);
    }

    /// <summary>Makes the zone of local seat <paramref name="localSeat"/>, named with its server seat, and lists it.</summary>
    private Transform MakeZone(int localSeat, Vector3 position)
    {
        var serverSeat = table.ServerSeat(localSeat);
        var zone = Instantiate(table.playerAreaTemplate!, position, table.playersParentZone?.transform).transform;
        zone.gameObject.name = serverSeat.ToString(CultureInfo.InvariantCulture);
        table.playerZones.Add(zone);
        var label = zone.GetChild(5).GetComponent<WorldText>();
        var names = table.gameStartData.playerNames;
        if (label is not null && serverSeat < names.Length)
        {
            label.text = names[serverSeat];
        }

        return zone;
    }

    /// <summary>The open card of a fresh table, just above the open deck marker.</summary>
    private void MakeOpenCard()
    {
        var at = table.openDeckVector;
        var card = Instantiate(table.cardTemplate!, new Vector3(at.X, at.Y, at.Z - 0.01f));
        var sprite = card.GetComponent<SpriteRenderer>();
        if (sprite is not null && table.TryFace(table.gameStartData.openCard, out var face))
        {
            sprite.sprite = face;
        }

        card.transform.localScale = table.cardScaleVector;
        card.tag = TolvoManager.OPEN_DECK;
        card.name = TolvoManager.OPEN_DECK;
        table.openDeck = card;
        table.openDeckHeight = card.transform.position.Z;
    }
}
