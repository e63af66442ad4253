using System.Collections;
using System.Numerics;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>Another player's move shown on the table: draws, throws, exchanges, looks, blind swaps, burns and the call.</summary>
public sealed partial class TolvoManager
{
    /// <summary>The animation of another player's move; the caller hands the turn over afterwards.</summary>
    private IEnumerator PlayOtherMove(PlayerMove record, string move)
    {
        var reading = MoveCodes.ClassifyOther(move);
        var mover = PlayerLocalIndex(record.turnPointer);
        var animation = reading.Kind switch
        {
            OtherMoveKind.Draw => OtherDraw(),
            OtherMoveKind.Call => OtherCall(record),
            OtherMoveKind.Throw => OtherThrow(record),
            OtherMoveKind.ExchangeDrawn => OtherExchangeDrawn(record, move, mover, reading.Slot),
            OtherMoveKind.ExchangeOpen => OtherExchangeOpen(record, move, mover, reading.Slot),
            OtherMoveKind.LookOwn => Look(move, mover, reading.Slot, LOOK_PULSE),
            OtherMoveKind.LookOther => Look(move, PlayerLocalIndex(reading.Seat), reading.Card, LOOK_PULSE),
            OtherMoveKind.KingLook => Look(move, PlayerLocalIndex(reading.Seat), reading.Card, KING_LOOK_PULSE, cutShort: true),
            OtherMoveKind.BlindExchange => Exchange(record, move, reading, withSound: true),
            OtherMoveKind.KingExchange => Exchange(record, move, reading, withSound: false),
            OtherMoveKind.Burn or OtherMoveKind.WrongBurn => OtherBurn(record, move, reading),

            // Nothing to show ("1", a refused power, kept cards, an unknown code); the turn still passes.
            _ => null,
        };
        if (animation is not null)
        {
            yield return animation;
        }
        else if (reading.Kind == OtherMoveKind.None && move != MoveCodes.TAKE_OPEN)
        {
            Debug.LogWarning($"Move ({move}) of seat {record.turnPointer} names no step; nothing is shown");
        }
    }

    /// <summary>"2": the mover called the game's name.</summary>
    private IEnumerator OtherCall(PlayerMove record)
    {
        tolvoIndex = record.turnPointer;
        TolvoModeAnimation();
        yield break;
    }

    /// <summary>"0": the drawable closed card grows while the mover looks at it.</summary>
    private IEnumerator OtherDraw()
    {
        InstantiateClosedDeckCard();
        yield return Animate(closedDeckCard!, a => a.cardScale(enlargeCardScale, 1f));
        Destroy(glassesBlinking);
        glassesBlinking = glassesTemplate is null
            ? null
            : Instantiate(glassesTemplate, new Vector3(closedDeckVector.X, closedDeckVector.Y, closedDeckVector.Z - 1));
    }

    /// <summary>A throw: the drawn card turns face up on the open deck.</summary>
    private IEnumerator OtherThrow(PlayerMove record)
    {
        Destroy(glassesBlinking);
        var drawn = DrawnCard();
        var face = Face(gameStartData.closedTopCard);
        yield return Animate(drawn, a => a.changePositionScaleOpen(openDeckPosition!.transform, cardScale, 0.5f, face, cardScale, true));
        ReassignOpenDeck(drawn);
        ForgetDrawnCard(drawn);
        Destroy(drawn);
        gameStartData.closedTopCard = record.closedTopCard;
        gameStartData.openCard = record.openCard;
    }

    /// <summary>"0" + s: the drawn card goes into slot s face down, the card of slot s onto the open deck face up.</summary>
    private IEnumerator OtherExchangeDrawn(PlayerMove record, string move, int mover, int slot)
    {
        var leaving = PlayerCard(record.turnPointer, slot);
        var place = Slot(mover, slot);
        if (leaving is null || place is null)
        {
            ReplayStopped(move, "card " + CardName(record.turnPointer, slot, mover));
            yield break;
        }

        Destroy(glassesBlinking);
        var drawn = DrawnCard();
        Animate(drawn, a => a.changePositionScale(place, cardScale, FLIGHT_TIME, false));
        var face = Face(record.openCard);
        yield return Animate(leaving, a => a.changePositionOpenWithCard(openDeckPosition!.transform, FLIGHT_TIME, face, 1, true));
        TakeSeat(drawn, place, leaving.name, OTHERS_CARD);
        leaving.transform.SetParent(null, true);
        ReassignOpenDeck(leaving);
        Destroy(leaving);

        // The drawn card now belongs to the mover; a later stray use of the field must not move it.
        ForgetDrawnCard(drawn);
        UpdateCardValues(record.closedTopCard, record.openCard, record.playerCards);
    }

