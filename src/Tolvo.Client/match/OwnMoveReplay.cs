using System.Collections;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static Tolvo.Engine.Component;

namespace Project.Managers;

/// <summary>The local player's own move coming back: what the card selection did not already show.</summary>
internal sealed class OwnMoveReplay(TolvoManager table)
{
    public IEnumerator PlayOwnMove(PlayerMove record, string move)
    {
        var reading = MoveCodes.ClassifyOwn(move);
        switch (reading.Kind)
        {
            case OwnMoveKind.Reveal:
                yield return RevealOwnCards(record);
                break;
            case OwnMoveKind.PowerAnswer:
                table.GrantPower(record.allotPower);
                break;
            case OwnMoveKind.Burn:
            case OwnMoveKind.WrongBurn:
                yield return OwnBurn(record, move, reading);
                break;
            default:
                // The card selection animated it when it was sent.
                break;
        }
    }

    /// <summary>"2": the caller's own cards turn face up, one after the other.</summary>
    private IEnumerator RevealOwnCards(PlayerMove record)
    {
        for (var slot = 0; slot < 4 && slot < record.playerCards.Length; slot++)
        {
            var number = record.playerCards[slot];
            if (number == 0)
            {
                continue;
            }

            var card = table.SlotCard(0, slot)?.gameObject;
            if (card is null)
            {
                TolvoManager.ReplayStopped(record.move, $"a card in own slot {slot}");
                continue;
            }

            var face = table.Face(number);
            yield return table.Animate(card, a => a.flipCard(face, 1));
        }
    }

    /// <summary>The answer to an own burn: after a draw the drawn card, already face up, goes first.</summary>
    private IEnumerator OwnBurn(PlayerMove record, string move, MoveReading<OwnMoveKind> reading)
    {
        // Own replays are not queued: the next player's draw can make a new closed card while this
        // one is still moving, so the drawn card is held from here on.
        var drawn = reading.AfterDraw ? table.DrawnCard() : null;
        if (drawn is not null)
        {
            yield return table.Animate(drawn, a => a.changePositionScale(table.openDeckPosition!.transform, table.cardScale, TolvoManager.FLIGHT_TIME, true));
        }

        if (reading.Kind == OwnMoveKind.WrongBurn)
        {
            yield return table.Replay(table.Burns.OnWrongBurn(record, move, drawn));
            yield break;
        }

        var cards = table.gameStartData.playerCards;
        yield return table.Burns.Burn(move, table.gameStartData.playerIndex, reading.BurnSlots, drawn, (_, slot) => slot < cards.Length ? cards[slot] : 0);
    }
}
