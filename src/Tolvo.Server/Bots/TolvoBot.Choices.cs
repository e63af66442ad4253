/*
 * Decides the next step of the bot's own turn from what its memory holds, and builds the action
 * that carries it. NextAction calls Choose, or SafeAction after a refusal; ClockAction also goes
 * through SafeAction. No choice moves the stage on: the messages Observe takes in do that, so a
 * turn is a chain of separate choices linked by the stage, plannedSlot, lookSeat and lookSlot.
 * Unseen cards are weighed at a fixed estimate, and Pick settles ties from the seeded generator.
 */
using Tolvo.Server.Game;

namespace Tolvo.Server.Bots;

// The choices: what the bot sends at each stage of its turn, from what it knows.
public sealed partial class TolvoBot
{
    private BotAction Choose() => stage switch
    {
        BotStage.Start => ChooseOpening(),
        BotStage.Taken => ChooseForTaken(),
        BotStage.Drawn => ChooseForDrawn(),
        BotStage.Power => ChoosePower(),
        BotStage.Looked => AfterLook(),
        _ => ChooseAfterKingLook(),
    };

    /// <summary>The plainest legal step of each stage, for when a chosen one was refused.</summary>
    private BotAction SafeAction() => stage switch
    {
        BotStage.Start => Send(MoveGrammar.Draw, -1),
        BotStage.Taken => Send(MoveGrammar.PutBack, openCard),
        BotStage.Drawn => Send(MoveGrammar.Throw, drawnCard),
        BotStage.KingLooked => Send(MoveGrammar.KingKeep(lookSeat, lookSlot)),
        _ => Send(MoveGrammar.Refuse),
    };

    private BotAction ChooseOpening()
    {
        if (caller < 0 && ShouldCall())
            return Send(MoveGrammar.Call);
        var burn = SlotsOfValue(Cards.Value(openCard));
        if (burn.Count > 0)
            return SendBurn(MoveGrammar.Burn, burn);
        var worst = WorstSlot();
        var openValue = Cards.Value(openCard);
        // With an unseen worst slot (6 points), an open card worth 2 is taken (gain 4) and one
        // worth 3 is not.
        if (worst >= 0 && openValue <= 5 && memory.Estimate(seat, worst, Unseen) - openValue >= 4)
        {
            // Kept for the Taken stage, because WorstSlot picks at random among ties and could
            // name another slot when asked again.
            plannedSlot = worst;
            return Send(MoveGrammar.Take, openCard);
        }
        return Send(MoveGrammar.Draw, -1);
    }

    private BotAction ChooseForTaken()
    {
        // The plan is −1 after a restore, as ResetTurn clears it; the slot is then chosen afresh.
        var slot = plannedSlot >= 0 && hand[plannedSlot] != 0 ? plannedSlot : WorstSlot();
        return slot < 0 ? Send(MoveGrammar.PutBack, openCard) : Send(MoveGrammar.ExchangeTaken(slot), openCard, Known(slot));
    }

    private BotAction ChooseForDrawn()
    {
        var value = Cards.Value(drawnCard);
        var burn = SlotsOfValue(value);
        if (burn.Count > 0)
            return SendBurn(MoveGrammar.DrawBurn, burn);
        var worst = WorstSlot();
        if (worst >= 0)
        {
            var gain = memory.Estimate(seat, worst, Unseen) - value;
            // Throwing a card with a power leads to the Power stage, so keeping it must gain more:
            // a gain of 3 keeps a plain card but throws one with a power.
            if (gain >= (Cards.Power(drawnCard) > 0 ? 4 : 1))
                return Send(MoveGrammar.ExchangeDrawn(worst), drawnCard, Known(worst));
        }
        return Send(MoveGrammar.Throw, drawnCard);
    }

    private BotAction ChoosePower()
    {
        switch (power)
        {
            case 7 or 8:
                var unseen = OwnSlots().Where(s => memory[seat, s] == BotMemory.Unknown).ToList();
                return unseen.Count == 0 ? Send(MoveGrammar.Refuse) : Send(MoveGrammar.LookOwn(Pick(unseen)), -1);
            case 9 or 10 or 13:
                var targets = Targets(onlyUnseen: true);
                // Pick fails on an empty list, so this check must come first.
                if (targets.Count == 0)
                    return Send(MoveGrammar.Refuse);
                (lookSeat, lookSlot) = Pick(targets);
                // Only asks for the card; OnCardInfo stores the answer and sets Looked, and
                // AfterLook then sends the move code itself.
                return new LookAction(lookSeat, lookSlot);
            case 11 or 12:
                return ChooseBlindSwap();
            default:
                return Send(MoveGrammar.Refuse);
        }
    }