    /// <summary>"1" + s: the open card goes into slot s face down, the card of slot s becomes the open card; the card below stays.</summary>
    private IEnumerator OtherExchangeOpen(PlayerMove record, string move, int mover, int slot)
    {
        var leaving = PlayerCard(record.turnPointer, slot);
        var place = Slot(mover, slot);
        var taken = openDeck;
        if (leaving is null || place is null || !GameObject.Exists(taken))
        {
            ReplayStopped(move, leaving is null || place is null ? "card " + CardName(record.turnPointer, slot, mover) : "the open card");
            yield break;
        }

        var landing = Animate(taken!, a => a.changePositionOpenWithCard(place, FLIGHT_TIME, cardBack!, cardScale, false));
        var face = Face(record.openCard);
        yield return Animate(leaving, a => a.changePositionOpenWithCard(openDeckPosition!.transform, FLIGHT_TIME, face, 1, true));

        // Its flip sets the loose card's width; under the slot the same write would shrink it.
        yield return landing;
        TakeSeat(taken!, place, leaving.name, OTHERS_CARD);
        RenameOpenCard(leaving);
        UpdateCardValues(record.closedTopCard, record.openCard, record.playerCards);
    }

    /// <summary>
    /// A look: the card looked at pulses for twice <paramref name="pulse"/> seconds. A black king's
    /// look, which its mover ends whenever they choose, gives way once the mover's next step has
    /// arrived, or this screen would show that step seconds after the mover's own.
    /// </summary>
    private IEnumerator Look(string move, int localSeat, int slot, float pulse, bool cutShort = false)
    {
        var card = SlotCard(localSeat, slot)?.gameObject;
        if (card is null)
        {
            ReplayStopped(move, $"a card in slot {slot} of seat {localSeat}");
            yield break;
        }

        var pulsing = Animate(card, a => a.highlightForTime(pulse));
        if (!cutShort || pulsing is null)
        {
            yield return pulsing;
            yield break;
        }

        var shownUntil = Time.time + KING_LOOK_AT_LEAST;
        while (!pulsing.isDone && (Time.time < shownUntil || moveQueue.Count < 2))
        {
            yield return null;
        }

        if (!pulsing.isDone)
        {
            StopCoroutine(pulsing);
            SetTint(card, Color.white);
        }
    }

    /// <summary>The mover's card and the other player's card named by the code change places.</summary>
    private IEnumerator Exchange(PlayerMove record, string move, MoveReading<OtherMoveKind> reading, bool withSound)
    {
        var (slot, seat, card) = (reading.Slot, reading.Seat, reading.Card);
        if (!withSound)
        {
            Debug.LogFormat("Received black king exchange move ({0})", move);
        }

        var mover = PlayerLocalIndex(record.turnPointer);
        var other = PlayerLocalIndex(seat);
        var moverCard = PlayerCard(record.turnPointer, slot);
        var otherCard = PlayerCard(seat, card);
        var moverPlace = Slot(mover, slot);
        var otherPlace = Slot(other, card);
        if (moverCard is null || otherCard is null || moverPlace is null || otherPlace is null)
        {
            ReplayStopped(move, $"card {CardName(record.turnPointer, slot, mover)} or {CardName(seat, card, other)}");
            yield break;
        }

        if (withSound && exchangeSound is not null)
        {
            scriptAudioSource?.PlayOneShot(exchangeSound);
        }

        Animate(moverCard, a => a.changePosition(otherPlace, EXCHANGE_TIME));
        yield return Animate(otherCard, a => a.changePosition(moverPlace, EXCHANGE_TIME));
        var otherName = otherCard.name;
        TakeSeat(otherCard, moverPlace, CardName(record.turnPointer, slot, mover), OTHERS_CARD);

        // A card arriving in the local zone is the local player's now.
        TakeSeat(moverCard, otherPlace, otherName, other == 0 ? OWN_CARD : OTHERS_CARD);
    }

    /// <summary>A burn of another player; after a draw the drawn card is thrown first.</summary>
    private IEnumerator OtherBurn(PlayerMove record, string move, MoveReading<OtherMoveKind> reading)
    {
        var drawn = reading.AfterDraw ? DrawnCard() : null;
        if (drawn is not null)
        {
            Destroy(glassesBlinking);
            var face = Face(gameStartData.closedTopCard);
            yield return Animate(drawn, a => a.changePositionScaleOpen(openDeckPosition!.transform, cardScale, 1f, face, cardScale, true));
        }

        if (reading.Kind == OtherMoveKind.WrongBurn)
        {
            yield return Replay(OnWrongBurn(record, move, drawn));
            yield break;
        }

        var burned = record.burnCards;
        yield return Burn(move, record.turnPointer, reading.BurnSlots, drawn, (k, _) => k < burned.Count ? burned[k] : 0);
    }

    /// <summary>A card takes its place in a slot: parent, name and tag of the card it replaces.</summary>
    private static void TakeSeat(GameObject card, Transform place, string name, string tag)
    {
        LayInSlot(card.transform, place);
        card.name = name;
        card.tag = tag;
    }
}
