using System.Collections;
using System.Numerics;
using Project.Networking;
using Tolvo.Engine;
using static Tolvo.Engine.Component;

namespace Project.Managers;

/// <summary>Another player's move shown on the table: draws, throws, exchanges, looks, blind swaps, burns and the call.</summary>
internal sealed class OtherMoveReplay(TolvoManager table)
{
    /// <summary>The animation of another player's move; the caller hands the turn over afterwards.</summary>
    public IEnumerator PlayOtherMove(PlayerMove record, string move)
    {
        var reading = MoveCodes.ClassifyOther(move);
        var mover = table.PlayerLocalIndex(record.turnPointer);
        var animation = reading.Kind switch
        {
            OtherMoveKind.Draw => OtherDraw(),
            OtherMoveKind.Call => OtherCall(record),
            OtherMoveKind.Throw => OtherThrow(record),
            OtherMoveKind.ExchangeDrawn => OtherExchangeDrawn(record, move, mover, reading.Slot),
            OtherMoveKind.ExchangeOpen => OtherExchangeOpen(record, move, mover, reading.Slot),
            OtherMoveKind.LookOwn => Look(move, mover, reading.Slot, TolvoManager.LOOK_PULSE),
            OtherMoveKind.LookOther => Look(move, table.PlayerLocalIndex(reading.Seat), reading.Card, TolvoManager.LOOK_PULSE),
            OtherMoveKind.KingLook => Look(move, table.PlayerLocalIndex(reading.Seat), reading.Card, TolvoManager.KING_LOOK_PULSE, cutShort: true),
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
        TolvoManager.tolvoIndex = record.turnPointer;
        table.TolvoModeAnimation();
        yield break;
    }

    /// <summary>"0": the drawable closed card grows while the mover looks at it.</summary>
    public IEnumerator OtherDraw()
    {
        table.InstantiateClosedDeckCard();
        yield return table.Animate(table.closedDeckCard!, a => a.cardScale(table.enlargeCardScale, 1f));
        Destroy(table.glassesBlinking);
        table.glassesBlinking = table.glassesTemplate is null
            ? null
            : Instantiate(table.glassesTemplate, new Vector3(table.closedDeckVector.X, table.closedDeckVector.Y, table.closedDeckVector.Z - 1));
    }

    /// <summary>A throw: the drawn card turns face up on the open deck.</summary>
    public IEnumerator OtherThrow(PlayerMove record)
    {
        Destroy(table.glassesBlinking);
        var drawn = table.DrawnCard();
        var face = table.Face(table.gameStartData.closedTopCard);
        yield return table.Animate(drawn, a => a.changePositionScaleOpen(table.openDeckPosition!.transform, table.cardScale, 0.5f, face, table.cardScale, true));
        table.ReassignOpenDeck(drawn);
        table.ForgetDrawnCard(drawn);
        Destroy(drawn);
        table.Shown.Decks(record.closedTopCard, record.openCard);
    }

    /// <summary>"0" + s: the drawn card goes into slot s face down, the card of slot s onto the open deck face up.</summary>
    private IEnumerator OtherExchangeDrawn(PlayerMove record, string move, int mover, int slot)
    {
        var leaving = table.PlayerCard(record.turnPointer, slot);
        var place = table.Slot(mover, slot);
        if (leaving is null || place is null)
        {
            TolvoManager.ReplayStopped(move, "card " + TolvoManager.CardName(record.turnPointer, slot, mover));
            yield break;
        }

        Destroy(table.glassesBlinking);
        var drawn = table.DrawnCard();
        table.Animate(drawn, a => a.changePositionScale(place, table.cardScale, TolvoManager.FLIGHT_TIME, false));
        var face = table.Face(record.openCard);
        yield return table.Animate(leaving, a => a.changePositionOpenWithCard(table.openDeckPosition!.transform, TolvoManager.FLIGHT_TIME, face, 1, true));
        TakeSeat(drawn, place, leaving.name, TolvoManager.OTHERS_CARD);
        leaving.transform.SetParent(null, true);
        table.ReassignOpenDeck(leaving);
        Destroy(leaving);

        // The drawn card now belongs to the mover; a later stray use of the field must not move it.
        table.ForgetDrawnCard(drawn);
        table.UpdateCardValues(record.closedTopCard, record.openCard, record.playerCards);
    }

    /// <summary>"1" + s: the open card goes into slot s face down, the card of slot s becomes the open card; the card below stays.</summary>
    private IEnumerator OtherExchangeOpen(PlayerMove record, string move, int mover, int slot)
    {
        var leaving = table.PlayerCard(record.turnPointer, slot);
        var place = table.Slot(mover, slot);
        var taken = table.openDeck;
        if (leaving is null || place is null || !GameObject.Exists(taken))
        {
            TolvoManager.ReplayStopped(move, leaving is null || place is null ? "card " + TolvoManager.CardName(record.turnPointer, slot, mover) : "the open card");
            yield break;
        }

        var landing = table.Animate(taken!, a => a.changePositionOpenWithCard(place, TolvoManager.FLIGHT_TIME, table.cardBack!, table.cardScale, false));
        var face = table.Face(record.openCard);
        yield return table.Animate(leaving, a => a.changePositionOpenWithCard(table.openDeckPosition!.transform, TolvoManager.FLIGHT_TIME, face, 1, true));

        // Its flip sets the loose card's width; under the slot the same write would shrink it.
        yield return landing;
        TakeSeat(taken!, place, leaving.name, TolvoManager.OTHERS_CARD);
        table.RenameOpenCard(leaving);
        table.UpdateCardValues(record.closedTopCard, record.openCard, record.playerCards);
    }

    /// <summary>
    /// A look: the card looked at pulses for twice <paramref name="pulse"/> seconds. A black king's
    /// look, which its mover ends whenever they choose, gives way once the mover's next step has
    /// arrived, or this screen would show that step seconds after the mover's own.
    /// </summary>
    public IEnumerator Look(string move, int localSeat, int slot, float pulse, bool cutShort = false)
    {
        var card = table.SlotCard(localSeat, slot)?.gameObject;
        if (card is null)
        {
            TolvoManager.ReplayStopped(move, $"a card in slot {slot} of seat {localSeat}");
            yield break;
        }

        var pulsing = table.Animate(card, a => a.highlightForTime(pulse));
        if (!cutShort || pulsing is null)
        {
            yield return pulsing;
            yield break;
        }

        var shownUntil = Time.time + TolvoManager.KING_LOOK_AT_LEAST;
        while (!pulsing.isDone && (Time.time < shownUntil || table.moveQueue.Count < 2))
        {
            yield return null;
        }

        if (!pulsing.isDone)
        {
            table.StopCoroutine(pulsing);
            TolvoManager.SetTint(card, Color.white);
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

        var mover = table.PlayerLocalIndex(record.turnPointer);
        var other = table.PlayerLocalIndex(seat);
        var moverCard = table.PlayerCard(record.turnPointer, slot);
        var otherCard = table.PlayerCard(seat, card);
        var moverPlace = table.Slot(mover, slot);
        var otherPlace = table.Slot(other, card);
        if (moverCard is null || otherCard is null || moverPlace is null || otherPlace is null)
        {
            TolvoManager.ReplayStopped(move, $"card {TolvoManager.CardName(record.turnPointer, slot, mover)} or {TolvoManager.CardName(seat, card, other)}");
            yield break;
        }

        if (withSound && table.exchangeSound is not null)
        {
            table.scriptAudioSource?.PlayOneShot(table.exchangeSound);
        }

        table.Animate(moverCard, a => a.changePosition(otherPlace, TolvoManager.EXCHANGE_TIME));
        yield return table.Animate(otherCard, a => a.changePosition(moverPlace, TolvoManager.EXCHANGE_TIME));
        var otherName = otherCard.name;
        TakeSeat(otherCard, moverPlace, TolvoManager.CardName(record.turnPointer, slot, mover), TolvoManager.OTHERS_CARD);

        // A card arriving in the local zone is the local player's now.
        TakeSeat(moverCard, otherPlace, otherName, other == 0 ? TolvoManager.OWN_CARD : TolvoManager.OTHERS_CARD);
    }

    /// <summary>A burn of another player; after a draw the drawn card is thrown first.</summary>
    private IEnumerator OtherBurn(PlayerMove record, string move, MoveReading<OtherMoveKind> reading)
    {
        var drawn = reading.AfterDraw ? table.DrawnCard() : null;
        if (drawn is not null)
        {
            Destroy(table.glassesBlinking);
            var face = table.Face(table.gameStartData.closedTopCard);
            yield return table.Animate(drawn, a => a.changePositionScaleOpen(table.openDeckPosition!.transform, table.cardScale, 1f, face, table.cardScale, true));
        }

        if (reading.Kind == OtherMoveKind.WrongBurn)
        {
            yield return table.Replay(table.Burns.OnWrongBurn(record, move, drawn));
            yield break;
        }

        var burned = record.burnCards;
        yield return table.Burns.Burn(move, record.turnPointer, reading.BurnSlots, drawn, (k, _) => k < burned.Count ? burned[k] : 0);
    }

    /// <summary>A card takes its place in a slot: parent, name and tag of the card it replaces.</summary>
    private static void TakeSeat(GameObject card, Transform place, string name, string tag)
    {
        TolvoManager.LayInSlot(card.transform, place);
        card.name = name;
        card.tag = tag;
    }
}
