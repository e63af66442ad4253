/*
 * Explains a tap that does nothing: For finds the reason and Explain puts it into words. For works
 * only from its arguments, and its branches mirror those of TapChoice, so a change to one set
 * needs the same change in the other. For never returns Offline or NotYourTurn; Explain has words
 * for them all the same, for a caller that finds those reasons itself.
 */
using Project.Networking;

namespace Project.Managers;

/// <summary>
/// Which taps on a card do nothing in the local player's turn, and why: the same choices as the
/// card selection makes, read the other way round.
/// </summary>
public static class TapRefusals
{
    /// <summary>The refusal of a tap on a card tagged <paramref name="tag"/> and named <paramref name="name"/>, in the step <paramref name="step"/> with <paramref name="power"/> held.</summary>
    public static TapRefusal For(string tag, string name, string step, int power, int caller)
    {
        ArgumentNullException.ThrowIfNull(step);
        // Tested as a prefix, so it stays true while the code grows after the throw.
        var powerStep = step.StartsWith(MoveCodes.THROW, StringComparison.Ordinal);
        switch (tag)
        {
            case TolvoManager.CLOSED_DECK:
                return step.Length == 0 ? TapRefusal.None : Busy(step, powerStep, power);
            case TolvoManager.OPEN_DECK:
                // TAKE_OPEN passes as well, since a second tap on the open deck puts the taken
                // card back.
                return step is "" or MoveCodes.TAKE_OPEN ? TapRefusal.None : Busy(step, powerStep, power);
            case TolvoManager.OWN_CARD:
                if (!powerStep)
                {
                    return TapRefusal.None;
                }

                // Powers 11 and 12 may start from an own card, so they are not refused: power 9
                // gives PowerOthersOnly, power 11 gives None.
                return power switch
                {
                    9 or 10 or TolvoManager.KING_POWER => TapRefusal.PowerOthersOnly,
                    _ => TapRefusal.None,
                };
            case TolvoManager.OTHERS_CARD:
                // Tested before the power, so a caller's card reports CallerLocked even with power
                // 9 held. A name that cannot be read skips this test and is judged by the power
                // alone.
                if (CardManager.TryReadName(name, out var seat, out _, out _) && seat == caller)
                {
                    return TapRefusal.CallerLocked;
                }

                // The step counts only when no listed power is held: with power 0, DRAW gives
                // HoldingDrawn and an empty step gives NeedsPower.
                return power switch
                {
                    9 or 10 or 11 or 12 or TolvoManager.KING_POWER => TapRefusal.None,
                    7 or 8 => TapRefusal.PowerOwnOnly,
                    TolvoManager.SEEN_KING_POWER => TapRefusal.SwapWithSeen,
                    _ => step == MoveCodes.DRAW ? TapRefusal.HoldingDrawn : step == MoveCodes.TAKE_OPEN ? TapRefusal.HoldingOpen : TapRefusal.NeedsPower,
                };
            default:
                return TapRefusal.None;
        }
    }

    /// <summary>
    /// Arms are tried from the top, so a held card or a burn selection is reported before any
    /// power. The "or" joins patterns, so powerStep guards every power listed in its arm. A thrown
    /// card with power 0 falls through to StepUnderWay.
    /// </summary>
    private static TapRefusal Busy(string step, bool powerStep, int power) => step switch
    {
        MoveCodes.DRAW => TapRefusal.HoldingDrawn,
        MoveCodes.TAKE_OPEN => TapRefusal.HoldingOpen,
        CardManager.BURN_SELECTION => TapRefusal.BurnPicking,
        _ when powerStep && power is 7 or 8 => TapRefusal.PowerOwnOnly,
        _ when powerStep && power is 9 or 10 or 11 or 12 or TolvoManager.KING_POWER => TapRefusal.PowerOthersOnly,
        _ when powerStep && power == TolvoManager.SEEN_KING_POWER => TapRefusal.SwapWithSeen,
        _ => TapRefusal.StepUnderWay,
    };

    /// <summary>The words for a refusal, with names from <paramref name="table"/>.</summary>
    public static string Explain(TapRefusal refusal, TableReading table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // The guarded NotYourTurn arms must stay above the bare one, which would otherwise take
        // every phase. None ends in the empty string. PowerOthersOnly covers both swaps and looks,
        // so the table's Power picks the wording, and the reading should come from the same moment
        // as the refusal.
        return refusal switch
        {
            TapRefusal.Offline => "Reconnecting… taps wait for the table",
            TapRefusal.NotYourTurn when table.Phase == StatusPhase.Ready => "Play starts when everyone is ready",
            TapRefusal.NotYourTurn when table.Phase == StatusPhase.Play => "Not your turn: it is " + table.NameOf(table.Turn) + "'s",
            TapRefusal.NotYourTurn => "Not your turn",
            TapRefusal.StepUnderWay => "Wait: your move is still being played",
            TapRefusal.CallerLocked => table.NameOf(table.Caller) + " called: their cards are locked",
            TapRefusal.HoldingDrawn => "You hold the drawn card: throw or exchange it",
            TapRefusal.HoldingOpen => "You hold the open card: swap it or put it back",
            TapRefusal.BurnPicking => "Press Burn, or tap a picked card to drop it",
            TapRefusal.PowerOwnOnly => "This power looks at one of your own cards",
            TapRefusal.PowerOthersOnly => table.Power is 11 or 12 ? "This power swaps one of yours with another's" : "This power looks at another player's card",
            TapRefusal.NeedsPower => "Other players' cards need a power card",
            TapRefusal.SwapWithSeen => "Swap the seen card with one of yours, or Don't Need",
            _ => "",
        };
    }
}
