using System.Text;
using System.Text.Json.Nodes;

namespace Tolvo.Server.Game;

public sealed partial class Match
{
    /// <summary>The "rag" payload that puts this seat back at the table after a reconnection.</summary>
    /// <remarks>
    /// During a turn under way, "turnRecorder" lists its codes ("1"; "0"; "0", "0x"; "0", "0x",
    /// "0x4x" + P + C). Once a card was drawn, "closedTopCard" is that card (the client shows it
    /// held or thrown and takes its power from it); once it was thrown, "openCard" is the card
    /// under it, because the client lays the thrown card on top again. A finished or abandoned
    /// game gives "subState" 3 with the totals including penalties.
    /// </remarks>
    public JsonObject Restore(int seat)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seat);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(seat, names.Count);
        var subState = SubState();
        if (subState == 3 || phase == MatchPhase.NotStarted)
        {
            var totals = Totals();
            for (var i = 0; i < totals.Length; i++)
                totals[i] += penalties[i];
            return new JsonObject
            {
                ["subState"] = 3,
                ["finalTotals"] = Json.Ints(totals),
                ["playerNames"] = Json.Strings(names),
                ["winners"] = Json.Ints(winners),
            };
        }
        var thrown = stage is TurnStage.Power or TurnStage.KingLooked;
        var held = thrown || stage == TurnStage.Drawn;
        var presence = new JsonArray();
        foreach (var hand in hands)
            presence.Add(Json.Ints(hand.Select(card => card == 0 ? 0 : 1)));
        return new JsonObject
        {
            ["subState"] = subState,
            ["playerIndex"] = seat,
            ["noOfPlayers"] = names.Count,
            ["turnPointer"] = turn,
            ["closedTopCard"] = held ? drawn : ClosedTop,
            ["openCard"] = thrown ? open[^2] : OpenTop,
            ["playerCards"] = Json.Ints(hands[seat]),
            ["playerNames"] = Json.Strings(names),
            ["allPlayersCards"] = presence,
            ["isTolvo"] = caller,
            ["turnRecorder"] = Json.Strings(phase == MatchPhase.Ready ? [] : TurnCodes()),
            ["playersReadyStatus"] = Json.Ints(ready.Select(r => r ? 1 : 0)),
        };
    }

    /// <summary>A copy of the seat's hand, for checks from outside the rules.</summary>
    internal int[] HandOf(int seat) => [.. hands[seat]];

    /// <summary>The closed deck's top card, 0 when it is empty.</summary>
    internal int ClosedTopCard => ClosedTop;

    /// <summary>The open deck's top card.</summary>
    internal int OpenTopCard => OpenTop;

    /// <summary>The open deck, bottom first.</summary>
    internal IReadOnlyList<int> OpenDeck => open;

    /// <summary>Cards left in the closed deck.</summary>
    internal int ClosedCount => closed.Count;

    /// <summary>Wrong-burn points of the seat.</summary>
    internal int PenaltyOf(int seat) => penalties[seat];

    /// <summary>Every piece of match state in one text, for checking that a refusal changed nothing.</summary>
    internal string Fingerprint()
    {
        var text = new StringBuilder();
        text.Append($"{phase} games={gamesDealt} first={firstPlayer} turn={turn} caller={caller} ");
        text.Append($"stage={stage} drawn={drawn} power={power} look={lookSeat},{lookSlot}\n");
        for (var seat = 0; seat < names.Count; seat++)
        {
            text.Append($"{names[seat]}: [{string.Join(',', hands[seat])}] penalty={penalties[seat]} ");
            text.Append($"ready={ready[seat]} again={wantsAgain[seat]}\n");
        }
        text.Append($"closed=[{string.Join(',', closed)}] open=[{string.Join(',', open)}] winners=[{string.Join(',', winners)}]");
        return text.ToString();
    }
}