    private BotAction ChooseBlindSwap()
    {
        var worst = WorstSlot();
        if (worst < 0)
            return Send(MoveGrammar.Refuse);
        var own = memory.Estimate(seat, worst, Unseen);
        (int Seat, int Slot) best = (-1, -1);
        var bestValue = int.MaxValue;
        foreach (var target in Targets(onlyUnseen: false))
        {
            var value = memory.Estimate(target.Seat, target.Slot, Unseen);
            // Only cards the bot knows compete, and the strict comparison keeps the first of
            // equals in seat and slot order.
            if (memory[target.Seat, target.Slot] != BotMemory.Unknown && value < bestValue)
                (best, bestValue) = (target, value);
        }
        // An unseen own card (6) goes for a known 3, but not for a known 4.
        return best.Seat >= 0 && own - bestValue >= 3
            ? Send(MoveGrammar.BlindSwap(best.Seat, best.Slot, worst), -1, Known(worst))
            : Send(MoveGrammar.Refuse);
    }

    private BotAction AfterLook()
    {
        var card = memory[lookSeat, lookSlot];
        return Send(power == 13 ? MoveGrammar.KingLook(lookSeat, lookSlot) : MoveGrammar.LookOther(lookSeat, lookSlot), card);
    }

    private BotAction ChooseAfterKingLook()
    {
        // Counts as Unseen if memory holds no number for the card, as can happen after a restore.
        var seen = memory.Estimate(lookSeat, lookSlot, Unseen);
        var worst = WorstSlot();
        return worst >= 0 && memory.Estimate(seat, worst, Unseen) - seen >= 2
            ? Send(MoveGrammar.KingSwap(lookSeat, lookSlot, worst), -1, Known(worst))
            : Send(MoveGrammar.KingKeep(lookSeat, lookSlot));
    }

    private bool ShouldCall()
    {
        // Two unseen cards alone count 12, which passes only from the eighth turn played.
        var estimate = OwnSlots().Sum(s => memory.Estimate(seat, s, Unseen));
        // Later in a game the bar rises, so that every game comes to an end.
        return estimate <= 5 || (turnsPlayed >= 8 && estimate <= 12) || turnsPlayed >= 14;
    }

    /// <summary>
    /// The hand holds the numbers of unseen cards too, so it is read here only for which slots are
    /// empty; values must come from memory.
    /// </summary>
    private List<int> OwnSlots() => [.. Enumerable.Range(0, Cards.HandSize).Where(s => hand[s] != 0)];

    /// <summary>
    /// Unknown (−1) and empty (0) both fail the test above zero, so an unseen card is never burned
    /// on a guess.
    /// </summary>
    private List<int> SlotsOfValue(int value) =>
        [.. OwnSlots().Where(s => memory[seat, s] > 0 && Cards.Value(memory[seat, s]) == value)];

    /// <summary>The own slot believed to hold the most points; −1 for an empty hand.</summary>
    private int WorstSlot()
    {
        var slots = OwnSlots();
        if (slots.Count == 0)
            return -1;
        var most = slots.Max(s => memory.Estimate(seat, s, Unseen));
        return Pick(slots.Where(s => memory.Estimate(seat, s, Unseen) == most).ToList());
    }

    /// <summary>Cards of other players that a power may touch (never the caller's).</summary>
    private List<(int Seat, int Slot)> Targets(bool onlyUnseen)
    {
        var targets = new List<(int, int)>();
        for (var p = 0; p < memory.Players; p++)
        {
            // While nobody has called, caller is −1 and matches no seat.
            if (p == seat || p == caller)
                continue;
            for (var c = 0; c < Cards.HandSize; c++)
            {
                var known = memory[p, c];
                if (known != 0 && (!onlyUnseen || known == BotMemory.Unknown))
                    targets.Add((p, c));
            }
        }
        return targets;
    }

    /// <summary>
    /// Sends −1 for an own card the bot has not seen, rather than its number from the hand.
    /// </summary>
    private int Known(int slot) => memory[seat, slot] > 0 ? memory[seat, slot] : -1;

    private T Pick<T>(List<T> options)
    {
        // Load replays one draw per counted choice, so every draw must be counted, even from a
        // single option.
        choices++;
        return options[random.Next(options.Count)];
    }

    /// <summary>
    /// Digits and card numbers come from the same list, so they stay in the same order.
    /// </summary>
    private MoveAction SendBurn(Func<IEnumerable<int>, string> code, List<int> slots) =>
        new(code(slots), [.. slots.Select(s => memory[seat, s])], whoseTurn);

    private MoveAction Send(string code, params int[] cardValue) => new(code, cardValue, whoseTurn);
}
